/*
 * Plays keyframe clips in a private world with hand-fed frame times and checks the values written
 * and the events fired. The constructor makes that world current and empties the shared log; xUnit
 * builds a new instance for each case, so a test starts clean. Most tests get an animator from
 * Animated, advance it with Tick and compare EventLog.Log with the expected calls. Clip time moves
 * by frame time times Speed, which is how a single tick can cover a whole clip or several loops.
 */
using System.Numerics;

namespace Lanekeep.Engine.Tests.Animation;

/// <summary>Answers clip events and writes down what it heard.</summary>
public sealed class EventLog : Component
{
    /// <summary>
    /// The list is static so that entries outlive the object that made them, as when an end event
    /// destroys its own effect. Components on different objects write to the same list.
    /// </summary>
    public static readonly List<string> Log = new();
    /// <summary>
    /// Time.Now is the world's time for the frame, so events caught up in one long frame log the
    /// same time.
    /// </summary>
    public void Hit(string what) => Log.Add($"Hit({what})@{Time.Now:0.00}");
    public void Mark() => Log.Add("Mark");
    public void End() => Log.Add("End");
    /// <summary>
    /// Calls Play while the animator is still firing events, which is the case the restart test
    /// needs.
    /// </summary>
    public void Restart() { Log.Add("Restart"); GetComponent<KeyframeAnimator>()!.Play(); }
    public void 动画结束() { Log.Add("动画结束"); GameObject.World.Destroy(GameObject); }
}

public class KeyframeTests
{
    private readonly World _w = new();

    public KeyframeTests()
    {
        World.Current = _w;
        EventLog.Log.Clear();
    }

    /// <summary>
    /// Does not call Play: the animator starts by itself on its first tick. The EventLog sits on
    /// the same object to receive the clip's event calls by name.
    /// </summary>
    private KeyframeAnimator Animated(KeyframeClip clip, float speed = 1f)
    {
        var go = new GameObject("fx");
        go.AddComponent<EventLog>();
        var a = go.AddComponent<KeyframeAnimator>();
        a.Clip = clip;
        a.Speed = speed;
        return a;
    }

