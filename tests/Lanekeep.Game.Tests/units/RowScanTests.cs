using System.Numerics;
using System.Reflection;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>
/// Row scans read the row's x and hit widths from flat tables and only look closer at whoever those leave in
/// reach; whatever changes between two scans must show in the next one.
/// </summary>
public class RowScanTests : BattleFixture
{
    public RowScanTests()
    {
        LoadContent();
        GM.游戏属性_游戏速度 = 0; // walkers stay where they are put
    }

    private Data_单位主属性 Defender(float x, int row = 1, bool register = true)
    {
        var d = Unit(x, faction: 1, health: 300, row: row);
        d.判断_碰撞范围 = 0.35f;
        if (register) GM.单位集_添加(row, d);
        return d;
    }

    [Theory]
    [InlineData("moves into reach")]
    [InlineData("joins the row")]
    [InlineData("moves out of reach")]
    [InlineData("grows wider by the next frame")]
    [InlineData("is carried into reach by its parent")]
    [InlineData("in reach is destroyed")]
    public void A_change_between_two_scans_shows_in_the_next(string change)
    {
        var walker = Place("Drubb", 0, 1);
        var ai = walker.GetComponent<AI_Drubb>()!;
        var far = change == "joins the row" ? Defender(-0.5f, register: false) : Defender(-3f);
        var near = change is "moves out of reach" or "in reach is destroyed" ? Defender(-0.5f) : null;
        var holder = new GameObject("holder");
        if (change == "is carried into reach by its parent") far.Transform.SetParent(holder.Transform);
        Run(2);
        Assert.Same(near, walker.判断_当前目标);

        switch (change)
        {
            case "moves into reach": far.Transform.Position = new Vector3(-0.5f, 0, 0); break;
            case "joins the row": GM.单位集_添加(1, far); break;
            case "moves out of reach": near!.Transform.Position = new Vector3(-3f, 0, 0); walker.判断_当前目标 = null; break;
            case "grows wider by the next frame": far.判断_碰撞范围 = 3f; Run(1); break;
            case "is carried into reach by its parent": holder.Transform.Position = new Vector3(2.5f, 0, 0); break;
            case "in reach is destroyed": W.Destroy(near!.GameObject); walker.判断_当前目标 = null; break;
        }
        ai.更新_目标集判断();
        Assert.Same(change is "moves out of reach" or "in reach is destroyed" ? null : far, walker.判断_当前目标);
    }

    /// <summary>The gunner's choice follows armour that changed since its last scan, with nobody moving.</summary>
    [Theory]
    [InlineData("the far one's armour piece breaks")]
    [InlineData("the near one puts on armour")]
    [InlineData("the near one's armour piece comes back")]
    public void The_gunner_sees_armour_that_changed_since_its_last_scan(string change)
    {
        var gunner = Place("Kestrune", -3, 1);
        gunner.判断_阵营 = 1;
        gunner.移动_当前方向 = 1;
        gunner.攻击_范围 = 20;
        var ai = gunner.GetComponent<AI_Kestrune>()!;
        Data_单位主属性 Walker(float x)
        {
            var w = Unit(x, faction: 2, health: 300);
            w.判断_碰撞类型 = 单位_碰撞类型.地面;
            GM.单位集_添加(1, w);
            return w;
        }
        var near = Walker(-1);
        var far = Walker(2);
        far.抗性_防具_护甲 = near.抗性_防具_护甲 = 5;
        far.抗性_防具_生命值 = 10;
        Run(1);
        ai.扫描本行(首个: false, 逐个: false);
        Assert.Same(far, gunner.判断_当前目标);

        switch (change)
        {
            case "the far one's armour piece breaks": far.抗性_防具_生命值 = 0; break;
            case "the near one puts on armour": near.抗性_护甲 = 9; break;
            case "the near one's armour piece comes back": near.抗性_防具_生命值 = 10; break;
        }
        gunner.判断_当前目标 = null;
        ai.扫描本行(首个: false, 逐个: false);
        Assert.Same(near, gunner.判断_当前目标);
    }

