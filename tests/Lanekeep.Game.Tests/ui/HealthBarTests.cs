/*
 * Checks the bar above a unit, which has a current, a damage and a heal layer for health and the
 * same three for armour. Make builds the unit with its bar; the tests then change the unit's
 * values directly, run frames and compare the fills as fractions of the maximum. A shown value
 * trails the real one. In the numbers checked, the damage layer follows the shown value, the heal
 * layer the real one, and the current layer the lower of the two.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class HealthBarTests : BattleFixture
{
    private static readonly Sprite White = new("white", Vector2.One, new(0.5f, 0.5f));

    /// <summary>
    /// Gathers the three fills of a layer group into one tuple, in the order current, damage, heal,
    /// so that a test can compare them in one step.
    /// </summary>
    private sealed record Bar(Data_生命值条 C, Data_单位主属性 U)
    {
        public bool Shown => C.UI_生命值!.GameObject.ActiveSelf;
        public (float cur, float dmg, float heal) Health =>
            (C.UI_生命值条_生命值!.填充量, C.UI_生命值条_伤害过渡!.填充量, C.UI_生命值条_治疗过渡!.填充量);
        public (float cur, float dmg, float heal) Armour =>
            (C.UI_防具_生命值!.填充量, C.UI_防具_伤害过渡!.填充量, C.UI_防具_治疗过渡!.填充量);
    }

    /// <summary>A unit with its bar as the templates lay it out: holder child, root below it, six fills.</summary>
    private Bar Make(float health = 100, float armour = 0)
    {
        var u = Unit(health: health);
        // Value and maximum are set together so that armour starts full; 0 stands for a unit
        // without a piece.
        u.抗性_防具_生命值 = u.抗性_防具_生命值上限 = armour;
        var holder = new GameObject("生命值条");
        holder.Transform.SetParent(u.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var bar = holder.AddComponent<Data_生命值条>();
        var root = new GameObject("条");
        root.Transform.SetParent(holder.Transform, false);
        // The bar hides this child and not the holder, so the object that carries the component
        // stays active and can show the bar again.
        bar.UI_生命值 = root.Transform;
        Data_填充图像 Fill(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalScale = new Vector3(0.8f, 0.08f, 1);
            go.AddComponent<SpriteRenderer>().Sprite = White;
            return go.AddComponent<Data_填充图像>();
        }
        bar.UI_生命值条_伤害过渡 = Fill("伤害");
        bar.UI_生命值条_治疗过渡 = Fill("治疗");
        bar.UI_生命值条_生命值 = Fill("生命");
        bar.UI_防具_伤害过渡 = Fill("防具伤害");
        bar.UI_防具_治疗过渡 = Fill("防具治疗");
        bar.UI_防具_生命值 = Fill("防具");
        // One frame passes at full health, so the tests start from a shown value equal to the
        // maximum.
        Run(1);
        return new Bar(bar, u);
    }

    [Fact]
    public void Full_unit_shows_no_bar_and_one_point_of_damage_shows_it_while_the_shown_value_trails()
    {
        var b = Make();
        Run(1);
        Assert.False(b.Shown);
        // One point is small enough for the shown value to close the gap in a single frame.
        Hit(b.U, 1);
        Run(1); // the shown value catches up within this frame; the bar reads it the next
        Run(1);
        Assert.True(b.Shown);
        // Healed back to full: the bar goes once the shown value has caught up.
        b.U.抗性_生命值 = 100;
        Run(1);
        Assert.True(b.Shown);
        Run(1);
        Assert.False(b.Shown);
    }

    [Fact]
    public void Preference_off_hides_the_bar()
    {
        var b = Make();
        Prefs.SetInt("设置_显示生命值", 0);
        // 10 of 100 would normally show the bar, so the preference alone keeps it hidden, and
        // turning it back on is enough to bring it back.
        b.U.抗性_生命值 = 10;
        Run(5);
        Assert.False(b.Shown);
        Prefs.SetInt("设置_显示生命值", 1);
        Run(1);
        Assert.True(b.Shown);
    }

    [Fact]
    public void Hit_from_100_to_40_drops_the_current_layer_at_once_and_drains_the_damage_layer()
    {
        var b = Make();
        b.U.抗性_生命值 = 40;
        Run(1);
        // The real value gives 40 / 100 = 0.4 for the current and heal layers, while the damage
        // layer still stands at the shown 100.
        Assert.Equal((0.4f, 1.0f, 0.4f), b.Health);
        float last = 1;
        // The limit of 200 frames keeps a value that does not settle from looping forever; the
        // check after the loop then fails.
        for (int i = 0; i < 200 && b.C.属性_显示生命值 != 40; i++)
        {
            Run(1);
            Assert.Equal(0.4f, b.Health.cur, 5);
            Assert.True(b.Health.dmg <= last);
            last = b.Health.dmg;
        }
        // Snapped exactly to 40 once within one point; no endless creeping.
        Assert.Equal(40, b.C.属性_显示生命值);
        // The layers are drawn from the shown value of the frame before, so they need one more
        // frame after it reaches 40.
        Run(1);
        Assert.Equal((0.4f, 0.4f, 0.4f), b.Health);
        Assert.True(b.Shown);
    }

    [Fact]
    public void Heal_from_40_to_70_jumps_the_heal_layer_and_raises_the_current_layer_smoothly()
    {
        var b = Make();
        b.U.抗性_生命值 = 40;
        // The shown value has to settle at 40 first, or the damage layer would still be draining
        // when the healing starts.
        Run(300);
        b.U.抗性_生命值 = 70;
        Run(1);
        Assert.Equal((0.4f, 0.4f, 0.7f), b.Health);
        Run(10);
        Assert.InRange(b.Health.cur, 0.41f, 0.69f);
        Assert.Equal(0.7f, b.Health.heal, 5);
        Run(300);
        Assert.Equal((0.7f, 0.7f, 0.7f), b.Health);
    }

    [Fact]
    public void A_settled_bar_follows_a_new_maximum_and_the_next_hit()
    {
        var b = Make();
        b.U.抗性_生命值 = 40;
        Run(300);
        // The shown value is kept in points, not as a fraction: 40 of 200 reads 0.2 in all layers
        // at once, with nothing to drain. The hit to 20 then gives 0.1, with the damage layer
        // still at 0.2.
        b.U.抗性_生命值_上限 = 200;
        Run(1);
        Assert.Equal((0.2f, 0.2f, 0.2f), b.Health);
        b.U.抗性_生命值 = 20;
        Run(1);
        Assert.Equal((0.1f, 0.2f, 0.1f), b.Health);
    }

    [Fact]
    public void Settling_uses_frame_time_so_a_paused_battle_still_drains_the_bar()
    {
        var b = Make();
        // Speed 0 stops game time but frames go on, and the bar settles by frames.
        GM.游戏属性_游戏速度 = 0;
        b.U.抗性_生命值 = 40;
        Run(300);
        Assert.Equal(40, b.C.属性_显示生命值);
    }

    [Fact]
    public void Shown_value_never_goes_below_zero()
    {
        var b = Make();
        // Damage beyond the remaining health leaves a negative value, which must appear as an
        // empty bar and not as a negative fill.
        b.U.抗性_生命值 = -30;
        Run(300);
        Assert.Equal(0, b.C.属性_显示生命值);
        Assert.Equal(0, b.Health.heal);
    }

    [Fact]
    public void Armour_layers_follow_the_piece_and_a_unit_without_one_shows_it_empty()
    {
        var armoured = Make(armour: 200);
        armoured.U.抗性_防具_生命值 = 50;
        Run(1);
        Assert.Equal((0.25f, 1f, 0.25f), armoured.Armour);
        // Visibility depends on the trailing value, so it is checked one frame later than the
        // fills.
        Run(1);
        Assert.True(armoured.Shown);

        var bare = Make();
        bare.U.抗性_生命值 = 50;
        Run(2);
        // The armour maximum is 0 here, so a plain division would give NaN; the layers must read 0
        // instead.
        Assert.Equal((0f, 0f, 0f), bare.Armour);
    }

    [Fact]
    public void Bar_root_takes_the_units_scale_so_a_mirrored_unit_shows_it_unmirrored()
    {
        var b = Make();
        b.U.Transform.LocalScale = new Vector3(-1.2f, 1.2f, 1.2f);
        b.U.抗性_生命值 = 50;
        Run(1);
        Assert.Equal(b.U.Transform.LocalScale, b.C.UI_生命值!.LocalScale);
        // The root repeats the unit's scale, and -1.2 × -1.2 gives a positive width, which cancels
        // the mirroring.
        Assert.True(b.C.UI_生命值.LossyScale.X > 0);
    }

    [Theory]
    // sprite pivot x, fill: the left edge stays at −0.4 and the right edge moves in
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0.6f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 1.7f)]
    public void Fill_squeezes_the_image_towards_its_left_edge(float pivot, float fill)
    {
        var go = new GameObject("fill");
        // The position is worked out from the pivot so that the left edge starts at -0.4. With
        // pivot 0.5, x is 0 and 0 - 0.5 × 0.8 = -0.4.
        go.Transform.LocalPosition = new Vector3(-0.4f + pivot * 0.8f, 2, 0);
        go.Transform.LocalScale = new Vector3(0.8f, 0.1f, 1);
        go.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", Vector2.One, new(pivot, 0.5f));
        var f = go.AddComponent<Data_填充图像>();
        f.填充量 = fill;
        float kept = Math.Clamp(fill, 0, 1);
        float left = go.Transform.LocalPosition.X - pivot * go.Transform.LocalScale.X;
        // Squeezing alone would pull both edges in, so the object has to move too: fill 0.25 with
        // pivot 0.5 gives a width of 0.2 and needs x = -0.3.
        Assert.Equal(-0.4f, left, 5);
        Assert.Equal(0.8f * kept, go.Transform.LocalScale.X, 5);
        // The property gives back the clamped amount, so setting 1.7 reads as 1.
        Assert.Equal(kept, f.填充量);
        Assert.Equal(2, go.Transform.LocalPosition.Y);
    }
}
