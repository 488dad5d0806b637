/*
 * Checks two flower defenders: AI_Merrowin, which strikes and produces sunshine, and AI_Yrsolin, a
 * twin flower that survives its first death. Producer and Twin both build on Flower, which makes
 * the unit record, gives it an armature and registers it in row 3; the AI component is then
 * attached and linked to that record. Tests set charges or flags on the record, tick the world and
 * read the current animation name through State. Flags that decide the starting state must be set
 * before the first tick, because the AI picks its opening animation there.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

public class ProducerTests : BattlefieldFixture
{
    /// <summary>
    /// Order matters: the first six slots belong to the right flower and the last three to the left
    /// one, and the death test splits them with Take(6).
    /// </summary>
    private static readonly string[] TwinSlots =
        { "右花藤蔓", "右花头部", "右花花瓣1", "右花花瓣2", "右花左眼", "右花右眼", "左花头部", "左花左眼", "左花右眼" };

    /// <summary>
    /// Worth 5 on purpose: the spell test expects 25, which shows that the producer writes its own
    /// value over the template's.
    /// </summary>
    private readonly GameObject _sunshine;

    public ProducerTests() => _sunshine = PickupTemplate(true, value: 5);

    /// <summary>A flower in row 3 with an armature playing the flowers' animations.</summary>
    private Data_单位主属性 Flower(string name, float x = -5, float y = 0)
    {
        var d = Body(new Vector3(x, y, 0), 1, name: name);
        // The row on the record and the row list it is added to below have to agree on 3, the same
        // row EnemyAhead uses, or the flower finds no target.
        d.判断_行 = 3;
        d.抗性_力度 = 5;
        d.攻击_伤害 = 10;
        d.攻击_范围 = 0.5f;
        d.攻击_间隔上限 = 1.5f;
        d.Data_Arm = Armature.Create(W, FlowerData(name, TwinSlots), d.Transform);
        GM.单位集_添加(3, d);
        return d;
    }

    private AI_Merrowin Producer(float skillCap = 24, float x = -5, float y = 0)
    {
        var d = Flower("Merrowin", x, y);
        var ai = d.GameObject.AddComponent<AI_Merrowin>();
        ai.Data_主属性 = d;
        ai.技能_间隔上限 = skillCap;
        ai.物体_阳光 = _sunshine;
        return ai;
    }

    private AI_Yrsolin Twin()
    {
        var d = Flower("Yrsolin");
        // Stands for the heads left: the first death lowers it to 1, and the next death is final.
        d.标签_计数 = 2;
        var ai = d.GameObject.AddComponent<AI_Yrsolin>();
        ai.Data_主属性 = d;
        return ai;
    }

    /// <summary>
    /// The default x of -4.6 is 0.4 ahead of a flower at -5, inside its range of 0.5.
    /// </summary>
    private Data_单位主属性 EnemyAhead(float x = -4.6f)
    {
        var e = Body(new Vector3(x, 0, 0), 2);
        e.判断_行 = 3;
        GM.单位集_添加(3, e);
        return e;
    }

    private static string State(单位行为 ai) => ai.Data_主属性!.动画_当前动画;

    [Theory]
    // game speed → first sunshine after planting: the charge, plus the skill animation's lead-in to "SPELL"
    // (0.5 s of animation at a random pace of 0.8 to 1.2)
    [InlineData(1f, 24f + 0.5f / 1.2f, 24f + 0.5f / 0.8f)]
    [InlineData(2f, 12f + 0.25f / 1.2f, 12f + 0.25f / 0.8f)]
    [InlineData(0f, float.PositiveInfinity, float.PositiveInfinity)]
    public void The_first_sunshine_comes_one_skill_charge_of_game_time_after_planting(float speed, float earliest, float latest)
    {
        GM.游戏属性_游戏速度 = speed;
        var ai = Producer(skillCap: 24);
        Run(1);
        Assert.Equal("redy", State(ai));
        // Starts at one frame because Run(1) above has already used one. At speed 1 the window is
        // 24.42 to 24.63 s, at speed 2 it is 12.21 to 12.31 s.
        float t = Frame;
        while (!W.FindAll<Data_阳光>().Any() && t < 60) { W.Tick(Frame); t += Frame; }
        if (float.IsInfinity(earliest)) Assert.Empty(W.FindAll<Data_阳光>());
        else Assert.InRange(t, earliest - 0.05f, latest + 0.05f);
    }

    [Fact]
    public void The_spell_event_throws_a_sunshine_worth_25_that_counts_itself_at_the_flowers_feet()
    {
        var ai = Producer(skillCap: 2, y: -2.3f);
        ai.Data_主属性!.属性_尺寸 = 1.2f;
        Data_阳光? sun = null;
        // Looks after every tick so that the checks below see the sunshine on the frame it
        // appears, before it moves. SingleOrDefault throws if one spell yields two.
        for (int i = 0; i < 600 && sun == null; i++) { W.Tick(Frame); sun = W.FindAll<Data_阳光>().SingleOrDefault(); }
        Assert.NotNull(sun);
        // The lead-in to the spell event lasts over 0.4 s, so a charge this low cannot have been
        // filling since the animation began.
        Assert.True(ai.技能_间隔 < 0.1f);
        // The throw starts 0.8 above the flower, -2.3 + 0.8 = -1.5, and lands at the flower's own
        // height.
        Assert.Equal(new Vector3(-5, -1.5f, 0), sun.Transform.Position);
        Assert.Equal((类型_阳光类型.生产, 25, 6f, -2.3f), (sun.属性_阳光类型, sun.属性_阳光值, sun.速度_Y速度, sun.位置_Y落点));
        Assert.InRange(sun.速度_X速度, -3, 3);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), sun.Transform.LocalScale);
        Seconds(1.2f);
        Assert.Equal(25, UI.阳光);
        Assert.Equal(-2.3f, sun.Transform.Position.Y, 4);
        Assert.Equal("stand", State(ai)); // back after "SPELL_END"
    }

    [Fact]
    public void A_strike_ready_in_the_same_frame_as_production_goes_first()
    {
        var ai = Producer(skillCap: 24);
        var enemy = EnemyAhead();
        var d = ai.Data_主属性!;
        d.状态_初始化 = true; // planted ready-made: starts standing
        Run(2);
        Assert.Equal("stand", State(ai));
        Assert.Same(enemy, d.判断_当前目标);
        // Fills both charges between ticks so that strike and production become ready in the same
        // frame.
        d.攻击_间隔 = d.攻击_间隔上限;
        ai.技能_间隔 = ai.技能_间隔上限;
        Run(1);
        Assert.Equal("attack", State(ai));
        Seconds(0.8f);
        // One strike of 10 has landed on the enemy's 100, and the delayed production follows
        // without another charge.
        Assert.Equal(90, enemy.抗性_生命值, 3);
        Assert.Equal("spell", State(ai));
        Assert.True(d.攻击_间隔 < d.攻击_间隔上限);
    }

    [Fact]
    public void A_stunned_producer_neither_strikes_nor_produces_but_keeps_charging()
    {
        var ai = Producer(skillCap: 3);
        var enemy = EnemyAhead();
        var d = ai.Data_主属性!;
        d.状态_初始化 = true;
        // Keeps a strike from becoming ready during the test, so that after the stun only the
        // skill can start.
        d.攻击_间隔上限 = 100;
        Run(1);
        输出.输出_状态(d, "晕厥", 4);
        // At 3.5 s the 3 s charge is full but the 4 s stun still holds; 1.5 s later the stun is
        // over and the stored charge is spent at once.
        Seconds(3.5f);
        Assert.Equal("yj", State(ai));
        Assert.True(ai.技能_间隔 >= 3);
        Assert.Empty(W.FindAll<Data_阳光>());
        Assert.Equal(100, enemy.抗性_生命值);
        Seconds(1.5f);
        Assert.Equal("spell", State(ai));
    }

    [Theory]
    // force, force resistance, armour-piece health, armour-piece force resistance → state
    [InlineData(5f, 5f, 0f, 0f, "stand")]       // exactly the resistance: no reaction
    [InlineData(10f, 5f, 0f, 0f, "hit")]        // twice: still the small hit
    [InlineData(10.1f, 5f, 0f, 0f, "bhit")]
    [InlineData(12f, 5f, 10f, 3f, "hit")]       // the piece soaks 3
    [InlineData(12f, 5f, 0f, 3f, "bhit")]       // a broken piece soaks nothing
    public void A_push_above_the_resistance_plays_a_hit_and_twice_it_a_big_hit(float force, float resistance, float pieceHp, float pieceForce, string state)
    {
        var producer = Producer(skillCap: 100);
        var twin = Twin();
        foreach (var ai in new 单位行为[] { producer, twin })
        {
            var d = ai.Data_主属性!;
            d.状态_初始化 = true;
            d.抗性_力度 = resistance;
            d.抗性_防具_生命值 = pieceHp;
            d.抗性_防具_力度 = pieceForce;
        }
        // The AI has to start before the push, as only a running one can react to it.
        Run(1);
        foreach (var ai in new 单位行为[] { producer, twin })
        {
            Hit(ai.Data_主属性!, 0, force: force);
            // The state changes inside the hit call itself, while the armature's animation is
            // checked only after the next tick.
            Assert.Equal(state, State(ai));
        }
        Run(1);
        foreach (var ai in new 单位行为[] { producer, twin })
            Assert.StartsWith(state, ai.Data_主属性!.Data_Arm!.Animation.LastAnimationName);
        Seconds(1);
        Assert.All(new 单位行为[] { producer, twin }, ai => Assert.Equal("stand", State(ai)));
    }

    [Fact]
    public void The_twin_flower_survives_its_first_death_with_one_head_and_dies_at_the_second()
    {
        var ai = Twin();
        var d = ai.Data_主属性!;
        var arm = d.Data_Arm!;
        Seconds(1); // planted: "redy" ends on its own
        Assert.Equal("stand", State(ai));
        // Far more than the flower's health, so the 1 health left afterwards comes from the
        // revival and not from the size of the hit.
        Hit(d, 500);
        Run(1);
        Assert.True(ai.IsAlive());
        Assert.Equal((1f, 1, true, "stand"), (d.抗性_生命值, d.标签_计数, ai.状态_复活, State(ai)));
        Assert.All(TwinSlots.Take(6), s => Assert.Equal(-1, arm.GetSlot(s)!.DisplayIndex));
        Assert.Equal(3, arm.GetSlot("左花左眼")!.DisplayIndex);
        Assert.Equal(3, arm.GetSlot("左花右眼")!.DisplayIndex);
        Assert.Equal(0, arm.GetSlot("左花头部")!.DisplayIndex);

        Hit(d, 500);
        Run(1);
        Assert.Equal("death", State(ai));
        Seconds(2);
        Assert.False(d.IsAlive());
    }

    [Fact]
    public void The_twin_flower_registers_no_scan_and_the_producer_does()
    {
        var twin = Twin();
        var producer = Producer();
        Run(1);
        Assert.False(twin.IsInvoking(nameof(AI_Yrsolin.更新_目标集判断)));
        Assert.True(producer.IsInvoking(nameof(AI_Merrowin.更新_目标集判断)));
        // The managed references outlive the destroyed object, so the armature can still be asked
        // whether the twin removed its frame listener.
        W.Destroy(twin.GameObject);
        Run(1);
        Assert.False(twin.Data_主属性!.Data_Arm!.HasEventListener("frameEvent"));
    }

    [Fact]
    public void In_the_sandbox_flowers_start_standing()
    {
        // Set before the flowers' first tick; without it they would open with "redy".
        UI.沙盒 = true;
        var producer = Producer();
        var twin = Twin();
        Run(1);
        Assert.Equal("stand", State(producer));
        Assert.Equal("stand", State(twin));
    }
}