    [Fact]
    public void Of_two_equally_near_the_first_in_the_row_wins_and_one_destroyed_since_is_passed_over()
    {
        var walker = Place("Drubb", 0, 1);
        var a = Defender(-0.5f);
        var b = Defender(-0.5f);
        var c = Defender(-0.5f);
        Run(2);
        Assert.Same(a, walker.判断_当前目标);

        W.Destroy(a.GameObject);
        walker.判断_当前目标 = null;
        Run(1);
        Assert.Same(b, walker.判断_当前目标);
        Assert.True(c.IsAlive());
    }

    /// <summary>
    /// A crowd of every scanning kind in two rows, with ties, dying and destroyed entries, hidden and flying ones,
    /// strays from another row and old targets of every sort: each scan with its shortcuts chooses what testing
    /// every entry chooses, before and after some of the crowd moves. Without places or widths that are not
    /// finite numbers the nearest-first scans take over; off the quarter grid the rounding of edge distances
    /// decides near ties; obstacles, corpse thresholds and armour vary so every rule's order is at stake.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, true)]
    [InlineData(4, false, true)]
    [InlineData(5, false, true)]
    [InlineData(6, false, false)]
    [InlineData(7, false, false)]
    [InlineData(8, true, false)]
    public void Shortcut_scans_choose_what_testing_every_entry_chooses(int seed, bool 含非有限, bool 网格)
    {
        var rng = new Random(seed);
        // Kept apart so the first cases' crowds stay what they were.
        var more = new Random(seed * 7919);
        float Spot(int quarters) => 网格 ? quarters * 0.25f : quarters * 0.25f + more.Next(-3, 4) * 0.1f;
        string[] kinds = { "Drubb", "Corvane", "Ulbric", "Halvek", "Tavrin", "Merrowin", "Olmberd", "Brisbek", "Kestrune", "Jaskin", "Marrok", "Holbrast" };
        var crowd = new List<Data_单位主属性>();
        for (int i = 0; i < 240; i++)
        {
            // Few distinct spots and widths, so equal distances are common; now and then a width or a place
            // that is not a finite number.
            bool oddX = rng.Next(60) == 0;
            float x = oddX && 含非有限 ? float.NaN : Spot(rng.Next(-8, 9));
            var d = Place(kinds[rng.Next(kinds.Length)], x, 1 + rng.Next(2));
            d.判断_阵营 = 1 + rng.Next(2);
            // Sizes and hit widths are the unit's own from the start.
            d.属性_尺寸 = new[] { 0.5f, 1f }[rng.Next(2)];
            bool oddWidth = rng.Next(60) == 0;
            d.判断_碰撞范围 = oddWidth && 含非有限 ? float.PositiveInfinity : 网格 ? rng.Next(3) * 0.25f : rng.Next(3) * 0.25f + more.Next(3) * 0.1f;
            d.判断_标签_障碍物 = more.Next(4) == 0;
            crowd.Add(d);
        }
        Run(1);
        foreach (var d in crowd.Where(_ => rng.Next(12) == 0)) W.Destroy(d.GameObject);
        Run(1);

        var scanners = new List<(单位行为 ai, Data_单位主属性 d)>();
        foreach (var d in crowd.Where(u => u.IsAlive()))
        {
            d.移动_当前方向 = rng.Next(2) == 0 ? -1 : 1;
            d.攻击_范围 = new[] { 0.5f, 1f, 3f, 20f }[rng.Next(4)];
            d.抗性_生命值 = new[] { 100f, 100f, 100f, 0f, -5f, 1f }[rng.Next(6)];
            d.无法检测_隐形 = rng.Next(10) == 0;
            d.无法检测_近战 = rng.Next(10) == 0;
            d.无法检测_远程 = rng.Next(10) == 0;
            d.判断_碰撞类型 = (单位_碰撞类型)rng.Next(7);
            if (rng.Next(10) == 0) d.判断_行 = 3 - d.判断_行;
            d.判断_当前目标 = rng.Next(3) == 0 ? null : crowd[rng.Next(crowd.Count)];
            d.抗性_生命值_尸体 = new[] { 0f, 0f, 1f, 50f }[more.Next(4)];
            d.抗性_护甲 = more.Next(3);
            d.抗性_防具_护甲 = more.Next(2);
            d.抗性_防具_生命值 = more.Next(2) * 10f;
            if (d.GetComponent<单位行为>() is { } ai) scanners.Add((ai, d));
        }

        for (int round = 0; round < 3; round++)
        {
            foreach (var (ai, d) in scanners)
                foreach (bool first in new[] { false, true })
                {
                    var before = d.判断_当前目标;
                    ai.扫描本行(first, 逐个: true);
                    var expected = d.判断_当前目标;
                    d.判断_当前目标 = before;
                    ai.扫描本行(first, 逐个: false);
                    Assert.Same(expected, d.判断_当前目标);
                    d.判断_当前目标 = before;
                }
            if (round == 0)
                foreach (var (_, d) in scanners.Where(_ => rng.Next(4) == 0))
                    d.Transform.Position = new Vector3(Spot(rng.Next(-8, 9)), 0, 0);
            // Then armour comes and goes with nobody moving.
            else
                foreach (var d in crowd.Where(u => u.IsAlive() && more.Next(5) == 0))
                {
                    d.抗性_防具_生命值 = d.抗性_防具_生命值 > 0 ? 0 : 10;
                    if (more.Next(2) == 0) d.抗性_护甲 = more.Next(3);
                }
        }
    }

