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
    public void A_change_between_two_scans_shows_in_the_next(string change)
    {
        var walker = Place("Drubb", 0, 1);
        var ai = walker.GetComponent<AI_Drubb>()!;
        var far = change == "joins the row" ? Defender(-0.5f, register: false) : Defender(-3f);
        var near = change == "moves out of reach" ? Defender(-0.5f) : null;
        Run(2);
        Assert.Same(near, walker.判断_当前目标);

        switch (change)
        {
            case "moves into reach": far.Transform.Position = new Vector3(-0.5f, 0, 0); break;
            case "joins the row": GM.单位集_添加(1, far); break;
            case "moves out of reach": near!.Transform.Position = new Vector3(-3f, 0, 0); walker.判断_当前目标 = null; break;
            case "grows wider by the next frame": far.判断_碰撞范围 = 3f; Run(1); break;
        }
        ai.更新_目标集判断();
        Assert.Same(change == "moves out of reach" ? null : far, walker.判断_当前目标);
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
    /// Only the class that writes a target test may promise that it asks for <c>在前方射程内</c>: a subclass with a
    /// test of its own inherits no promise it did not make.
    /// </summary>
    [Fact]
    public void Every_promise_of_an_in_front_test_is_made_by_the_class_that_writes_the_test()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var kinds = typeof(单位行为).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(单位行为)) && !t.IsAbstract).ToList();
        Assert.NotEmpty(kinds);
        foreach (var t in kinds)
        {
            var promisedBy = t.GetProperty("测试含前方射程", all)!.DeclaringType!;
            if (promisedBy == typeof(单位行为)) continue; // no promise: scanned in full
            var test = t.GetMethod(nameof(单位行为.判断_目标判断), all, new[] { typeof(Data_单位主属性) })!;
            Assert.True(promisedBy == test.DeclaringType || promisedBy.IsSubclassOf(test.DeclaringType!),
                $"{t.Name}: the test comes from {test.DeclaringType!.Name}, the promise from {promisedBy.Name}");
        }
    }
}
