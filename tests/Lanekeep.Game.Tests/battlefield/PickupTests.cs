/*
 * Checks how sunshine and chlorophyll pickups are thrown, fall, get picked and fly to their
 * display, by stepping a simulated world frame by frame. A test makes a pickup with Spawn or with
 * 输出_天降阳光, advances time with Run, Seconds or W.Tick, then reads the position, the UI counters and
 * whether the object is still alive. Those steps count world time, while game speed is set
 * separately on GM, so a stopped game still ticks. xUnit builds the class anew for every case, so
 * each gets its own camera.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

public class PickupTests : BattlefieldFixture
{
    private readonly Camera _camera;

    public PickupTests()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
    }

    /// <summary>
    /// Casts kind to the enum of whichever pickup type the template yields, which lets one theory
    /// cover both types. Speeds and landing height are written before the first tick moves the
    /// pickup.
    /// </summary>
    private 货币拾取物 Spawn(bool sunshine, Vector3 at, int kind, float vx = 0, float vy = 0, float landing = -1)
    {
        var go = W.Instantiate(PickupTemplate(sunshine), at, 0f);
        var p = go.GetComponent<货币拾取物>()!;
        if (p is Data_阳光 s) s.属性_阳光类型 = (类型_阳光类型)kind;
        if (p is Data_叶绿素 c) c.属性_叶绿素类型 = (类型_叶绿素类型)kind;
        p.速度_X速度 = vx;
        p.速度_Y速度 = vy;
        p.位置_Y落点 = landing;
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_thrown_pickup_arcs_under_gravity_and_counts_itself_on_landing(bool sunshine)
    {
        // Thrown up at 6 under a gravity of 12, it peaks at 0.8 + 36/24 = 2.3 and is back at
        // height 0 after about 1.12 s. The drift of 3 stops after 3/4 = 0.75 s, before landing, at
        // X = 9/8 = 1.125.
        var p = Spawn(sunshine, new Vector3(0, 0.8f, 0), kind: 0, vx: 3, vy: 6, landing: 0);
        float top = 0, t = 0;
        while (!p.已收集 && t < 5)
        {
            W.Tick(Frame);
            t += Frame;
            top = MathF.Max(top, p.Transform.Position.Y);
        }
        Assert.Equal(0.8f + 6 * 6 / (2 * 12f), top, 0.1);    // v² / 2g above the throw, plus a frame's step
        Assert.Equal(1.1f, t, 0.05);
        Assert.Equal(3 * 3 / (2 * 4f), p.Transform.Position.X, 0.05); // drag of 4 stops the drift at v² / 2a
        Assert.Equal(0, p.Transform.Position.Y, 4);
        Assert.Equal(sunshine ? 25 : 0, UI.阳光);
        Assert.Equal(sunshine ? 0 : 25, UI.叶绿素);
        Assert.False(p.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(2f, 1f, 3f)]
    [InlineData(0f, 5f, 0f)]
    public void A_sky_sunshine_falls_straight_at_one_and_a_half_per_second_of_game_time(float speed, float seconds, float fallen)
    {
        GM.游戏属性_游戏速度 = speed;
        // Both moving cases fall 1.5 × speed × seconds = 3, from 11 to 8, far above the landing
        // height of -1, so landing cannot cut the distance short.
        var sun = Data_阳光.输出_天降阳光(PickupTemplate(true, landing: -1), 2)!;
        Assert.Equal(new Vector3(2, 11, -0.01f), sun.Transform.Position);
        Assert.Equal(类型_阳光类型.天降, sun.属性_阳光类型);
        Seconds(seconds);
        Assert.Equal(11 - fallen, sun.Transform.Position.Y, 0.05);
        Assert.Equal(2, sun.Transform.Position.X, 4);
    }

    [Fact]
    public void A_sky_sunshine_rests_at_its_landing_height_until_picked()
    {
        var sun = Data_阳光.输出_天降阳光(PickupTemplate(true, landing: -1))!;
        Assert.InRange(sun.Transform.Position.X, Data_阳光.天降X最小, Data_阳光.天降X最大);
        // The drop from 11 to -1 takes 12 / 1.5 = 8 s, so the rest of the minute shows that it
        // neither expires nor counts itself.
        Seconds(60);
        Assert.True(sun.IsAlive());
        Assert.Equal(-1, sun.Transform.Position.Y, 4);
        Assert.Equal(0, UI.阳光);
    }

    [Fact]
    public void A_picked_pickup_counts_at_once_and_never_again()
    {
        var sun = Data_阳光.输出_天降阳光(PickupTemplate(true, value: 25), 0)!;
        Seconds(1);
        var point = new Vector2(sun.Transform.Position.X, sun.Transform.Position.Y);
        // Confirms that the point really hits a pickup, since the absence check at the end would
        // also pass for a badly chosen point.
        Assert.Contains(W.Physics.OverlapPointAll(point), c => c.GameObject.CompareTag(Data_阳光.标签));
        sun.事件_拾取();
        Assert.Equal(25, UI.阳光);
        Assert.Equal(类型_阳光类型.收集, sun.属性_阳光类型);
        sun.事件_拾取();
        Run(1);
        Assert.Equal(25, UI.阳光);
        Assert.DoesNotContain(W.Physics.OverlapPointAll(point), c => c.GameObject == sun.GameObject);
    }

    [Theory]
    // while paused, a collected sunshine still reaches its display; a chlorophyll waits
    [InlineData(true, 0f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, true)]
    public void A_collected_pickup_flies_to_its_display(bool sunshine, float speed, bool arrives)
    {
        var p = Spawn(sunshine, new Vector3(-3, -2, 0), kind: 1);
        p.事件_拾取();
        GM.游戏属性_游戏速度 = speed;
        var start = p.Transform.Position;
        Seconds(3);
        // Arrival is read from the pickup being destroyed; one that waits must not have moved at
        // all.
        Assert.Equal(arrives, !p.IsAlive());
        if (!arrives) Assert.Equal(start, p.Transform.Position);
    }

    [Fact]
    public void The_flight_heads_for_the_display_on_screen()
    {
        var p = Spawn(true, new Vector3(0, -4, 0), kind: 1);
        p.事件_拾取();
        var target = _camera.ScreenToWorld(UI.阳光位置!.Value);
        float before = Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Y), target);
        Run(1);
        float after = Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Y), target);
        // One frame closes a share of 4 × Frame of the remaining distance, so the flight slows
        // down as it nears the display.
        Assert.Equal(before * (1 - 4 * Frame), after, 0.01);
    }

    [Fact]
    public void Without_its_display_a_pickup_is_counted_and_gone_at_once()
    {
        // With no position to fly to, one frame must be enough to add the 25 and destroy the
        // object.
        UI.叶绿素位置 = null;
        var p = Spawn(false, Vector3.Zero, kind: 1);
        p.事件_拾取();
        Run(1);
        Assert.Equal(25, UI.叶绿素);
        Assert.False(p.IsAlive());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 60f)]
    [InlineData(2f, 120f)]
    public void The_glow_spins_sixty_degrees_per_second_of_game_time(float speed, float degrees)
    {
        GM.游戏属性_游戏速度 = speed;
        var sun = (Data_阳光)Spawn(true, new Vector3(0, 0, 0), kind: 1, landing: -5);
        // World time is one second in all three cases, so the angle depends on game speed alone:
        // 60 × 2 × 1 = 120 degrees.
        Seconds(1);
        Assert.Equal(degrees, sun.图像_阳光光芒!.Transform.LocalRotation, 0.5);
    }
}