    /// <summary>
    /// Only the class that writes a target test may promise that it asks for <c>在前方射程内</c>, and the rest of the
    /// test a scan then calls must come from that class too (or be the default, the whole test again): a subclass
    /// with a test of its own inherits no promise it did not make.
    /// </summary>
    [Fact]
    public void Every_promise_about_a_target_test_is_made_by_the_class_that_writes_the_test()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var kinds = typeof(单位行为).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(单位行为)) && !t.IsAbstract).ToList();
        Assert.NotEmpty(kinds);
        int promised = 0;
        foreach (var t in kinds)
        {
            var promisedBy = t.GetProperty("目标测试含前方射程", all)!.DeclaringType!;
            if (promisedBy == typeof(单位行为)) continue; // no promise: scanned in full
            promised++;
            var test = t.GetMethod(nameof(单位行为.判断_目标判断), all, new[] { typeof(Data_单位主属性) })!.DeclaringType!;
            var rest = t.GetMethod("判断_目标判断_射程内", all, new[] { typeof(Data_单位主属性), typeof(float) })!.DeclaringType!;
            Assert.True(promisedBy == test || promisedBy.IsSubclassOf(test),
                $"{t.Name}: the test comes from {test.Name}, the promise from {promisedBy.Name}");
            Assert.True(rest == test || rest == typeof(单位行为), $"{t.Name}: the test comes from {test.Name}, its rest from {rest.Name}");

            // A rule for picking among who is in reach belongs with the rest of the test it reads, and so does the
            // part of it without the comparison with the target held.
            var ruleProperty = t.GetProperty("目标选择方式", all)!;
            var ruleBy = ruleProperty.DeclaringType!;
            var unit = (单位行为)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
            if (ruleProperty.GetValue(unit)!.ToString() == "逐个") continue;
            var admitBy = t.GetMethod("可选目标_射程内", all, new[] { typeof(Data_单位主属性), typeof(float) })!.DeclaringType!;
            Assert.True(ruleBy == rest || ruleBy.IsSubclassOf(rest), $"{t.Name}: the rest of the test comes from {rest.Name}, the rule from {ruleBy.Name}");
            Assert.True(admitBy == rest, $"{t.Name}: the rest of the test comes from {rest.Name}, whom it admits from {admitBy.Name}");
        }
        Assert.True(promised > 0);
    }
}
