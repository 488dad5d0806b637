/*
 * Covers the gunner's choice of target, the shot it releases, and its idle, stun and flinch
 * states. The fixture's rig has silent animations, so tests raise events such as ATTACK or STAND
 * by hand, while scans and animation changes follow from running frames. A charged gunner scans at
 * once; an uncharged one stays idle, which the state tests use to keep shots out of the way.
 */
using System.Numerics;

namespace Lanekeep.Game.Tests.projectiles;

public class GunnerTests : GunnerFixture
{
    /// <summary>
    /// Enemies of the row in registry order, as x:armour[+piece armour]; a piece marked with '!' is broken
    /// (health 0). The expected target is given by its position in that list.
    /// </summary>
    [Theory]
    [InlineData("2:0 8:0+5", 1)]        // an intact piece behind a bare walker wins
    [InlineData("8:0+5 2:0", 0)]        // whatever the order
    [InlineData("2:0 8:0+5!", 0)]       // a broken piece counts nothing: equal armour, the nearer
    [InlineData("8:0+5! 2:0", 1)]
    [InlineData("9:6 4:0+5", 0)]        // body armour counts too, and 6 beats 5
    [InlineData("4:0+10 9:4+5 6:0+5", 0)] // 10 against 9 and 5
    [InlineData("5:3 5:3", 0)]          // equal armour, equally near: the earlier registered stays
    [InlineData("7:3 5:3 6:3", 1)]      // equal armour: the nearest
    public void Target_is_the_most_armoured_enemy_in_reach_then_the_nearest(string row, int expected)
    {
        var g = Gunner(x: 0);
        var units = row.Split(' ').Select(t =>
        {
            var parts = t.Split(':');
            var armour = parts[1].Split('+');
            // A broken piece keeps its armour value and gets health 0, so "8:0+5!" tests that the
            // value is ignored, not that it is missing.
            bool broken = armour.Length > 1 && armour[1].EndsWith('!');
            float piece = armour.Length > 1 ? float.Parse(armour[1].TrimEnd('!')) : 0;
            return Armoured(float.Parse(parts[0]), float.Parse(armour[0]), piece, broken ? 0 : 370);
        }).ToList();
        Run(3);
        // Armour is body plus intact piece: in "4:0+10 9:4+5 6:0+5" the sums are 10, 9 and 5, so
        // index 0 wins.
        Assert.Same(units[expected], g.Data_主属性!.判断_当前目标);
        Assert.Equal("attack", g.Data_主属性.动画_当前动画);
    }

    [Fact]
    public void Once_the_armour_piece_breaks_the_next_scan_takes_the_nearer_walker()
    {
        var g = Gunner(x: 0);
        var near = Armoured(2);
        var helmeted = Armoured(8, piece: 5);
        Run(3);
        Assert.Same(helmeted, g.Data_主属性!.判断_当前目标);

        // Only the piece's health changes; its armour value of 5 stays. The helmeted walker drops
        // to an equal 0, and distance decides.
        helmeted.抗性_防具_生命值 = 0;
        Run(3);
        Assert.Same(near, g.Data_主属性.判断_当前目标);
    }

    /// <summary>
    /// Every action spoils a single condition, so a failing case names the check that let the unit
    /// through.
    /// </summary>
    public static TheoryData<string, Action<Data_单位主属性>> Unsuitable => new()
    {
        { "dead", e => e.抗性_生命值 = 0 },
        { "behind", e => e.Transform.Position = new Vector3(-1, 0, 0) },
        { "out of reach", e => e.Transform.Position = new Vector3(25, 0, 0) },
        { "other row", e => e.判断_行 = 2 },
        { "own side", e => e.判断_阵营 = 1 },
        { "not for ranged", e => e.无法检测_远程 = true },
        { "invisible", e => e.无法检测_隐形 = true },
        { "low", e => e.判断_碰撞类型 = 单位_碰撞类型.低矮 },
        { "flying", e => e.判断_碰撞类型 = 单位_碰撞类型.飞行 },
    };

    [Theory]
    [MemberData(nameof(Unsuitable))]
    public void Unsuitable_units_are_never_targeted_even_in_heavy_armour(string why, Action<Data_单位主属性> make)
    {
        var g = Gunner(x: 0);
        // With 20 + 10 armour and no rival, the unit would surely be chosen if it were suitable.
        // The change is made before the first frame, so no scan sees it unspoiled.
        var enemy = Armoured(5, armour: 20, piece: 10);
        make(enemy);
        Run(3);
        Assert.True(g.Data_主属性!.判断_当前目标 == null, why);
        Assert.Equal("stand", g.Data_主属性.动画_当前动画);
    }

    [Fact]
    public void Scan_waits_for_a_full_charge()
    {
        var g = Gunner(x: 0, charged: false);
        Armoured(5);
        Run(3);
        Assert.Null(g.Data_主属性!.判断_当前目标);
        Assert.Equal("stand", g.Data_主属性.动画_当前动画);
    }

