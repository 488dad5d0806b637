/*
 * Tests the watering can, the rake and the buff effects without shipped content, so that reach,
 * choice of target and timing can be set exactly. Tool builds a tool around the shared rig and
 * Body builds a unit; a test places them, runs the frames and reads the units' health and status.
 * Most checks come 0.6 s after the drop, just past the action at 0.5 s and before the tool goes at
 * 1 s.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

/// <summary>
/// Tools built in code on a rig whose one animation pours at 0.2 s, acts at 0.5 s and ends at 1 s, next to units
/// with walker-sized bodies; the layer matrix is the battle's.
/// </summary>
public class ToolTests : BattleFixture
{
    /// <summary>
    /// A single bone without slots is enough, since the tools need the events and no picture.
    /// PlayTimes = 1 fires each event once per tool.
    /// </summary>
    private static readonly ArmatureData Rig = new("ToolRig", "test", new[] { new BoneData("root", -1, 0, 0, 0, 1, 1) },
        Array.Empty<SlotData>(), new[]
        {
            new AnimationData
            {
                Name = "attack", Duration = 1, PlayTimes = 1,
                Events = new[] { new EventKey(0.2f, "SOUND"), new EventKey(0.5f, "ATTACK"), new EventKey(1f, "DEATH") },
            },
        });

    /// <summary>
    /// 441 samples at 44100 Hz make 0.01 s of silence, enough for a sound list that must not be
    /// empty.
    /// </summary>
    private readonly AudioClip _clip = new("clip", new float[441], 44100);
    private readonly GameObject _effect;

    public ToolTests()
    {
        物理层.应用(W.Physics);
        // Stands in the can's effect field, which Tool fills. The child gives it the picture that
        // a buff effect expects as its first child.
        _effect = GameObject.CreateTemplate("Buff_Umbrel效果", W);
        _effect.AddComponent<Buff_Umbrel效果>();
        new GameObject("图像").Transform.SetParent(_effect.Transform);
    }

    /// <summary>
    /// Builds a tool at x with damage 150, so a unit with 200 health is left with 50. The box is 8
    /// wide and reaches 4 to each side, farther than the tools do; a unit can therefore touch it
    /// and still be out of reach. The record is linked to the behaviour before the first frame
    /// runs.
    /// </summary>
    private T Tool<T>(float x, int faction = 1, float width = 8) where T : 工具行为, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = 物理层.工具 };
        go.Transform.Position = new Vector3(x, 0, 0);
        var rec = go.AddComponent<Data_技能主属性>();
        rec.判断_阵营 = faction;
        rec.攻击_伤害 = 150;
        rec.攻击_力度 = 5;
        rec.攻击_击退 = 2;
        rec.攻击_破甲比例 = 1;
        rec.Data_Arm = RigChild(go, Rig);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 1);
        box.Offset = new Vector2(0, 0.8f);
        var ai = go.AddComponent<T>();
        ai.Data_主属性 = rec;
        switch (ai)
        {
            case AI_Umbrel can:
                can.物体_特效_Umbrel = _effect;
                can.音效_攻击.Add(_clip);
                break;
            case AI_Trillo rake:
                rake.音效_攻击.Add(_clip);
                break;
        }
        return ai;
    }

    /// <summary>
    /// The reach is taken off the distance between centres: a unit at 1.85 with reach 0.35 has its
    /// edge at 1.5. The default of 0.3 is half the width of the collider.
    /// </summary>
    private Data_单位主属性 Body(float x, int faction = 1, bool ground = true, float reach = 0.3f, float size = 1, float bodyClass = 2)
    {
        var d = Unit(x, faction, health: 300);
        d.抗性_生命值 = 200; // room for the heal
        d.判断_碰撞范围 = reach;
        d.属性_尺寸 = size;
        d.判断_体型 = bodyClass;
        d.种植_地面 = ground;
        var col = d.GameObject.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(0.6f, 1.9f);
        col.Offset = new Vector2(0, 0.95f);
        return d;
    }

    /// <summary>
    /// Rounds up to whole frames, so a part of a frame lengthens the wait and does not cut it
    /// short.
    /// </summary>
    private void Seconds(float s) => Run((int)MathF.Ceiling(s / Frame));

    private int BuffCount => W.FindAll<Buff_Umbrel效果>().Count();

    // ------------------------------------------------------------------ watering can

    [Theory]
    [InlineData(1.85f, true)]   // edge distance 1.85 − 0.35 = 1.5
    [InlineData(2.35f, true)]   // exactly 2
    [InlineData(2.85f, false)]  // 2.5
    [InlineData(-1.85f, true)]  // behind counts the same
    public void Watering_can_reaches_by_edge_distance(float x, bool watered)
    {
        var u = Body(x, reach: 0.35f);
        var can = Tool<AI_Umbrel>(0);
        Seconds(0.6f);
        Assert.Equal(watered, u.状态_Umbrel > 29);
        Assert.Equal(watered ? 1 : 0, BuffCount);
        // A can that finds nobody in reach must also end with no target, not with the last unit it
        // looked at.
        Assert.Equal(watered ? u : null, can.判断_当前目标);
    }

    [Theory]
    [InlineData(2, true, "")]      // an enemy
    [InlineData(1, false, "")]     // not planted on the ground
    [InlineData(1, true, "真实")]
    [InlineData(1, true, "隐形")]
    [InlineData(1, true, "近战")]
    public void Watering_can_skips_units_it_may_not_water_and_takes_the_next(int faction, bool ground, string undetectable)
    {
        // The unfit unit is both nearer and made first, so nothing but its unfitness can send the
        // water to the friend.
        var skipped = Body(0.2f, faction, ground);
        skipped.无法检测_真实 = undetectable == "真实";
        skipped.无法检测_隐形 = undetectable == "隐形";
        skipped.无法检测_近战 = undetectable == "近战";
        var friend = Body(0.5f);
        Tool<AI_Umbrel>(0);
        Seconds(0.6f);
        Assert.Equal(0, skipped.状态_Umbrel);
        Assert.True(friend.状态_Umbrel > 29);
    }

    [Fact]
    public void Watering_twice_leaves_one_effect_and_a_fresh_thirty_seconds()
    {
        var u = Body(0.5f);
        Tool<AI_Umbrel>(0);
        Seconds(10);
        // The pour comes at 0.5 s, so 9.5 of the 30 s have passed and about 20.5 are left.
        Assert.InRange(u.状态_Umbrel, 20, 21);
        Tool<AI_Umbrel>(0);
        Seconds(0.6f);
        // The second pour was about 0.1 s ago, which leaves some 29.9 s; the old effect must serve
        // on without a twin.
        Assert.True(u.状态_Umbrel > 29.8f);
        Assert.Equal(1, BuffCount);
    }

    [Fact]
    public void Sandbox_enemy_can_waters_enemies_only()
    {
        // The unit of the other side stands nearer, so a can that ignored factions would water it
        // first.
        var friend = Body(0.2f, 1);
        var foe = Body(0.5f, 2);
        Tool<AI_Umbrel>(0, faction: 2);
        Seconds(0.6f);
        Assert.Equal(0, friend.状态_Umbrel);
        Assert.True(foe.状态_Umbrel > 29);
    }

    // ------------------------------------------------------------------ rake

    [Theory]
    // near class, far class, far one made first (enters first), which is struck
    [InlineData(2, 3, false, "far")]
    [InlineData(2, 3, true, "far")]
    [InlineData(3, 2, true, "near")]
    [InlineData(2, 2, false, "near")]
    [InlineData(2, 2, true, "near")]
    public void Rake_strikes_the_largest_enemy_in_reach_and_the_nearest_of_equals(float nearClass, float farClass, bool farFirst, string struck)
    {
        Data_单位主属性 near, far;
        // The edges lie at 0.6 − 0.3 = 0.3 and 1.6 − 0.3 = 1.3, both in reach. Swapping the order
        // of creation shows that the order of entering the box does not decide between equals.
        if (farFirst) { far = Body(1.6f, 2, bodyClass: farClass); near = Body(0.6f, 2, bodyClass: nearClass); }
        else { near = Body(0.6f, 2, bodyClass: nearClass); far = Body(1.6f, 2, bodyClass: farClass); }
        // Touches the 8-wide box and has the highest class by far, so it would be struck if the
        // rake did not check the distance.
        var outOfReach = Body(3.0f, 2, bodyClass: 9); // edge 2.7
        Tool<AI_Trillo>(0);
        Seconds(0.6f);
        var (hit, spared) = struck == "far" ? (far, near) : (near, far);
        Assert.Equal(50, hit.抗性_生命值, 3);
        // A stun of 4 s, struck at 0.5 s, has lost about 0.1 s by now.
        Assert.True(hit.状态_晕厥 > 3.8f);
        Assert.Equal(200, spared.抗性_生命值);
        Assert.Equal(0, spared.状态_晕厥);
        Assert.Equal(200, outOfReach.抗性_生命值);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(4.2f)]  // down to 3.7 by the strike: lengthened to 4
    [InlineData(5f)]    // still 4.5 at the strike: kept
    public void Rake_stun_lengthens_a_shorter_stun_and_keeps_a_longer_one(float before)
    {
        var foe = Body(0.6f, 2);
        foe.状态_晕厥 = before;
        Tool<AI_Trillo>(0);
        // Stops on the very frame of the strike, before the new stun begins to run down, and
        // counts the frames that wore off the old one. With 5 s before and a strike at about 0.5
        // s, 4.5 is expected; with 0 it is 4. The limit of 120 frames ends the loop if no strike
        // comes.
        int frames = 0;
        while (foe.抗性_生命值 >= 200 && frames < 120) { Run(1); frames++; }
        Assert.Equal(MathF.Max(before - frames * Frame, 4f), foe.状态_晕厥, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Rake_meets_only_the_other_side_through_its_melee_layer(int faction)
    {
        // Both units stand on the same spot, so distance cannot decide who is struck; the side
        // alone does.
        var defender = Body(0.4f, 1);
        var enemy = Body(0.4f, 2);
        var rake = Tool<AI_Trillo>(0, faction);
        Seconds(0.6f);
        Assert.Equal(faction == 1 ? (int)单位_阵营.近战碰撞阵营1 : (int)单位_阵营.近战碰撞阵营2, rake.GameObject.Layer);
        var (hit, spared) = faction == 1 ? (enemy, defender) : (defender, enemy);
        Assert.True(hit.抗性_生命值 < 200);
        Assert.Equal(200, spared.抗性_生命值);
        Assert.DoesNotContain(spared, rake.判断_当前目标集);
    }

    [Fact]
    public void Rake_without_a_target_strikes_nothing_and_still_goes()
    {
        var ground = Body(0.4f, 2);
        // At 0.4 the unit is well within reach; its flying collision type is what keeps the rake
        // off it.
        ground.判断_碰撞类型 = 单位_碰撞类型.飞行;
        var rake = Tool<AI_Trillo>(0);
        // Runs past the end event at 1 s: the tool leaves with its animation, whether or not it
        // has hit anything.
        Seconds(1.2f);
        Assert.Equal(200, ground.抗性_生命值);
        Assert.False(rake.IsAlive());
    }

    // ------------------------------------------------------------------ both tools

    [Theory]
    [InlineData(typeof(AI_Umbrel))]
    [InlineData(typeof(AI_Trillo))]
    public void Paused_game_holds_a_dropped_tool_and_it_acts_once_play_resumes(Type kind)
    {
        var target = Body(0.5f, kind == typeof(AI_Umbrel) ? 1 : 2);
        // The cast gives both branches a common type, which the conditional needs because the two
        // tools differ.
        var tool = kind == typeof(AI_Umbrel) ? (工具行为)Tool<AI_Umbrel>(0, faction: 1) : Tool<AI_Trillo>(0, faction: 1);
        GM.游戏属性_游戏速度 = 0;
        // Three times the length of the animation, so a tool that ran on through the pause would
        // have acted and gone.
        Seconds(3);
        Assert.True(tool.IsAlive());
        Assert.Equal(0, target.状态_Umbrel);
        Assert.Equal(200, target.抗性_生命值);
        GM.游戏属性_游戏速度 = 1;
        // Just over one whole animation: the pause must not have used up any of it.
        Seconds(1.1f);
        Assert.False(tool.IsAlive());
        Assert.True(target.状态_Umbrel > 0 || target.抗性_生命值 < 200);
    }

    [Fact]
    public void A_tool_faces_its_forward_direction()
    {
        var rake = Tool<AI_Trillo>(0);
        // Set after the tool is built, so the facing must be taken from the record in a later
        // frame. The sign goes into the X scale alone.
        rake.Data_主属性!.移动_前进方向 = -1;
        Run(1);
        Assert.Equal(new Vector3(-1, 1, 1), rake.Transform.LocalScale);
    }

    // ------------------------------------------------------------------ buff effects

    [Theory]
    [InlineData("Umbrel", 1)]
    [InlineData("Umbrel", 0)]
    [InlineData("绿化带", 1)]
    [InlineData("绿化带", 0)]
    public void Buff_effect_follows_while_its_status_lasts_and_hides_its_picture_when_effects_are_off(string status, int shown)
    {
        Prefs.SetInt("设置_显示效果", shown);
        var u = Body(0);
        var go = new GameObject("effect");
        var picture = new GameObject("picture");
        picture.Transform.SetParent(go.Transform);
        if (status == "Umbrel") go.AddComponent<Buff_Umbrel效果>().Data_主属性 = u;
        else go.AddComponent<Buff_绿化带效果>().Data_主属性 = u;
        // No frame runs between attaching the effect and giving the status, since an effect
        // removes itself once its unit no longer has the status. Two seconds are left from here.
        输出.输出_状态(u, status, 2);
        u.攻击_伤害 = 10;
        Seconds(0.5f);
        u.Transform.Position = new Vector3(3, -2, 0);
        // Now at 1.1 of the 2 s: the status still holds, and the effect has had time to follow the
        // move.
        Seconds(0.6f);
        Assert.Equal(shown == 1, picture.ActiveSelf);
        Assert.Equal(u.Transform.Position, go.Transform.Position);
        // the buff itself acts whatever is shown
        if (status == "Umbrel") Assert.True(u.抗性_生命值 >= 215);
        else Assert.Equal(1.2f, u.状态_修正_攻击伤害, 3);
        // 2.2 s in all, past the end of the status.
        Seconds(1.1f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Effect_of_a_destroyed_unit_goes_the_next_frame()
    {
        var u = Body(0.5f);
        Tool<AI_Umbrel>(0);
        Seconds(0.6f);
        var effect = W.FindAll<Buff_Umbrel效果>().Single();
        Assert.Same(u, effect.Data_主属性);
        // The effect is an object of its own, not a child of the unit, so it outlives the unit
        // until its next update finds the unit gone.
        W.Destroy(u.GameObject); // between frames: gone at once
        Assert.True(effect.IsAlive());
        Run(1);
        Assert.False(effect.IsAlive());
    }
}