    /// <summary>
    /// The first key's ease shapes the stretch up to the second, from 10 to 20. In at the halfway
    /// point has covered 0.5 * 0.5 = 0.25 of the way, giving 12.5; Out mirrors it with 0.75, giving
    /// 17.5. InOut at 0.25 has covered 2 * 0.25 * 0.25 = 0.125, giving 11.25.
    /// </summary>
    [Theory]
    [InlineData(KeyEase.Linear, 0.5f, 15f)]
    [InlineData(KeyEase.Step, 0.9f, 10f)]
    [InlineData(KeyEase.In, 0.5f, 12.5f)]
    [InlineData(KeyEase.Out, 0.5f, 17.5f)]
    [InlineData(KeyEase.InOut, 0.25f, 11.25f)]
    [InlineData(KeyEase.Linear, -1f, 10f)] // before the first key: its value
    [InlineData(KeyEase.Linear, 3f, 20f)]  // after the last: its value
    public void Curves_interpolate_between_keys_with_their_ease(KeyEase ease, float t, float expected)
    {
        var c = new KeyframeCurve("", "rotation", new Keyframe(0, 10, ease), new Keyframe(1, 20));
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Animator_writes_transform_renderer_widget_and_any_named_member_of_the_tree()
    {
        var clip = new KeyframeClip("pop", 1f)
            .Curve("", "scale", new Keyframe(0, 0), new Keyframe(1, 2))
            .Curve("glow", "color.a", new Keyframe(0, 1), new Keyframe(1, 0))
            .Curve("glow", "SpriteRenderer.SortingOrder", new Keyframe(0, 0), new Keyframe(1, 10))
            .Curve("glow/bar", "UiRect.AnchoredPosition.Y", new Keyframe(0, 0), new Keyframe(1, 100))
            .Curve("glow/bar", "fill", new Keyframe(0, 1), new Keyframe(1, 0))
            .Curve("missing", "position.x", new Keyframe(0, 0), new Keyframe(1, 5));
        var a = Animated(clip);
        var glow = new GameObject("glow");
        glow.Transform.SetParent(a.Transform);
        var sr = glow.AddComponent<SpriteRenderer>();
        var bar = new GameObject("bar");
        bar.Transform.SetParent(glow.Transform);
        var rect = bar.AddComponent<UiRect>();
        var img = bar.AddComponent<UiImage>();

        a.Play(); // writes the first values at once
        Assert.Equal(0f, a.Transform.LocalScale.X);
        for (int i = 0; i < 5; i++) _w.Tick(0.05f);
        Assert.Equal(0.25f, a.NormalizedTime, 3);
        // Five ticks of 0.05 reach a quarter of the clip, so scale is 0.5 on X and Y, while Z
        // keeps its 1.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), a.Transform.LocalScale);
        Assert.Equal(0.75f, sr.Color.A, 3);
        // A quarter of 10 is 2.5, which must end as 3; cutting off the fraction would give 2.
        Assert.Equal(3, sr.SortingOrder); // ints round
        Assert.Equal(25f, rect.AnchoredPosition.Y, 3);
        Assert.Equal(0.75f, img.FillAmount, 3);
        // The curve for the path "missing" finds no object and must be passed over without an
        // error.
        Assert.Equal(0, _w.ErrorCount);
    }

    [Fact]
    public void Every_event_a_long_frame_passes_fires_in_time_order_and_the_clip_stops_at_its_end()
    {
        var clip = new KeyframeClip("fx", 1f)
            .Event(0.9f, "Hit", "c")
            .Event(0f, "Mark")
            .Event(0.3f, "Hit", "a")
            .Event(0.3f, "Hit", "b")
            .Event(1f, "End");
        var a = Animated(clip, speed: 10f);
        _w.Tick(0.1f); // its first frame covers the whole second of clip time
        // Events were added out of order and fire by time. The two at 0.3 keep the order in which
        // they were added, and those at exactly 0 and at the end are included.
        Assert.Equal(new[] { "Mark", "Hit(a)@0.10", "Hit(b)@0.10", "Hit(c)@0.10", "End" }, EventLog.Log);
        Assert.False(a.IsPlaying);
        _w.Tick(0.1f);
        Assert.Equal(5, EventLog.Log.Count);

        // An end event that destroys the effect, as effect objects do.
        var fx = Animated(new KeyframeClip("once", 0.2f).Event(0.2f, "动画结束"));
        // Four ticks reach the end at 0.2 and the fifth runs after it, when the event must not
        // fire again.
        for (int i = 0; i < 5; i++) _w.Tick(0.05f);
        Assert.False(fx.GameObject.IsAlive());
        Assert.Single(EventLog.Log, "动画结束");
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_loop_even_several_loops_in_one_frame()
    {
        var clip = new KeyframeClip("spin", 0.25f, ClipWrap.Loop)
            .Curve("", "rotation", new Keyframe(0, 0), new Keyframe(0.25f, 90))
            .Event(0f, "Mark")
            .Event(0.25f, "End");
        var a = Animated(clip, speed: 7.5f); // 0.1 s frame = 0.75 s of clip = three loops
        _w.Tick(0.1f);
        // Each pass ends with End and the next opens with Mark. The frame stops exactly on the
        // third wrap, so the fourth pass has already fired its Mark and the rotation is back at 0.
        Assert.Equal(new[] { "Mark", "End", "Mark", "End", "Mark", "End", "Mark" }, EventLog.Log);
        Assert.Equal(3, a.LoopCount);
        Assert.Equal(0f, a.Transform.LocalRotation, 3);

        EventLog.Log.Clear();
        // Each step adds 0.075 s of clip time. The total of 0.6 s is 2.4 loops, so two wraps are
        // crossed.
        for (int i = 0; i < 8; i++) _w.Tick(0.01f); // 0.6 s more, in small steps
        Assert.Equal(new[] { "End", "Mark", "End", "Mark" }, EventLog.Log);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_clip_unless_it_runs_on_unscaled_time()
    {
        var clip = new KeyframeClip("fade", 1f).Curve("", "position.x", new Keyframe(0, 0), new Keyframe(1, 10)).Event(0.5f, "Mark");
        // Both animators share one clip object but keep their own play time.
        var scaled = Animated(clip);
        var panel = Animated(clip);
        panel.UseUnscaledTime = true;
        _w.Clock.TimeScale = 0f;
        for (int i = 0; i < 10; i++) _w.Tick(0.1f);
        Assert.Equal(0f, scaled.PlayTime);
        Assert.Equal(0f, scaled.Transform.LocalPosition.X);
        Assert.Equal(10f, panel.Transform.LocalPosition.X, 3);
        Assert.Equal(new[] { "Mark" }, EventLog.Log); // only the unscaled one got there

        _w.Clock.TimeScale = 1f;
        // The scaled clip starts from 0 and reaches 0.6, passing its event at 0.5. The panel's
        // clip has already ended and adds nothing, so the log holds two entries.
        for (int i = 0; i < 6; i++) _w.Tick(0.1f);
        Assert.Equal(6f, scaled.Transform.LocalPosition.X, 3);
        Assert.Equal(2, EventLog.Log.Count);
    }

    [Fact]
    public void An_event_that_restarts_the_clip_cuts_off_the_rest_of_the_pass()
    {
        var clip = new KeyframeClip("again", 1f).Event(0.2f, "Restart").Event(0.25f, "End");
        Animated(clip, speed: 10f);
        _w.Tick(0.03f); // clip time 0 → 0.3: restarts at 0.2, so 0.25 is not reached
        Assert.Equal(new[] { "Restart" }, EventLog.Log);
        // Restart fires again because Play put the clip back to its start. Had it gone on from
        // 0.3, this frame would have passed no event.
        _w.Tick(0.03f);
        Assert.Equal(new[] { "Restart", "Restart" }, EventLog.Log);
    }

    [Fact]
    public void A_copy_of_a_template_animates_its_own_parts()
    {
        var template = GameObject.CreateTemplate("effect");
        var part = GameObject.CreateTemplate("part");
        part.Transform.SetParent(template.Transform);
        var sr = part.AddComponent<SpriteRenderer>();
        var anim = template.AddComponent<KeyframeAnimator>();
        anim.Clip = new KeyframeClip("fade", 1f).Curve("part", "color.a", new Keyframe(0, 1), new Keyframe(1, 0));

        var copy = _w.Instantiate(template);
        for (int i = 0; i < 6; i++) _w.Tick(0.1f);
        // After 0.6 s the copy's alpha is 1 - 0.6 = 0.4. The path "part" must resolve below the
        // copy, leaving the template's own renderer at 1 for later copies.
        Assert.Equal(0.4f, copy.Transform.Find("part")!.GameObject.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.Equal(1f, sr.Color.A);
    }
}
