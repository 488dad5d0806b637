using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.core;

/// <summary>Keeps every hit message its object is sent.</summary>
public sealed class HitProbe : Component
{
    public readonly List<object?[]> Got = new();
    public void 事件响应_伤害(object?[] A) => Got.Add(A);
}

public class HitMessageTests : BattleFixture
{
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
