/*
 * Checks severed limbs and short-lived effects by running frames and reading position, colour and
 * life. A limb is a root object with a child picture: the child's height is the flight height, and
 * Y落点 is the ground line it lands on. Most limbs are built by hand, so their numbers don't depend
 * on shipped content. The last test throws one limb twice through the pool and compares both
 * flights frame by frame.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

public class LimbTests : BattleFixture
{
    /// <summary>
    /// Builds the root and its sprite child and fills in the fields before any frame runs. A
    /// launchHeight below ground starts the limb under its landing line.
    /// </summary>
    private Data_断肢主属性 Limb(float size = 1, float launchHeight = 2, float ground = 0)
    {
        var go = new GameObject("limb");
        var image = new GameObject("图像");
        image.Transform.SetParent(go.Transform, false);
        var sprite = image.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("x", Vector2.One, new Vector2(0.5f, 0.5f));
        var l = go.AddComponent<Data_断肢主属性>();
        l.图像 = image.Transform;
        l.尺寸 = size;
        image.Transform.LocalPosition = new Vector3(0, launchHeight, 0);
        l.Y落点 = ground;
        return l;
    }

    [Fact]
    public void Fades_after_four_thirds_of_a_second_and_is_gone_after_two()
    {
        var l = Limb();
        var sprite = l.图像!.GameObject.GetComponent<SpriteRenderer>()!;
        // At 60 frames a second the fade starts near frame 80 and the end comes near frame 120.
        // The checks at 78, 82, 118 and 122 leave two frames of slack on each side.
        Run(78);
        Assert.Equal(1, sprite.Color.A);
        Run(4);
        Assert.True(sprite.Color.A < 1);
        Run(36);
        Assert.True(l.IsAlive());
        Run(4);
        Assert.False(l.IsAlive());
    }

    [Fact]
    public void Launched_below_the_ground_it_snaps_up_and_bounces_at_three()
    {
        var l = Limb(launchHeight: -1, ground: 0);
        Run(1);
        Assert.Equal(0, l.图像!.Position.Y, 4);
        Assert.Equal(1, l.落地次数);
        // The speed is exactly 3 at the end of the frame, so the landing sets it outright,
        // whatever the depth of the start.
        Assert.Equal(3, l.Y速度);
    }

    [Fact]
    public void Bounces_twice_then_rests_on_the_ground_line()
    {
        var l = Limb(launchHeight: 1);
        // 110 frames stay below the two-second life, so the limb still exists when it is checked.
        Run(110);
        Assert.True(l.落地次数 >= 2);
        Assert.Equal(0, l.图像!.Position.Y, 2);
    }

    [Fact]
    public void Size_zero_stays_put_and_only_spins()
    {
        var l = Limb(size: 0, launchHeight: 1);
        var start = l.Transform.Position;
        Run(30);
        Assert.Equal(start, l.Transform.Position);
        Assert.Equal(1, l.图像!.LocalPosition.Y, 4);
        Assert.NotEqual(0, l.图像.LocalRotation);
    }

    [Fact]
    public void Paused_game_holds_the_limb_while_its_spin_decays()
    {
        var l = Limb(launchHeight: 1);
        // One frame lets the limb take up its spin first; the last check needs a spin other than
        // zero to see it shrink.
        Run(1);
        GM.游戏属性_游戏速度 = 0;
        float life = l.生命周期, spin = l.R速度, y = l.图像!.Position.Y;
        Run(30);
        Assert.Equal(life, l.生命周期);
        Assert.Equal(y, l.图像.Position.Y);
        Assert.True(MathF.Abs(l.R速度) < MathF.Abs(spin));
    }
}

public class EffectTests : BattleFixture
{
    [Fact]
    public void Keyframe_end_destroys_the_effect()
    {
        var a = new GameObject("fx").AddComponent<Data_动画结束销毁>();
        var b = new GameObject("fx2").AddComponent<Data_动画控制>();
        a.GameObject.SendMessage("动画结束");
        b.GameObject.SendMessage("动画结束");
        Run(1);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void Armature_effect_plays_its_animation_and_goes_at_the_first_death_event()
    {
        // Loaded here and not for the whole class, as the other two tests build their objects by
        // hand.
        LoadContent();
        var fx = W.Instantiate(W.Assets.Load<GameObject>("效果_升级")!);
        Run(2);
        var rec = fx.GetComponent<Data_效果动画主属性>()!;
        Assert.Equal(rec.属性_初始动画, rec.Data_Arm!.Animation.LastAnimationName);
        Run(120);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void A_limb_thrown_again_from_the_pool_flies_like_a_fresh_copy()
    {
        var tpl = GameObject.CreateTemplate("断肢_测试", W);
        var image = GameObject.CreateTemplate("图像", W);
        image.Transform.SetParent(tpl.Transform, false);
        var sprite = image.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("x", Vector2.One, new Vector2(0.5f, 0.5f));
        var t = tpl.AddComponent<Data_断肢主属性>();
        t.图像 = image.Transform;
        t.尺寸 = 1;
        t.Y厚度 = 0.2f;

        Data_断肢主属性? last;
        string[] Throw(Vector3 at)
        {
            // The same seed before each throw gives both flights the same random draws, so a
            // difference can only come from state left over from the first flight.
            GameRandom.Seed(3);
            var l = last = 对象池.取出(W, tpl, at).GetComponent<Data_断肢主属性>()!;
            l.图像!.LocalScale = new Vector3(-1, 1, 1);
            l.图像.LocalPosition = new Vector3(0, 1.5f, 0);
            l.Y落点 = at.Y;
            var s = l.图像.GameObject.GetComponent<SpriteRenderer>()!;
            var seen = new List<string>();
            for (int i = 0; i < 150; i++)
            {
                // Measured from the throw point, which makes flights from different places
                // comparable; three decimals hide small float differences.
                var p = l.图像.Position - at;
                // Recorded before the frame runs, so the first entry already shows a stale colour
                // or landing count. The 150 entries outlast the two-second life and also cover the
                // limb after its return.
                seen.Add($"{p.X:0.000} {p.Y:0.000} {l.图像.LocalRotation:0.00} {s.Color.A:0.000} {l.落地次数} {l.GameObject.ActiveSelf}");
                Run(1);
            }
            return seen.ToArray();
        }

        var fresh = Throw(new Vector3(2, 1, 0));
        var first = last;
        Run(30);
        Assert.Empty(W.FindAll<Data_断肢主属性>());
        var again = Throw(new Vector3(-1, 3, 0));
        // Proves that the pool handed out the same object; a new copy would make the comparison
        // below pass without testing reuse.
        Assert.Same(first, last);
        Assert.Equal(fresh, again);
    }
}
