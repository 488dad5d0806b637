using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.core;

/// <summary>Keeps every hit message its object is sent.</summary>
public sealed class HitProbe : Component
{
    public readonly List<object?[]> Got = new();
    public void 事件响应_伤害(object?[] A) => Got.Add(A);
}

/// <summary>Notes which array each hit came in, and what it said, without keeping the message.</summary>
public sealed class LettingGoProbe : Component
{
    public readonly List<(int array, float damage)> Seen = new();
    /// <summary>Hit sent from inside this answer, before it reads the message.</summary>
    public GameObject? Relay;

    [不留存消息]
    public void 事件响应_伤害(object?[] A)
    {
        if (Relay != null) 输出.输出_伤害(Relay, null, 99, 0, 0, 1, 伤害_属性类型.物理, 伤害_弹药类型.近战, 0, 0);
        Seen.Add((System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(A), (float)A[2]!));
    }
}

public class HitMessageTests : BattleFixture
{
    [Theory]
    // A record answers without keeping the message except for the two kinds whose blocks file it.
    [InlineData("Drubb", true)]
    [InlineData("Tavrin", false)]
    [InlineData("Calvaine", false)]
    public void A_message_array_carries_the_next_hit_only_when_no_answer_of_the_target_keeps_it(string kind, bool reused)
    {
        var u = Unit();
        u.属性_名字 = kind;
        var probe = u.GameObject.AddComponent<LettingGoProbe>();
        for (int i = 1; i <= 3; i++)
            输出.输出_伤害(u.GameObject, null, i, 0, 0, 1, 伤害_属性类型.魔法, 伤害_弹药类型.射击, 0, 0);
        Assert.Equal([1f, 2f, 3f], probe.Seen.Select(s => s.damage));
        Assert.Equal(reused ? 1 : 3, probe.Seen.Select(s => s.array).Distinct().Count());
    }

    [Fact]
    public void Of_the_shipped_units_only_the_two_that_file_their_blocks_keep_hit_messages()
    {
        LoadContent();
        string[] units = ["Brisbek", "Calvaine", "Fennick", "Holbrast", "Jaskin", "Kestrune", "Marrok", "Merrowin", "Olmberd",
            "Pollox", "Ramsoy", "Tavrin", "Yrsolin", "Corvane", "Drubb", "Halvek", "Ostrel", "Pelgrum", "Thoskar", "Ulbric",
            "Vorthag", "Voskel"];
        var keeping = units.Where(n => !输出.答复都不留存(Place(n).GameObject)).ToArray();
        Assert.Equal(["Calvaine", "Tavrin"], keeping);
    }

    [Fact]
    public void A_hit_sent_from_inside_an_answer_has_an_array_of_its_own()
    {
        var first = Unit();
        var second = Unit(x: 2);
        var outer = first.GameObject.AddComponent<LettingGoProbe>();
        var inner = second.GameObject.AddComponent<LettingGoProbe>();
        outer.Relay = second.GameObject;
        输出.输出_伤害(first.GameObject, null, 7, 0, 0, 1, 伤害_属性类型.物理, 伤害_弹药类型.近战, 0, 0);
        Assert.Equal(7f, outer.Seen.Single().damage);
        Assert.Equal(99f, inner.Seen.Single().damage);
        Assert.NotEqual(outer.Seen[0].array, inner.Seen[0].array);
    }

    [Fact]
    public void Hits_on_units_that_let_go_of_their_messages_allocate_no_message_arrays()
    {
        var u = Unit();
        void Hits(int n)
        {
            // No damage lands, so no number shows: what is left to allocate is the messages.
            for (int i = 0; i < n; i++) 输出.输出_伤害(u.GameObject, null, 0, 0, 0, 1, 伤害_属性类型.物理, 伤害_弹药类型.近战, 0, 0);
        }
        Hits(50);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Hits(500);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 500 * 16);
    }

    [Fact]
    public void Every_hit_carries_its_own_numbers_bit_for_bit_in_a_message_of_its_own()
    {
        var go = Unit().GameObject;
        var probe = go.AddComponent<HitProbe>();
        // Many more values than kept boxes, each sent twice apart, with the odd ones a cache could mix up.
        var values = Enumerable.Range(0, 1500).Select(i => i * 0.37f - 100f)
            .Concat([0f, -0f, float.NaN, float.PositiveInfinity, float.Epsilon, -float.Epsilon, 1f, -1f]).ToArray();
        foreach (var round in new[] { 0, 1 })
            foreach (var v in values)
                输出.输出_伤害(go, null, v, -v, v * 2, v, 伤害_属性类型.物理, 伤害_弹药类型.近战, v, 1 - v);
        Assert.Equal(values.Length * 2, probe.Got.Count);
        Assert.Equal(probe.Got.Count, probe.Got.Distinct().Count());
        for (int k = 0; k < probe.Got.Count; k++)
        {
            var v = values[k % values.Length];
            var A = probe.Got[k];
            float[] want = [v, -v, v * 2, v, v, 1 - v];
            float[] got = [(float)A[2]!, (float)A[3]!, (float)A[4]!, (float)A[5]!, (float)A[8]!, (float)A[9]!];
            Assert.Equal(want.Select(BitConverter.SingleToInt32Bits), got.Select(BitConverter.SingleToInt32Bits));
        }
    }
}
