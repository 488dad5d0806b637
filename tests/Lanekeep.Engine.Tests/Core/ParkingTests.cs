/*
 * Tests parking, which takes a root object out of play without destroying it, and respawning,
 * which brings the same object back as if newly copied. The tests build objects from Recorder
 * components, drive the world with Tick and read the calls back from the static Recorder.Log.
 * Where something must happen in the middle of a frame, a probe's Act does it. Several tests clear
 * the log just before the part under test, so that entries of an earlier life do not count.
 */
using System.Numerics;

namespace Lanekeep.Engine.Tests.Core;

public class ParkingTests
{
    private readonly World _w = new();

    public ParkingTests()
    {
        World.Current = _w;
        Recorder.Log.Clear();
    }

    /// <summary>
    /// Awake and OnEnable run inside AddComponent, before Id is set, and are logged under the
    /// object's name; giving both the same text keeps the labels equal.
    /// </summary>
    private static Recorder Make(string id)
    {
        var r = new GameObject(id).AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void A_respawned_object_starts_again_where_a_copy_made_at_that_moment_would()
    {
        var p = Make("p");
        var child = new GameObject("pc").AddComponent<Recorder>();
        child.Id = "pc";
        child.Transform.SetParent(p.Transform);
        _w.Tick(0.016f);
        _w.Park(p.GameObject);
        Assert.DoesNotContain(_w.FindAll<Recorder>(), r => r == p || r == child);
        Assert.DoesNotContain(p.Transform, _w.Roots);
        _w.Tick(0.016f);
        Recorder.Log.Clear();

        // A copy made between "a" and "b" would start between them, its own component before its child's.
        var probe = new GameObject("probe").AddComponent<Probe>();
        // Runs in the probe's Update. It clears itself first, since two ticks follow and a second
        // run would respawn an object that is no longer parked, which throws.
        probe.Act = () =>
        {
            probe.Act = null;
            Make("a");
            _w.Respawn(p.GameObject);
            Make("b");
        };
        long oldId = p.InstanceId;
        _w.Tick(0.016f);
        _w.Tick(0.016f);
        var starts = Recorder.Log.Where(l => l.EndsWith(".Start")).ToArray();
        Assert.Equal(new[] { "a.Start", "p.Start", "pc.Start", "b.Start" }, starts);
        Assert.Contains("p.OnEnable", Recorder.Log);
        // Respawning repeats OnEnable and Start but not Awake, because the object was kept and not
        // made again.
        Assert.DoesNotContain("p.Awake", Recorder.Log);
        Assert.Contains("p.Update", Recorder.Log);
        Assert.True(p.InstanceId > oldId, "drawn as the newest of its order");
        Assert.Equal(p.Transform, _w.Roots[^2]); // after "a", before "b"
        Assert.Contains(child, _w.FindAll<Recorder>());
    }

    [Fact]
    public void Nothing_scheduled_in_an_earlier_life_runs_after_a_respawn()
    {
        var p = Make("p");
        _w.Tick(0.016f);
        p.InvokeRepeating("Tick", 0.05f, 0.05f);
        _w.Park(p.GameObject);
        _w.Respawn(p.GameObject);
        // 20 frames of 0.016 make 0.32 seconds, room for six runs of the old schedule (0.05 to
        // 0.30) had it survived the park.
        for (int i = 0; i < 20; i++) _w.Tick(0.016f);
        Assert.DoesNotContain(Recorder.Log, l => l.StartsWith("p.Tick", StringComparison.Ordinal));
    }

    [Fact]
    public void Parked_objects_go_with_their_scene_and_only_live_roots_can_be_parked()
    {
        var p = Make("p");
        _w.Park(p.GameObject);
        var child = new GameObject("c");
        child.Transform.SetParent(Make("q").Transform);
        // A child is no root, so it cannot be parked, and it is not parked, so it cannot be
        // respawned.
        Assert.Throws<InvalidOperationException>(() => _w.Park(child));
        Assert.Throws<InvalidOperationException>(() => _w.Respawn(child));
        _w.UnloadScene();
        Assert.False(p.IsAlive());
        Assert.Contains("p.OnDestroy", Recorder.Log);
        Assert.Throws<InvalidOperationException>(() => _w.Park(p.GameObject));
    }

    [Fact]
    public void A_parked_object_is_not_updated_drawn_or_touched()
    {
        var p = Make("p");
        var sprite = p.GameObject.AddComponent<SpriteRenderer>();
        var col = p.GameObject.AddComponent<BoxCollider2D>();
        col.Size = Vector2.One;
        _w.Tick(0.016f);
        Recorder.Log.Clear();
        _w.Park(p.GameObject);
        _w.Tick(0.016f);
        Assert.DoesNotContain("p.Update", Recorder.Log);
        Assert.Contains("p.OnDisable", Recorder.Log);
        Assert.False(p.GameObject.ActiveSelf);
        // The unit box sat on the origin, and ~0 sets every layer bit, so a box still known to the
        // physics would be found here.
        Assert.Empty(_w.Physics.OverlapPointAll(Vector2.Zero, ~0));
        Assert.False(sprite.IsDestroyed);
    }

    [Fact]
    public void A_delayed_park_takes_the_object_at_the_end_of_the_frame_it_falls_due_like_a_delayed_destroy()
    {
        var p = Make("p");
        var d = Make("d");
        _w.Tick(0.1f);
        // Asked at 0.1, due at 0.35: the frames at 0.2 and 0.3 pass it by and the one at 0.4 takes
        // it.
        _w.Park(p.GameObject, 0.25f);
        _w.Destroy(d.GameObject, 0.25f);
        _w.Tick(0.1f);
        _w.Tick(0.1f);
        Assert.False(p.GameObject.Parked);
        Recorder.Log.Clear();
        _w.Tick(0.1f);
        Assert.Contains("p.Update", Recorder.Log); // due in this frame: it still had its update
        Assert.True(p.GameObject.Parked);
        Assert.False(d.IsAlive());
        Assert.DoesNotContain(p.Transform, _w.Roots);
        _w.Respawn(p.GameObject);
        // One more frame shows that the delay already served does not park the object a second
        // time.
        _w.Tick(0.1f);
        Assert.False(p.GameObject.Parked);
    }
    [Fact]
    public void A_respawned_object_is_updated_and_found_by_its_tag_after_everything_older_as_a_new_copy_would_be()
    {
        var p = Make("p");
        var q = Make("q");
        p.GameObject.Tag = q.GameObject.Tag = "t";
        _w.Tick(0.016f);
        // Each comes back after the other, often enough to sweep the tag list's old entries more than once.
        for (int life = 0; life < 150; life++)
            foreach (var g in new[] { q.GameObject, p.GameObject })
            {
                // q returns before p in each round, so the final order is q, p, the reverse of how
                // they were made.
                _w.Park(g);
                _w.Respawn(g);
            }
        Recorder.Log.Clear();
        _w.Tick(0.016f);
        Assert.Equal(new[] { "q.Update", "p.Update" }, Recorder.Log.Where(l => l.EndsWith(".Update")));
        var r = Make("r");
        r.GameObject.Tag = "t";
        Assert.Equal(new[] { q.GameObject, p.GameObject, r.GameObject }, _w.FindAllWithTag("t"));
        _w.Park(p.GameObject);
        Assert.Equal(new[] { q.GameObject, r.GameObject }, _w.Tagged("t").ToArray());
        _w.Respawn(p.GameObject);
        Assert.Equal(new[] { q.GameObject, r.GameObject, p.GameObject }, _w.Tagged("t").ToArray());
        Assert.Equal(q.GameObject, _w.FindWithTag("t"));
    }

    [Fact]
    public void A_box_parked_at_the_end_of_a_frame_hears_no_leave_from_its_last_life_and_meets_anew_like_a_copy()
    {
        // Ticks last one fixed step, so each is expected to hold one physics step and contacts can
        // be counted per frame.
        float dt = _w.Clock.FixedDeltaTime;
        var u = Make("u");
        u.GameObject.AddComponent<BoxCollider2D>();
        var p = Make("p");
        p.GameObject.AddComponent<BoxCollider2D>();
        _w.Tick(dt);
        Assert.Equal(new[] { "u.Enter(p)", "p.Enter(u)" }, Recorder.Log.Where(l => l.Contains("Enter")));

        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.Act = () =>
        {
            probe.Act = null;
            _w.Park(p.GameObject, 0f);
            // Till the frame ends it plays on, as a shot asked to be destroyed does.
            Assert.True(p.GameObject.ActiveSelf);
        };
        Recorder.Log.Clear();
        _w.Tick(dt);
        Assert.True(p.GameObject.Parked);
        Assert.Contains("p.Update", Recorder.Log);

        // Back in play before the next step, where the leave of its last life is heard: only the other side hears it.
        _w.Respawn(p.GameObject);
        Recorder.Log.Clear();
        _w.Tick(dt);
        // p.Exit(u) is missing because p was parked. Of the new contact u still hears first, as
        // the respawned p has a newer id.
        Assert.Equal(new[] { "u.Exit(p)", "u.Enter(p)", "p.Enter(u)" }, Recorder.Log.Where(l => l.Contains("Enter") || l.Contains("Exit")));
    }
}
