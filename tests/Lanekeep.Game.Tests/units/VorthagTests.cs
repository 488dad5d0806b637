/*
 * Plays AI_Vorthag on its shipped template, with a camera added so that the shake can be measured.
 * Most tests put the giant in row 2, which leaves rows on both sides for the roar, and fire its
 * animation events by hand: SPELL pushes and stuns, SPELL_END starts the rage, ATTACK strikes,
 * ATTACK_END stops the rage, and WALK0 and WALK1 stop and release the stride. The last test fires
 * nothing and lets the shipped animations drive a whole approach and strike.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>The giant on its shipped template: roar, splash, rage, stride, shake and face stages.</summary>
public class VorthagTests : BattleFixture
{
    private readonly Manager_镜头管理器 _camera;

    public VorthagTests()
    {
        LoadContent();
        // Strikes and steps shift this camera's height, so it has to exist before a test fires
        // their events.
        _camera = new GameObject("Main Camera").AddComponent<Manager_镜头管理器>();
    }

    private Data_单位主属性 Giant(float x = 0, int row = 2) => Place("Vorthag", x, row);

    /// <summary>
    /// Body class 1 is smaller than the giant's, so the roar can stun this defender unless a test
    /// raises the class.
    /// </summary>
    private Data_单位主属性 Defender(float x, int row = 2, float health = 1000)
    {
        var d = Unit(x, faction: 1, health: health, row: row);
        d.判断_碰撞范围 = 0.35f;
        d.判断_体型 = 1;
        GM.单位集_添加(row, d);
        return d;
    }

    private static void Fire(Data_单位主属性 d, string name) => FireEvent(d, name);

    [Fact]
    public void Dropping_below_half_in_one_hit_roars_once()
    {
        var g = Giant();
        var ai = g.GetComponent<AI_Vorthag>()!;
        Run(2);
        // One blow of 1200 takes the giant past the halfway mark in a single step, and the roar
        // must start on the next frame.
        Hit(g, 1200, breakRatio: 1);
        Run(1);
        Assert.Equal("spell", g.动画_当前动画);
        Assert.StartsWith("spell0", g.Data_Arm!.Animation.LastAnimationName);
        Fire(g, "SPELL");
        Assert.True(ai.技能_使用技能);
        Fire(g, "SPELL_END");
        Run(2);
        Assert.NotEqual("spell", g.动画_当前动画);

        g.抗性_生命值 = 2000;  // healed up and knocked down again: no second roar
        Run(2);
        // 800 is below half again, so only the memory of the first roar keeps the giant from
        // roaring now.
        g.抗性_生命值 = 800;
        Run(3);
        Assert.NotEqual("spell", g.动画_当前动画);
    }

    [Fact]
    public void A_stun_delays_the_roar_until_the_giant_stands_again()
    {
        var g = Giant();
        Run(2);
        g.状态_晕厥 = 1;
        // Health crosses the halfway mark while the giant is stunned. The roar must wait and not
        // be lost: 70 frames, about 1.17 s, outlast the 1 s stun.
        g.抗性_生命值 = 900;
        Run(2);
        Assert.Equal("yj", g.动画_当前动画);
        Run(70);
        Assert.Equal("spell", g.动画_当前动画);
    }

    [Theory]
    [InlineData(0, -2f, 单位_碰撞类型.地面, 1f, true, true)]
    [InlineData(1, -2f, 单位_碰撞类型.地面, 1f, true, true)]    // the row below
    [InlineData(-1, 3f, 单位_碰撞类型.伏地, 1f, true, true)]    // the row above, and behind the giant
    [InlineData(2, -1f, 单位_碰撞类型.地面, 1f, false, false)]  // two rows away
    [InlineData(0, -5.5f, 单位_碰撞类型.地面, 1f, false, false)] // beyond five sizes
    [InlineData(0, -2f, 单位_碰撞类型.潜地, 1f, false, false)]
    [InlineData(0, -2f, 单位_碰撞类型.飞行, 1f, false, false)]
    [InlineData(0, -2f, 单位_碰撞类型.地面, 4f, true, false)]   // as big as the giant: pushed, not stunned
    public void The_roar_pushes_and_stuns_nearby_rows(int rowOffset, float dx, 单位_碰撞类型 kind, float bodyClass,
        bool pushed, bool stunned)
    {
        var g = Giant(row: 2);
        var d = Defender(dx, row: 2 + rowOffset);
        d.判断_碰撞类型 = kind;
        d.判断_体型 = bodyClass;
        // With game speed at 0 the giant stays at its starting x while the frame runs, so each dx
        // remains the real distance when SPELL fires.
        GM.游戏属性_游戏速度 = 0;
        Run(1);
        Fire(g, "SPELL");
        // Only a push different from zero is asked for, because its sign can depend on the side;
        // one case stands behind the giant.
        Assert.Equal(pushed, d.移动_击退 != 0);
        Assert.Equal(stunned ? 5f : 0f, d.状态_晕厥);
        Assert.Equal(1000, d.抗性_生命值);
    }

    [Fact]
    public void A_strike_hits_the_target_and_splashes_the_first_four_others()
    {
        var g = Giant(row: 2);
        var target = Defender(-1.0f);
        // These five are listed by distance and added in that order. The fifth, at -1.8, is left
        // unhurt by the limit of four.
        var others = new[] { -1.3f, -1.5f, -1.6f, -1.7f, -1.8f }.Select(x => Defender(x)).ToList();
        var far = Defender(-2.5f);
        GM.游戏属性_游戏速度 = 0;
        Run(2);
        Fire(g, "ATTACK");
        Assert.Same(target, g.判断_当前目标);
        // The strike does 200 and the splash half of it: 1000 - 200 = 800 for the target and 1000
        // - 100 = 900 for the others. A target that was splashed as well would show 700.
        Assert.Equal(800, target.抗性_生命值, 3);  // full strike only, never splashed
        Assert.All(others.Take(4), d => Assert.Equal(900, d.抗性_生命值, 3));
        Assert.Equal(1000, others[4].抗性_生命值);
        Assert.Equal(1000, far.抗性_生命值);
        // The absolute value is compared since the camera may be shifted up or down; a strike
        // moves it 0.2, a step only 0.075.
        Assert.Equal(0.2f, MathF.Abs(_camera.Transform.Position.Y), 4);
    }

    [Fact]
    public void The_rage_lasts_six_seconds_unless_a_strike_ends_first()
    {
        var g = Giant();
        Run(2);
        // The event alone starts the rage, with no roar played before it.
        Fire(g, "SPELL_END");
        Assert.Equal(6, g.状态_巨人狂暴);
        Run(60);
        Assert.Equal(5, g.状态_巨人狂暴, 1);
        Assert.Equal(3, g.状态_全局动画);
        // About five seconds of rage remain here, so the zero that follows comes from the end of
        // the strike and not from time running out.
        Fire(g, "ATTACK_END");
        Assert.Equal(0, g.状态_巨人狂暴);
        Assert.Equal("stand", g.动画_当前动画);
    }

    [Fact]
    public void It_advances_only_between_lift_and_plant_and_each_step_shakes_the_camera()
    {
        var g = Giant(x: 5);
        var ai = g.GetComponent<AI_Vorthag>()!;
        Run(2);
        Assert.Equal("walk", g.动画_当前动画);
        // WALK0 is the plant: it shakes the camera and holds the giant in place until WALK1 lifts
        // the foot again.
        Fire(g, "WALK0");
        Assert.Equal(0.075f, MathF.Abs(_camera.Transform.Position.Y), 4);
        float x0 = g.Transform.Position.X;
        for (int i = 0; i < 20; i++) ai.更新_状态更新();  // the state step alone, clear of the walk's own events
        Assert.Equal(x0, g.Transform.Position.X);
        Fire(g, "WALK1");
        for (int i = 0; i < 20; i++) ai.更新_状态更新();
        Assert.True(g.Transform.Position.X < x0);
    }

    [Fact]
    public void A_new_giant_stands_still_until_its_first_lift()
    {
        var g = Giant(x: 5);
        // Ten frames are about 0.17 s, before the first lift at 0.35 s, so x must be exactly
        // unchanged; after 50 frames the giant has moved.
        Run(10);
        Assert.Equal("walk", g.动画_当前动画);
        Assert.Equal(5, g.Transform.Position.X);
        Run(40); // the walk's first lift comes 0.35 s in
        Assert.True(g.Transform.Position.X < 5);
    }

    /// <summary>
    /// Health is set before the first frame, so 400 jumps from the fresh face straight to stage 3,
    /// which must also show the head and eye images of stage 2. An index of -1 hides the slot.
    /// </summary>
    [Theory]
    [InlineData(1800f, 1, 0, 0, 0, 0)]
    [InlineData(1000f, 2, 1, 1, 0, 0)]
    [InlineData(400f, 3, 1, 1, 1, -1)]
    public void Face_stages_follow_health(float health, int stage, int head, int rightEye, int mouth, int leftPupil)
    {
        var g = Giant();
        g.抗性_生命值 = health;
        GM.游戏属性_游戏速度 = 0;
        Run(1);
        var arm = g.Data_Arm!;
        Assert.Equal(stage, g.抗性_生命值_状态);
        Assert.Equal(head, arm.GetSlot("头部")!.DisplayIndex);
        Assert.Equal(rightEye, arm.GetSlot("右眼")!.DisplayIndex);
        Assert.Equal(mouth, arm.GetSlot("嘴")!.DisplayIndex);
        Assert.Equal(leftPupil, arm.GetSlot("左眼珠")!.DisplayIndex);
    }

    [Fact]
    public void At_zero_health_it_drops_its_head_once_and_a_hit_cannot_stop_the_fall()
    {
        var g = Giant();
        Run(2);
        g.抗性_生命值 = 0;
        Run(1);
        Assert.Equal("death", g.动画_当前动画);
        Assert.Equal(-1, g.Data_Arm!.GetSlot("眉毛")!.DisplayIndex);
        Assert.Single(W.FindAll<Data_断肢主属性>());
        // The heavy hit does switch to bhit at once, but with no health left the next frame
        // returns to death. The limb count must stay at one, or the head would drop again on each
        // return.
        Hit(g, 1, force: 1000);
        Assert.Equal("bhit", g.动画_当前动画);
        Run(1);
        Assert.Equal("death", g.动画_当前动画);
        Assert.Single(W.FindAll<Data_断肢主属性>());
        Run(4 * 60);
        Assert.False(g.IsAlive());
    }

    [Fact]
    public void The_shipped_giant_walks_up_and_smashes_a_defender()
    {
        Giant(x: 2.5f);
        var d = Defender(0, health: 600);
        bool struck = false;
        // Allows up to 20 s but stops at the first loss of health, so exactly one strike is
        // measured: 600 - 200 = 400.
        for (int i = 0; i < 60 * 20 && !struck; i++)
        {
            Run(1);
            struck = d.抗性_生命值 < 600;
        }
        Assert.True(struck, "smashed");
        Assert.Equal(400, d.抗性_生命值, 3);
        Assert.Equal(0, W.ErrorCount);
    }
}
