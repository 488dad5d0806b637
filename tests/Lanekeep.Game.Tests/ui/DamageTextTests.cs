/*
 * Runs floating damage numbers in frames of 1/64 s and checks their text, colour, path, lifetime,
 * pausing and reuse. Make builds a single number by hand for tests that follow one life. Template
 * and Show go through the object pool instead, so that a first life can be compared with a second.
 * The numbers age by game time, so the speed held by GM decides how many frames a life takes.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class DamageTextTests : BattleFixture
{
    // A power of two, so 64 frames add up to exactly one second.
    private const float Step = 1f / 64;

    /// <summary>
    /// Value and colour are set here, before the first frame, because the tests expect the finished
    /// text after a single frame.
    /// </summary>
    private Data_伤害文字 Make(float value)
    {
        var go = new GameObject("Obj_伤害文字");
        go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var text = new GameObject("文字");
        text.Transform.SetParent(go.Transform, false);
        var t = go.AddComponent<Data_伤害文字>();
        t.UI_文字 = text.AddComponent<TextRenderer>();
        t.属性_伤害值 = value;
        t.属性_颜色 = new Color(1, 0.6f, 0.6f, 1);
        return t;
    }

    [Theory]
    [InlineData(12.9f, "12")]
    [InlineData(0.7f, "0")]
    [InlineData(250f, "250")]
    public void Shows_the_amount_without_its_fraction_at_alpha_0_8(float value, string shown)
    {
        var t = Make(value);
        Run(1, Step);
        Assert.Equal(shown, t.UI_文字!.Text);
        // The colour keeps its red, green and blue, while the alpha of 1 given in Make is replaced
        // by 0.8.
        Assert.Equal(new Color(1, 0.6f, 0.6f, 0.8f), t.UI_文字.Color);
    }

    /// <summary>
    /// At speed 2 a frame counts for 2/64 s, so 32 frames fill the second. The number must still be
    /// alive one frame before that.
    /// </summary>
    [Theory]
    [InlineData(1f, 64)]
    [InlineData(2f, 32)]
    public void Lives_one_second_of_game_time(float speed, int frames)
    {
        GM.游戏属性_游戏速度 = speed;
        var t = Make(12.9f);
        Run(frames - 1, Step);
        Assert.True(t.IsAlive());
        Run(1, Step);
        Assert.False(t.IsAlive());
    }

    [Fact]
    public void Rises_then_falls_back_to_about_where_it_started_and_shrinks()
    {
        var t = Make(5);
        // The start is noted after one frame and 62 more follow, which makes 63: the last frame
        // before the number disappears.
        Run(1, Step);
        var start = t.Transform.Position;
        float top = start.Y;
        for (int i = 0; i < 62; i++)
        {
            Run(1, Step);
            top = MathF.Max(top, t.Transform.Position.Y);
        }
        Assert.True(top > start.Y + 0.4f);
        // Precision 0 compares the heights rounded to whole units, so this is a loose check of the
        // return.
        Assert.Equal(start.Y, t.Transform.Position.Y, 0);
        Assert.InRange(MathF.Abs(t.Transform.Position.X - start.X), 0f, 1f);
        // The scale loses 0.0075 over the full second. After 63 of 64 frames about 0.0074 is gone
        // and roughly 0.0026 is left.
        Assert.Equal(0.01f - 0.0075f * 63 / 64, t.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Freezes_while_the_battle_is_paused()
    {
        var t = Make(12.9f);
        Run(10, Step);
        GM.游戏属性_游戏速度 = 0;
        var at = t.Transform.Position;
        var scale = t.Transform.LocalScale;
        Run(500, Step);
        Assert.True(t.IsAlive());
        Assert.Equal(at, t.Transform.Position);
        Assert.Equal(scale, t.Transform.LocalScale);
        GM.游戏属性_游戏速度 = 1;
        // The 10 frames before the pause and these 54 add up to 64, so the 500 paused frames must
        // have counted for nothing.
        Run(54, Step);
        Assert.False(t.IsAlive());
    }

    /// <summary>
    /// Same layout as Make, but made of templates that the pool can copy. Value and colour are left
    /// out because Show sets them on the copy.
    /// </summary>
    private GameObject Template()
    {
        var tpl = GameObject.CreateTemplate("Obj_伤害文字", W);
        tpl.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var text = GameObject.CreateTemplate("文字", W);
        text.Transform.SetParent(tpl.Transform, false);
        var t = tpl.AddComponent<Data_伤害文字>();
        t.UI_文字 = text.AddComponent<TextRenderer>();
        return tpl;
    }

    /// <summary>A number from the pool shown with a fixed seed, and how it looks after 1 and after 40 frames.</summary>
    private (Data_伤害文字 number, string[] looks) Show(GameObject tpl, Vector3 at, float value)
    {
        // Seeding again on each call gives both lives the same random numbers, so a difference
        // between them can only come from state left on the reused copy.
        GameRandom.Seed(7);
        var t = 对象池.取出(W, tpl, at).GetComponent<Data_伤害文字>()!;
        t.属性_伤害值 = value;
        t.属性_颜色 = new Color(1, 0.6f, 0.6f, 1);
        var looks = new string[2];
        for (int i = 0; i < 40; i++)
        {
            Run(1, Step);
            // The two lives start at different places, so the position is recorded relative to the
            // start.
            var p = t.Transform.Position - at;
            string look = $"{p.X:0.0000} {p.Y:0.0000} {p.Z:0.0000} {t.Transform.LocalScale} {t.Transform.LocalRotation} " +
                          $"{t.UI_文字!.Text} {t.UI_文字.Color} {t.GameObject.ActiveSelf} {t.UI_文字.GameObject.ActiveInHierarchy}";
            if (i == 0) looks[0] = look;
            looks[1] = look;
        }
        return (t, looks);
    }

    [Fact]
    public void A_number_used_again_from_the_pool_looks_and_moves_like_a_fresh_copy()
    {
        var tpl = Template();
        var (first, fresh) = Show(tpl, new Vector3(1, 2, 0), 12.9f);
        // With the 40 frames run in Show this makes 70, past the 64 of a life, so the number has
        // to be back in the pool.
        Run(30, Step);
        Assert.True(first.GameObject.Parked);
        Assert.DoesNotContain(first, W.FindAll<Data_伤害文字>());

        var (again, reused) = Show(tpl, new Vector3(-3, 0.5f, 0.25f), 12.9f);
        Assert.Same(first, again);
        Assert.Equal(fresh, reused);
        Assert.Contains(again, W.FindAll<Data_伤害文字>());

        // Two at once: the second is a new copy while the first is still showing.
        var (other, _) = Show(tpl, Vector3.Zero, 3);
        Assert.NotSame(again, other);
        Assert.Equal("3", other.UI_文字!.Text);
    }
}
