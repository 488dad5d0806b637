using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class DamageTextTests : BattleFixture
{
    // A power of two, so 64 frames add up to exactly one second.
    private const float Step = 1f / 64;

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
        Assert.Equal(new Color(1, 0.6f, 0.6f, 0.8f), t.UI_文字.Color);
    }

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
        Run(1, Step);
        var start = t.Transform.Position;
        float top = start.Y;
        for (int i = 0; i < 62; i++)
        {
            Run(1, Step);
            top = MathF.Max(top, t.Transform.Position.Y);
        }
        Assert.True(top > start.Y + 0.4f);
        Assert.Equal(start.Y, t.Transform.Position.Y, 0);
        Assert.InRange(MathF.Abs(t.Transform.Position.X - start.X), 0f, 1f);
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
        Run(54, Step);
        Assert.False(t.IsAlive());
    }
}