    /// <summary>
    /// The shell starts 0.75 ahead of the gunner in its facing direction: -6 + 0.75 = -5.25, or -6
    /// - 0.75 = -6.75.
    /// </summary>
    [Theory]
    [InlineData(1, -5.25f)]
    [InlineData(-1, -6.75f)]
    public void Shot_takes_the_target_along_at_the_gunners_speed_and_height_without_an_owner(float dir, float shellX)
    {
        var g = Gunner(x: -6, dir: dir);
        var d = g.Data_主属性!;
        var target = Armoured(dir > 0 ? 4 : -14, piece: 5);
        Run(3);
        Assert.Same(target, d.判断_当前目标);

        Fire(d.Data_Arm, "ATTACK");
        var s = Fired();
        // The shot spends the charge, which returns to about 0.
        Assert.InRange(d.攻击_间隔, -0.1f, 0.1f);
        Assert.Equal(shellX, s.Transform.Position.X, 4);
        Assert.Equal(dir, s.Transform.LocalScale.X);
        Assert.Same(target, s.判断_当前目标);
        Assert.Null(s.判断_主人);
        Assert.Equal((1, 1), (s.判断_阵营, s.判断_行));
        Assert.Equal(new Vector2(dir, 0), s.移动_移动方向);
        Assert.Equal((16f, 0.9f), (s.移动_移动速度, s.判断_高度));
        // The force varies between 0.75 and 1.5 times the gunner's 2, so only its range is fixed;
        // knock-back is a quarter of whatever force came out.
        Assert.InRange(s.攻击_力度, 0.75f * 2, 1.5f * 2);
        Assert.Equal(s.攻击_力度 * 0.25f, s.攻击_击退, 4);
        Assert.Equal((int)单位_阵营.子弹阵营1, s.GameObject.Layer);

        Fire(d.Data_Arm, "ATTACK_END");
        Assert.Equal("stand", d.动画_当前动画);
    }

    [Fact]
    public void Idle_fidget_comes_now_and_then_from_stand_and_goes_back_on_its_end()
    {
        var g = Gunner(x: 0, charged: false);
        var d = g.Data_主属性!;
        Run(1);
        int tries = 0;
        // The fidget comes by chance, so the event is repeated. The limit of 1000 keeps a fidget
        // that never comes from hanging the test.
        while (d.动画_当前动画 == "stand" && tries < 1000) { Fire(d.Data_Arm, "STAND"); tries++; }
        Assert.Equal("stand_r", d.动画_当前动画);
        Assert.InRange(tries, 1, 999);
        // The state changes with the event, but the armature plays the matching animation only
        // after a frame.
        Run(1);
        Assert.Equal("stand_r0", d.Data_Arm!.Playing());
        Fire(d.Data_Arm, "STAND_R");
        Assert.Equal("stand", d.动画_当前动画);

        // The fidget never overrides a shot or a flinch, and its end never cuts one short.
        d.动画_当前动画 = "attack";
        // Many repeats are needed because a single STAND event would often do nothing anyway.
        for (int i = 0; i < 200; i++) Fire(d.Data_Arm, "STAND");
        Fire(d.Data_Arm, "STAND_R");
        Assert.Equal("attack", d.动画_当前动画);
    }

    [Fact]
    public void Fidget_gives_way_to_a_shot_once_charged_with_a_target()
    {
        var g = Gunner(x: 0, charged: false);
        var d = g.Data_主属性!;
        Run(1);
        while (d.动画_当前动画 == "stand") Fire(d.Data_Arm, "STAND");
        Armoured(5);
        // Fills the charge by hand, so the target that has just appeared can be shot at from the
        // middle of the fidget.
        d.攻击_间隔 = d.攻击_间隔上限;
        Run(3);
        Assert.Equal("attack", d.动画_当前动画);
        Assert.StartsWith("attack", d.Data_Arm!.Playing());
    }

    [Theory]
    [InlineData("stand", 1, "yj")]
    [InlineData("stand_r", 1, "yj")]
    [InlineData("hit", 1, "hit")]
    [InlineData("yj", 0, "stand")]
    public void Stun_takes_over_from_idle_states_but_not_from_a_flinch(string state, float stun, string after)
    {
        var g = Gunner(x: 0, charged: false);
        var d = g.Data_主属性!;
        Run(1);
        d.动画_当前动画 = state;
        d.状态_晕厥 = stun;
        // Calls the state update directly instead of running a frame, so nothing else can change
        // the state that was just set.
        g.更新_状态更新();
        Assert.Equal(after, d.动画_当前动画);
    }

    [Theory]
    [InlineData(3, "stand")]   // absorbed
    [InlineData(5, "hit")]
    [InlineData(9, "bhit")]
    public void Heavy_blows_make_it_flinch(float force, string state)
    {
        var g = Gunner(x: 0, charged: false);
        Run(1);
        // The armour piece is given health, so it counts as intact and its own force resistance of
        // 1 takes part. Of the blows tried, 3 is absorbed, 5 gives the light flinch and 9 the
        // heavy one.
        g.Data_主属性!.抗性_防具_生命值 = 1;
        g.Data_主属性.抗性_防具_力度 = 1;
        // The message holds damage at index 2 and force at index 3; this short form leaves out the
        // later entries.
        g.事件响应_伤害(new object?[] { null, null, 10f, force });
        Assert.Equal(state, g.Data_主属性.动画_当前动画);
    }
}
