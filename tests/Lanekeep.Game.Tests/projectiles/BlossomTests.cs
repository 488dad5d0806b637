/*
 * Runs the shipped Calvaine guard and Zephrine bombard in a simulated world and checks what they
 * do to the units around them. The constructor loads the content and creates the lawn; the helpers
 * then place units by row and column, or walkers at a free x, with tag counts and health set by
 * the test. Time moves only through Run and Seconds, so a value set between two calls is seen by
 * the units in the next frame. Results are read from the data components, from the orb list of the
 * guard and from a recorder component that keeps incoming damage messages.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

/// <summary>
/// The shipped blossom guard and blossom bombard on the lawn: rows from the strips, flowers counted around
/// them, targets over three rows, magic hits, the guard's orbs and shield.
/// </summary>
public class BlossomTests : BattleFixture
{
    /// <summary>
    /// The lenient sprite switch is static and has to be set before Load; nothing here sets it
    /// back. Load errors fail the test only when they mention one of the two units examined here.
    /// </summary>
    public BlossomTests()
    {
        GameContent.宽松精灵 = true;
        var content = GameContent.Load(W);
        Assert.DoesNotContain(content.Errors, e => e.Contains("Calvaine") || e.Contains("Zephrine"));
        战场布局.创建(W, null);
    }

    /// <summary>
    /// Rows and columns count from 1, while the lawn's tables count from 0: At(3, 4) reads 列X(3)
    /// and 行Y[2], then goes 0.3 below that row value.
    /// </summary>
    private static Vector3 At(int row, int col) => new(战场布局.列X(col - 1), 战场布局.行Y[row - 1] - 0.3f, 0);

    private GameObject Place(string template, int row, int col) =>
        W.Instantiate(W.Assets.Load<GameObject>(template)!, At(row, col), 0f);

    private Data_单位主属性 Unit(string template, int row, int col) => Place(template, row, col).GetComponent<Data_单位主属性>()!;

    /// <summary>
    /// Overwrites the tag count on the placed copy, so a test's expected bonus or shell count rests
    /// on its own numbers and not on the template's.
    /// </summary>
    private Data_单位主属性 Flower(int row, int col, int count)
    {
        var f = Unit("Yrsolin", row, col);
        f.标签_计数 = count;
        return f;
    }

    /// <summary>A walker that stands still where it is put (its walk would carry it off the test's marks).</summary>
    private Data_单位主属性 Walker(int row, float x, string template = "Drubb", float health = 270)
    {
        var d = W.Instantiate(W.Assets.Load<GameObject>(template)!, new Vector3(x, 战场布局.行Y[row - 1] - 0.3f, 0), 0f)
            .GetComponent<Data_单位主属性>()!;
        d.移动_移动速度 = 0;
        // Limit and current health are set together, so the walker starts full and later checks
        // can subtract hits from a known number.
        d.抗性_生命值_上限 = d.抗性_生命值 = health;
        d.抗性_生命值_尸体 = 0;
        return d;
    }

    /// <summary>
    /// Rounds up to whole frames, so at least s seconds pass; a span that is no whole number of
    /// frames runs slightly longer.
    /// </summary>
    private void Seconds(float s) => Run((int)MathF.Ceiling(s / Frame));

    private AI_Calvaine Guard(int row = 3, int col = 3)
    {
        var ai = Place("Calvaine", row, col).GetComponent<AI_Calvaine>()!;
        ai.Data_主属性!.状态_初始化 = true; // no planting animation: it stands at once
        return ai;
    }

    // ------------------------------------------------------------------ guard

    [Fact]
    public void Copied_guard_is_wired_with_every_animation_slot_and_its_turning_ring()
    {
        var ai = Guard();
        var d = ai.Data_主属性!;
        foreach (var anim in new[] { "redy0", "stand0", "attack0", "spell0", "hit0", "bhit0", "yj0", "death0" })
            Assert.True(d.Data_Arm!.Animation.HasAnimation(anim), anim);
        Assert.NotNull(d.Data_Arm!.GetSlot("光芒"));
        Assert.Equal(8, ai.子弹_子弹位置.Count);
        Assert.All(ai.子弹_子弹位置, t => Assert.True(t.IsAlive()));
        // The pivot is the parent of the ring points. Its data reference must lead to this copy's
        // own record, which Assert.Same proves by identity.
        var pivot = ai.子弹_子弹位置[0].Parent!.GameObject.GetComponent<BAI_Calvaine子弹支点>()!;
        Assert.Same(d, pivot.Data_主属性);
        Assert.NotEmpty(ai.音效_攻击);
        Assert.NotEmpty(ai.音效_技能);
        var orb = W.Instantiate(ai.物体_子弹!, Vector3.Zero, 0f).GetComponent<Data_子弹主属性>()!;
        foreach (var anim in new[] { "zd_stand", "zd_death" }) Assert.True(orb.Data_Arm!.Animation.HasAnimation(anim), anim);
    }

    [Fact]
    public void Without_enemies_the_guard_makes_eight_orbs_that_circle_it_and_then_stands()
    {
        var ai = Guard();
        Seconds(16);
        Assert.Equal(8, ai.子弹_子弹集.Count);
        Assert.All(ai.子弹_子弹集, b => Assert.Equal(BAI_Calvaine子弹.Calvaine子弹状态.环绕, b.状态_子弹状态));
        Assert.Equal("stand", ai.Data_主属性!.动画_当前动画);
        // Every orb keeps to its slot's circling point, 1.75 out from the turning pivot.
        var centre = ai.子弹_子弹位置[0].Parent!.Position;
        Assert.All(ai.子弹_子弹集, b => Assert.InRange(Vector3.Distance(b.Transform.Position, centre), 1.6f, 1.9f));
        var before = ai.子弹_子弹集[0].Transform.Position;
        // On a circle of radius 1.75, a shift of 0.5 is a turn of roughly 16 degrees, which the
        // ring must exceed within half a second.
        Seconds(0.5f);
        Assert.True(Vector3.Distance(before, ai.子弹_子弹集[0].Transform.Position) > 0.5f, "the ring turns");
        Assert.Equal(0, W.ErrorCount);
    }

    /// <summary>
    /// Tag counts are added up and held at 10: 6 + 6 gives 10, 2 + 1 gives 3. The damage factor is
    /// 1 + 0.1 per point, so 3 gives 1.3 and 10 gives 2.
    /// </summary>
    [Theory]
    // flowers as (row offset, column offset, tag count) → bonus; "G" puts another guard beside it
    [InlineData("0,1,6;0,-1,6", 10f)]
    [InlineData("0,1,2;1,0,1", 3f)]
    [InlineData("0,2,1", 0f)]      // 3.2 away: beyond 2.5
    [InlineData("2,0,4", 0f)]      // two rows off
    [InlineData("G", 0f)]          // other guards never count
    public void Flowers_nearby_raise_the_guards_damage_up_to_double(string flowers, float bonus)
    {
        var ai = Guard(3, 4);
        foreach (var f in flowers.Split(';'))
        {
            // The extra guard goes to the cell right beside the tested one, near enough to count
            // if guards were flowers.
            if (f == "G") { Guard(3, 5); continue; }
            var p = f.Split(',').Select(int.Parse).ToArray();
            Flower(3 + p[0], 4 + p[1], p[2]);
        }
        Seconds(1.5f);
        var d = ai.Data_主属性!;
        Assert.Equal(bonus, d.状态_Buff_Calvaine);
        Assert.Equal(1 + 0.1f * bonus, d.状态_修正_攻击伤害, 3);
    }

    /// <summary>
    /// The first wait proves that the bare shooter counts 0. The piece is then tied both ways, its
    /// record to the shooter and its name on the shooter, and the second wait shows that a standing
    /// guard counts again.
    /// </summary>
    [Fact]
    public void The_flower_arrangement_makes_a_defender_count_as_a_flower()
    {
        var ai = Guard(3, 4);
        var shooter = Unit("Jaskin", 3, 5);
        Seconds(1.2f);
        Assert.Equal(0, ai.Data_主属性!.状态_Buff_Calvaine);
        var piece = W.Instantiate(W.Assets.Load<GameObject>("Lisseth")!, shooter.Transform.Position, 0f);
        piece.GetComponent<Data_装备主属性>()!.Data_主属性 = shooter;
        shooter.装备_名字 = "Lisseth";
        Seconds(1.2f);
        Assert.Equal(1, ai.Data_主属性.状态_Buff_Calvaine);
    }

    /// <summary>
    /// Three walkers mark the limits of the blast: one 1.5 ahead in the guard's row, one 4 ahead in
    /// the same row, and one only 1 ahead but a row up. Only the first may be thrown.
    /// </summary>
    [Fact]
    public void A_charged_shield_takes_the_first_bite_whole_and_blasts_the_enemies_beside_it_in_its_row()
    {
        var ai = Guard(3, 4);
        var d = ai.Data_主属性!;
        var near = Walker(3, d.Transform.Position.X + 1.5f);
        var blast = near.GameObject.AddComponent<伤害记录>();
        var far = Walker(3, d.Transform.Position.X + 4f);
        var above = Walker(2, d.Transform.Position.X + 1f);
        Seconds(0.2f);
        // Fills the charge by hand instead of waiting for it; the guard needs one frame to notice
        // and light the slot.
        ai.技能_间隔 = ai.技能_间隔上限;
        Run(1);
        Assert.Equal(0, d.Data_Arm!.GetSlot("光芒")!.DisplayIndex);

        // A skill hit is kept off but spends nothing.
        Hit(d, 50, delivery: 伤害_弹药类型.技能, attacker: near.GameObject);
        Assert.Equal(300, d.抗性_生命值);
        Assert.True(ai.盾牌已充能);
        Assert.Equal(0, near.移动_击退);

        Hit(d, 50, attacker: near.GameObject);
        Assert.Equal(300, d.抗性_生命值);
        Assert.Equal("spell", d.动画_当前动画);
        Assert.False(ai.盾牌已充能);
        Assert.True(near.移动_击退 > 0, "thrown back the way the guard faces");
        // The blast carries no damage, twice the walker's own 抗性_力度 as force, and a knock-back of
        // 200. Single also proves that the earlier skill hit set off no blast.
        Assert.Equal((0f, 2 * near.抗性_力度, 200f, 伤害_属性类型.魔法, 伤害_弹药类型.爆炸), blast.收到.Single());
        Assert.Equal(0, far.移动_击退);
        Assert.Equal(0, above.移动_击退);
        Assert.Equal(270, near.抗性_生命值);

        Run(1);
        Assert.Equal(-1, d.Data_Arm.GetSlot("光芒")!.DisplayIndex);
        // With the shield spent, the same bite lands in full: 300 - 50 = 250.
        Hit(d, 50, attacker: near.GameObject);
        Assert.Equal(250, d.抗性_生命值);
    }

    /// <summary>
    /// The guard in row 3 reaches rows 2 to 4. The walker in row 5 has the most health and the
    /// smallest x distance, so only its row can keep it from being chosen; between the other two,
    /// 400 health beats 200.
    /// </summary>
    [Fact]
    public void Orbs_chase_the_toughest_enemy_of_three_rows_with_magic_and_never_three_rows_away()
    {
        var ai = Guard(3, 4);
        float x = ai.Transform.Position.X;
        var weak = Walker(3, x + 3.6f, health: 200);
        var tough = Walker(2, x + 3f, health: 400);
        var away = Walker(5, x + 1f, health: 1000);
        // This is the recorder's live list, taken before any time passes, so it fills up while the
        // frames run.
        var hits = tough.GameObject.AddComponent<伤害记录>().收到;
        Seconds(4);
        Assert.NotEmpty(hits);
        Assert.All(hits, h => Assert.Equal((20f, 伤害_属性类型.魔法, 伤害_弹药类型.射击), (h.伤害, h.属性, h.弹药)));
        Assert.Equal(400 - 20 * hits.Count, tough.抗性_生命值);
        Assert.Equal(1000, away.抗性_生命值);
        Assert.Equal(200, weak.抗性_生命值);
    }

    [Fact]
    public void When_the_guard_dies_its_orbs_end_at_their_next_physics_step()
    {
        var ai = Guard();
        Seconds(5);
        // Copies the list before the guard is destroyed, so the orbs can still be checked whatever
        // happens to the guard's own list.
        var orbs = ai.子弹_子弹集.ToList();
        Assert.NotEmpty(orbs);
        W.Destroy(ai.GameObject);
        Run(2);
        Assert.All(orbs, b => Assert.True(b.Data_主属性!.抗性_生命值 <= 0 && b.Data_主属性.状态_命中));
    }

    // ------------------------------------------------------------------ bombard

    private AI_Zephrine Bombard(int row, int col, int faction = 1, float dir = 1)
    {
        // Side and direction are written to the copy before another frame runs, so the bombard
        // starts its life with them.
        var go = Place("Zephrine", row, col);
        var skill = go.GetComponent<Data_技能主属性>()!;
        skill.判断_阵营 = faction;
        skill.移动_前进方向 = dir;
        return go.GetComponent<AI_Zephrine>()!;
    }

    /// <summary>The frames, from now, in which the bombard fires its shells.</summary>
    private List<int> Volley(AI_Zephrine z, int frames)
    {
        // A shot is recognised by the drop in the shell counter between two frames. Two shells
        // fired in one frame would be noted once, and the loop ends early when the bombard is
        // gone.
        var times = new List<int>();
        int left = z.属性_子弹;
        for (int f = 0; f < frames && z.IsAlive(); f++)
        {
            Run(1);
            if (z.属性_子弹 < left) times.Add(f);
            left = z.属性_子弹;
        }
        return times;
    }

    /// <summary>
    /// The bombard has one shell of its own plus one per tag count, at most 10, and the gap is 2 s
    /// divided by the shells: 1 + 2 + 1 = 4 gives 0.5 s, while 1 + 6 + 6 is held at 10 and gives
    /// 0.2 s.
    /// </summary>
    [Theory]
    // tag counts of the flowers next to it → shells and the gap between them (s)
    [InlineData(new[] { 2, 1 }, 4, 0.5f)]
    [InlineData(new[] { 6, 6 }, 10, 0.2f)]
    [InlineData(new int[0], 1, 2f)]
    public void Flowers_beside_the_bombard_give_it_more_shells_that_share_two_seconds(int[] counts, int shells, float gap)
    {
        for (int i = 0; i < counts.Length; i++) Flower(3, i == 0 ? 4 : 6, counts[i]);
        // The walker's 5000 health lets it outlast the volley, so the shells don't run out of a
        // target.
        Walker(3, 战场布局.列X(6), health: 5000);
        var z = Bombard(3, 5);
        // Two frames let the bombard count its flowers. The full counter checked below also shows
        // that no shot was fired before Volley starts watching.
        Run(2);
        Assert.Equal(3, z.Data_主属性!.判断_行);
        Assert.Equal(shells, z.属性_子弹);
        Assert.Equal(gap, z.Data_主属性.攻击_间隔上限, 3);
        var times = Volley(z, 200);
        Assert.Equal(shells, times.Count);
        for (int i = 1; i < times.Count; i++) Assert.InRange((times[i] - times[i - 1]) * Frame, gap - 0.04f, gap + 0.04f);
    }

    [Fact]
    public void Every_shell_goes_to_the_armoured_enemy_over_the_nearer_plain_one_even_a_row_away()
    {
        var z = Bombard(3, 4);
        float x = z.Transform.Position.X;
        var plain = Walker(3, x + 1f, health: 200);
        var armoured = Walker(2, x + 3f, "Pelgrum", health: 200);
        armoured.抗性_防具_生命值上限 = armoured.抗性_防具_生命值 = 100;
        // Added after the bombard but before any frame runs, so it still counts and gives three
        // shells.
        Flower(3, 3, 2);
        Seconds(3.2f);
        Assert.Equal(200, plain.抗性_生命值);
        Assert.True(armoured.抗性_防具_生命值 < 100 || armoured.抗性_生命值 < 200, "the armoured one was struck");
        Assert.False(z.IsAlive(), "gone after three seconds");
    }

    /// <summary>
    /// Two flowers of 2 give five shells, 0.4 s apart, so some are in flight after 40 frames while
    /// others are still to be fired.
    /// </summary>
    [Fact]
    public void Shells_end_when_their_target_dies_and_the_bombard_picks_a_new_one()
    {
        var z = Bombard(3, 2);
        float x = z.Transform.Position.X;
        var first = Walker(3, x + 4f, health: 5000);
        var second = Walker(4, x + 3.5f, health: 300);
        Flower(3, 1, 2);
        Flower(3, 3, 2);
        Run(40);
        var flying = W.FindAll<BAI_Zephrine子弹>().Where(s => s.Data_主属性!.抗性_生命值 > 0).ToList();
        Assert.NotEmpty(flying);
        Assert.All(flying, s => Assert.Same(first, s.Data_主属性!.判断_当前目标));
        // Health is set directly, without a damage message, so the shells have to notice the death
        // themselves within one frame.
        first.抗性_生命值 = 0;
        Run(1);
        Assert.All(flying, s => Assert.True(s.Data_主属性!.抗性_生命值 <= 0));
        Seconds(1.5f);
        Assert.True(second.抗性_生命值 < 300, "the next shells went to the other one");
    }

    /// <summary>
    /// No flowers means a single shell. The farther walker has more health and is chosen, which
    /// leaves the weaker one standing between the bombard and its target.
    /// </summary>
    [Fact]
    public void A_shell_passes_through_every_unit_but_its_target()
    {
        var z = Bombard(3, 2);
        float x = z.Transform.Position.X;
        var inWay = Walker(3, x + 1.2f, health: 100);
        var target = Walker(3, x + 4f, health: 150);
        Seconds(2.6f);
        Assert.Equal(100, inWay.抗性_生命值);
        Assert.True(target.抗性_生命值 < 150);
    }

    [Fact]
    public void Placed_for_the_enemies_in_the_sandbox_the_bombard_fires_at_defenders()
    {
        var shooter = Unit("Jaskin", 3, 5);
        shooter.状态_初始化 = true;
        Bombard(3, 3, faction: 2, dir: -1);
        Seconds(2.6f);
        Assert.True(shooter.抗性_生命值 < shooter.抗性_生命值_上限);
    }

    [Fact]
    public void A_bombard_without_a_target_fires_nothing_and_fades_out_from_two_and_a_half_seconds()
    {
        var z = Bombard(3, 3);
        Seconds(2.45f);
        Assert.Empty(W.FindAll<BAI_Zephrine子弹>());
        var part = z.Data_Arm!.Transform.GetChild(0).GameObject.GetComponent<Renderer>()!;
        Assert.Equal(1f, part.MaterialColor.A);
        // Brings the total to about 2.7 s, inside the fade; the wide range leaves room for frame
        // rounding. The last wait passes the three-second end.
        Seconds(0.25f);
        Assert.InRange(part.MaterialColor.A, 0.2f, 0.8f);
        Seconds(0.4f);
        Assert.False(z.IsAlive());
    }
}

/// <summary>Notes every damage message its object receives: damage, force, knock-back, element and delivery.</summary>
public sealed class 伤害记录 : Component
{
    public List<(float 伤害, float 力度, float 击退, 伤害_属性类型 属性, 伤害_弹药类型 弹药)> 收到 = new();

    /// <summary>
    /// Takes the message as a positional array of at least eight entries: damage, force and
    /// knock-back at 2 to 4, element at 6, delivery at 7. Convert accepts any boxed number, but the
    /// two enums must be boxed as their own types.
    /// </summary>
    public void 事件响应_伤害(object?[] A) => 收到.Add((Convert.ToSingle(A[2]), Convert.ToSingle(A[3]), Convert.ToSingle(A[4]),
        (伤害_属性类型)A[6]!, (伤害_弹药类型)A[7]!));
}
