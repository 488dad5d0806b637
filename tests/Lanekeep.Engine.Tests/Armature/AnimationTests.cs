/*
 * Checks how an armature's animation states fade, blend, loop and fire events. A test builds a
 * fresh Rig, starts states with FadeIn, then moves time on with Advance for one exact step, Run
 * for frame-sized steps, or World.Tick for the world's own clock. Results are read back from the
 * state objects, the part transforms and the rig's event log. The expected numbers follow from the
 * durations, fade times and event times in Rig.Json, so a change there changes what is right here.
 */
using System.Numerics;
namespace Lanekeep.Engine.Tests.Armatures;

public class AnimationTests
{
    /// <summary>
    /// A request of -1 falls back to the data, here a fade of 0.1 s and one play. Zero is a real
    /// value: the second request has full weight before time moves, and the state it replaces is
    /// removed within the call.
    /// </summary>
    [Fact]
    public void Minus_one_takes_fade_time_and_play_count_from_the_data_and_other_values_override()
    {
        var rig = new Rig();
        var s = rig.Arm.Animation.FadeIn("attack0", -1, -1, 0, null, AnimationFadeOutMode.SameLayerAndGroup)!;
        Assert.Equal(0.1f, s.FadeInTime);
        Assert.Equal(1, s.PlayTimes);
        Assert.Equal(0f, s.Weight);
        rig.Arm.Advance(0.05f);
        Assert.Equal(0.5f, s.Weight, 3);

        var t = rig.Arm.Animation.FadeIn("attack0", 0f, 3)!;
        Assert.Equal(0f, t.FadeInTime);
        Assert.Equal(3, t.PlayTimes);
        Assert.Equal(1f, t.Weight);
        Assert.True(s.IsRemoved);
        Assert.Null(rig.Arm.Animation.FadeIn("nope"));
        Assert.Same(t, rig.Arm.Animation.LastAnimationState);
    }

    [Fact]
    public void Play_count_zero_loops_for_ever_and_a_counted_one_completes_once_and_holds()
    {
        var rig = new Rig();
        var completes = new List<string>();
        rig.Arm.AddEventListener(ArmatureEvent.Complete, (_, e) => completes.Add(e.Name));
        var walk = rig.Arm.Animation.FadeIn("walk0", 0)!;
        // walk0 lasts 0.4 s, so 25 loops take 10.0 s and leave the playhead 0.1 s into the next
        // one.
        rig.Run(10.1f);
        Assert.False(walk.IsCompleted);
        Assert.Equal(25, walk.CurrentPlayTimes);
        Assert.Equal(0.1f, walk.CurrentTime, 3);
        Assert.True(rig.Arm.Animation.IsPlaying);

        var twice = rig.Arm.Animation.FadeIn("hit0", 0, 2)!;
        // Two plays of 0.5 s end at 1.0 s: still running at 0.9 s, done at 1.2 s. The playhead
        // then rests on the duration instead of wrapping to 0.
        rig.Run(0.9f);
        Assert.False(twice.IsCompleted);
        rig.Run(0.3f);
        Assert.True(twice.IsCompleted);
        Assert.Equal(0.5f, twice.CurrentTime);
        Assert.Equal(2, twice.CurrentPlayTimes);
        // Complete is sent once for the whole state, while HIT_END fires in both plays.
        Assert.Equal(new[] { "hit0" }, completes);
        Assert.Equal(2, rig.Events.Count(e => e == "HIT_END"));
        Assert.False(rig.Arm.Animation.IsPlaying);
    }

    /// <summary>
    /// Asking for the name that already plays makes a second state and fades the first one out.
    /// Both carry the name until the fade ends, and GetState returns the newer.
    /// </summary>
    [Fact]
    public void Fading_in_the_playing_animation_restarts_it_from_its_beginning()
    {
        var rig = new Rig();
        var first = rig.Arm.Animation.FadeIn("start")!;
        rig.Run(0.3f);
        Assert.Equal(new[] { "go" }, rig.Events);
        var again = rig.Arm.Animation.FadeIn("start", 0.1f)!;
        Assert.NotSame(first, again);
        Assert.True(first.IsFadingOut);
        Assert.Same(again, rig.Arm.Animation.GetState("start"));
        rig.Arm.Advance(0.02f);
        Assert.Equal(0.02f, again.CurrentTime, 4);
        Assert.Equal(new[] { "go", "go" }, rig.Events);
        rig.Run(0.2f);
        Assert.True(first.IsRemoved);
        Assert.Single(rig.Arm.Animation.States);
    }

    /// <summary>
    /// lean turns the hip by 40° and stand0 has no bone tracks, so stand0 pulls towards the rest
    /// pose: 20° at half weight, 0° at full weight.
    /// </summary>
    [Fact]
    public void Bone_poses_blend_over_the_fade_and_the_replaced_state_goes()
    {
        var rig = new Rig();
        var body = rig.Part("body").Transform;
        var hand = rig.Part("hand").Transform;
        rig.Arm.Animation.FadeIn("lean", 0);
        rig.Arm.Advance(0.01f);
        Assert.Equal(40f, body.LocalRotation, 3);
        // The hand hangs 0.5 along the hip's x axis, so it swings with the hip.
        Assert.Equal(0.5f * MathF.Cos(40 * MathF.PI / 180), hand.LocalPosition.X, 4);
        Assert.Equal(1f + 0.5f * MathF.Sin(40 * MathF.PI / 180), hand.LocalPosition.Y, 4);

        var stand = rig.Arm.Animation.FadeIn("stand0", 0.2f)!;
        rig.Arm.Advance(0.1f);
        Assert.Equal(0.5f, stand.Weight, 3);
        Assert.Equal(20f, body.LocalRotation, 3);
        rig.Arm.Advance(0.1f);
        Assert.Equal(0f, body.LocalRotation, 3);
        Assert.Equal(new[] { "stand0" }, rig.Arm.Animation.States.Select(s => s.Name));
    }

    /// <summary>
    /// A fade on layer 1 leaves layer 0 alone. After 0.05 s of a 0.2 s fade the weight is 0.25,
    /// which gives 10° of lean's 40°.
    /// </summary>
    [Fact]
    public void A_higher_layer_overrides_the_bones_it_keys_by_its_weight()
    {
        var rig = new Rig();
        var body = rig.Part("body").Transform;
        rig.Arm.Animation.FadeIn("stand0", 0);
        var over = rig.Arm.Animation.FadeIn("lean", 0.2f, -1, 1)!;
        rig.Arm.Advance(0.05f);
        Assert.Equal(10f, body.LocalRotation, 3);
        Assert.Equal(2, rig.Arm.Animation.States.Count); // layer 0 kept playing
        rig.Run(0.2f);
        Assert.Equal(40f, body.LocalRotation, 3);
        Assert.Equal(1f, over.Weight);
    }

    /// <summary>
    /// One step jumps over several event times. A step of 1.0 s over walk0's 0.4 s loop meets
    /// events at 0.1, 0.3, 0.5, 0.7 and 0.9 s. burst lists its events out of order in the data, yet
    /// they fire by time. A step of 0 still fires an event at time 0.
    /// </summary>
    [Theory]
    [InlineData("burst", 0.5f, new[] { "e1", "e2", "e3" })]
    [InlineData("walk0", 1.0f, new[] { "a", "b", "a", "b", "a" })]
    [InlineData("walk0", 0.4f, new[] { "a", "b" })]
    [InlineData("start", 0f, new[] { "go" })]
    public void Every_event_crossed_in_one_advance_fires_in_order_and_loops_fire_again(string anim, float step, string[] expected)
    {
        var rig = new Rig();
        rig.Arm.Animation.FadeIn(anim, 0);
        rig.Arm.Advance(step);
        Assert.Equal(expected, rig.Events);
    }

    /// <summary>
    /// 4.0 s is ten loops. The last events are due at 3.7 and 3.9 s, far enough from the end that
    /// rounding over 240 steps does not change the counts.
    /// </summary>
    [Fact]
    public void Looping_events_fire_on_every_loop_in_small_steps_too()
    {
        var rig = new Rig();
        rig.Arm.Animation.FadeIn("walk0", 0);
        rig.Run(4.0f, 1 / 60f);
        Assert.Equal(10, rig.Events.Count(e => e == "a"));
        Assert.Equal(10, rig.Events.Count(e => e == "b"));
    }

    /// <summary>
    /// A state that is fading out still moves its playhead but fires no events. The bite would
    /// reach ATTACK 0.14 s after the hit starts, inside the 0.3 s fade.
    /// </summary>
    [Fact]
    public void A_bite_replaced_by_a_hit_before_its_strike_never_strikes()
    {
        var rig = new Rig();
        var bite = rig.Arm.Animation.FadeIn("attack0")!;
        rig.Run(0.3f);
        // A slow blend: the bite is still fading out when its playhead passes the strike at 0.44.
        rig.Arm.Animation.FadeIn("hit0", 0.3f);
        Assert.True(bite.IsFadingOut);
        rig.Run(1.0f);
        Assert.Equal(new[] { "HIT_END" }, rig.Events);
    }

    /// <summary>
    /// The rig's own listener was added first, then the one that switches, then the last. The last
    /// still gets e1, while e2 and e3 are dropped.
    /// </summary>
    [Fact]
    public void A_listener_that_fades_in_another_animation_cancels_the_rest_of_the_old_ones_events()
    {
        var rig = new Rig();
        rig.Arm.AddEventListener("frameEvent", (_, e) =>
        {
            if (e.Name == "e1") e.Armature.Animation.FadeIn("hit0");
        });
        var other = new List<string>();
        rig.Arm.AddEventListener("frameEvent", (_, e) => other.Add(e.Name));
        rig.Arm.Animation.FadeIn("burst", 0);
        rig.Arm.Advance(0.5f);
        // hit0 takes no time from the advance that created it: 0.5 s would have carried it past
        // HIT_END at 0.4 s, which comes only in the next run.
        Assert.Equal(new[] { "e1" }, rig.Events);
        Assert.Equal(new[] { "e1" }, other); // the event in hand still reaches every listener
        Assert.Equal("hit0", rig.Arm.Animation.LastAnimationName);
        rig.Run(0.5f);
        Assert.Equal(new[] { "e1", "HIT_END" }, rig.Events);
    }

    /// <summary>
    /// The listener replaces walk0 at its event number cutAt, so the log holds that many walk0
    /// events. The three of burst follow, because it plays on layer 1 and the cut does not touch
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "a", "e1", "e2", "e3" })]
    [InlineData(2, new[] { "a", "b", "e1", "e2", "e3" })]
    [InlineData(3, new[] { "a", "b", "a", "e1", "e2", "e3" })]
    [InlineData(5, new[] { "a", "b", "a", "b", "a", "e1", "e2", "e3" })]
    public void A_state_replaced_in_a_later_loop_of_one_advance_stops_there_and_the_next_state_still_fires(int cutAt, string[] expected)
    {
        // One advance of 1 s passes walk0 (0.4 s) two and a half times.
        var rig = new Rig();
        int heard = 0;
        rig.Arm.AddEventListener("frameEvent", (_, e) =>
        {
            if (e.State.Name == "walk0" && ++heard == cutAt) e.Armature.Animation.FadeIn("hit0");
        });
        var walk = rig.Arm.Animation.FadeIn("walk0", 0)!;
        var burst = rig.Arm.Animation.FadeIn("burst", 0, -1, 1)!;
        rig.Arm.Advance(1f);
        Assert.Equal(expected, rig.Events);
        Assert.True(walk.IsFadingOut);
        Assert.True(burst.IsCompleted);
        // The playhead made the whole step although the events were cut short: 1 s less two loops
        // of 0.4 s is 0.2 s, whatever cutAt is.
        Assert.Equal(0.2f, walk.CurrentTime, 4);
    }

    [Fact]
    public void A_removed_state_stays_as_it_was_while_later_fades_reuse_the_armatures_storage()
    {
        var rig = new Rig();
        var anim = rig.Arm.Animation;
        var walk = anim.FadeIn("walk0", 0)!;
        rig.Arm.Advance(0.125f);
        var stand = anim.FadeIn("stand0", 0.25f)!;
        var hit = anim.FadeIn("hit0", 1f, -1, 1)!;
        // Two steps of 0.125 s finish the stand's fade, which removes the walk, and bring the hit
        // to a quarter of its 1 s fade. Floats hold these fractions exactly, so no tolerance is
        // needed.
        rig.Run(0.25f, 0.125f);
        // The walk is gone while the hit is still fading in: the hit moves up into the stand's place.
        Assert.True(walk.IsRemoved);
        Assert.Equal((1f, 0.25f), (stand.Weight, hit.Weight));
        // Taken once the walk is gone, to show that later fades do not write to it.
        var seen = (walk.Weight, walk.CurrentTime, walk.IsFadingOut, walk.IsFadingIn, walk.CurrentPlayTimes, walk.TimeScale);
        rig.Arm.Advance(0.25f);
        Assert.Equal(0.5f, hit.Weight);
        var lean = anim.FadeIn("lean", 0.5f, -1, 2)!;
        rig.Arm.Advance(0.25f);
        Assert.Equal((0.5f, 0.75f), (lean.Weight, hit.Weight));
        rig.Run(0.5f, 0.125f);
        Assert.Equal((1f, 1f, 1f), (stand.Weight, hit.Weight, lean.Weight));
        Assert.Equal(new[] { stand, hit, lean }, anim.States);
        Assert.True(walk.IsRemoved);
        Assert.Equal(seen, (walk.Weight, walk.CurrentTime, walk.IsFadingOut, walk.IsFadingIn, walk.CurrentPlayTimes, walk.TimeScale));
    }

    /// <summary>
    /// Arms 1 and 2 share b's data while arms 0 and 1 share a world, so a request or playhead
    /// stored with either would turn up in the wrong state.
    /// </summary>
    [Fact]
    public void States_of_one_data_keep_their_own_request_and_playhead_across_armatures_and_after_removal()
    {
        var a = new Rig();
        var b = new Rig();
        var arms = new[] { a.Arm, Armature.Create(a.World, b.Data), b.Arm };
        // (armature, fade, plays, layer): the same animation asked for in different ways, turn about.
        (int arm, float fade, int plays, int layer)[] asks = { (0, -1, -1, 0), (1, 0.3f, 2, 0), (2, -1, -1, 0), (0, 0, 3, 1), (1, -1, -1, 0), (0, -1, -1, 0) };
        var made = new List<(AnimationState s, float fade, int plays, int layer)>();
        foreach (var (arm, fade, plays, layer) in asks)
        {
            var s = arms[arm].Animation.FadeIn("attack0", fade, plays, layer)!;
            made.Add((s, fade < 0 ? 0.1f : fade, plays < 0 ? 1 : plays, layer));
            arms[arm].Advance(0.05f * (arm + 1));
        }
        // Some states may be gone by now: the fifth request replaces the second with a 0.1 s fade,
        // and arm 1 then advances 0.1 s.
        var frozen = made.Select(m => (m.s.IsRemoved, m.s.CurrentTime, m.s.Weight, m.s.IsFadingOut)).ToList();
        // Mode All with a fade of 0 removes the states of both layers at once, so the 0.3 s that
        // follow no longer move them.
        foreach (var arm in arms) arm.Animation.FadeIn("walk0", 0, -1, 0, null, AnimationFadeOutMode.All);
        foreach (var arm in arms) arm.Advance(0.3f);
        for (int i = 0; i < made.Count; i++)
        {
            var (s, fade, plays, layer) = made[i];
            Assert.Equal(("attack0", fade, plays, layer), (s.Name, s.FadeInTime, s.PlayTimes, s.Layer));
            Assert.True(s.IsRemoved);
            // Removed before the cut: nothing about it moved since.
            if (frozen[i].IsRemoved) Assert.Equal(frozen[i], (s.IsRemoved, s.CurrentTime, s.Weight, s.IsFadingOut));
        }
        // Each armature's playhead went its own way: 0.05 + 0.05 + 0.05 × 2 … per its own advances.
        Assert.Equal(0.05f, made[5].s.CurrentTime, 4);
        Assert.Equal(0.05f + 0.05f, made[3].s.CurrentTime, 4);
        Assert.Equal(0.15f, made[2].s.CurrentTime, 4);
    }

    /// <summary>
    /// The comparison is exact because both calls do the same arithmetic on a fresh rig. A
    /// difference could come only from the blend run before.
    /// </summary>
    [Fact]
    public void A_blend_keeps_nothing_of_the_armature_blended_before_it()
    {
        // Blends share their working arrays; a half-faded, two-layer blend in between must not show in the next one.
        Matrix3x2 Posed(Rig? before)
        {
            if (before != null)
            {
                before.Arm.Animation.FadeIn("lean", 0);
                before.Arm.Animation.FadeIn("wave", 0.4f, -1, 2);
                before.Run(0.1f);
            }
            var rig = new Rig();
            rig.Arm.Animation.FadeIn("wave", 0);
            rig.Arm.Animation.FadeIn("stand0", 0.5f, -1, 1);
            rig.Run(0.2f);
            var body = rig.Part("body");
            return rig.Part("hand").Transform.WorldMatrix * body.Transform.WorldMatrix + new Matrix3x2(body.Color.R, body.Color.A, 0, 0, 0, 0);
        }
        Assert.Equal(Posed(null), Posed(new Rig()));
    }

    /// <summary>
    /// The listener copies the fields while the event is in hand, so the list does not depend on
    /// the event object afterwards. A complete event carries the animation's name.
    /// </summary>
    [Fact]
    public void Each_event_a_listener_hears_tells_its_own_type_name_and_state()
    {
        var rig = new Rig();
        var heard = new List<(string type, string name, string state, Armature arm)>();
        Action<string, ArmatureEvent> note = (t, e) => heard.Add((e.Type, e.Name, e.State.Name, e.Armature));
        rig.Arm.AddEventListener(ArmatureEvent.FrameEvent, note);
        rig.Arm.AddEventListener(ArmatureEvent.Complete, note);
        rig.Arm.Animation.FadeIn("attack0", 0);
        rig.Run(1.1f);
        rig.Arm.Animation.FadeIn("start", 0);
        rig.Run(0.6f);
        Assert.Equal(new[]
        {
            ("frameEvent", "ATTACK", "attack0", rig.Arm), ("frameEvent", "ATTACK_END", "attack0", rig.Arm),
            ("complete", "attack0", "attack0", rig.Arm),
            ("frameEvent", "go", "start", rig.Arm), ("complete", "start", "start", rig.Arm),
        }, heard);
    }

    [Fact]
    public void A_fade_in_on_another_layer_leaves_the_events_of_the_first_alone()
    {
        var rig = new Rig();
        rig.Arm.AddEventListener("frameEvent", (_, e) =>
        {
            if (e.Name == "e1") e.Armature.Animation.FadeIn("lean", 0, -1, 1);
        });
        rig.Arm.Animation.FadeIn("burst", 0);
        rig.Arm.Advance(0.5f);
        Assert.Equal(new[] { "e1", "e2", "e3" }, rig.Events);
    }

    /// <summary>
    /// The fade runs on the incoming state's scaled time and the outgoing weight follows it: lean's
    /// own time scale is untouched, yet the hip stays at 20° while burst is frozen.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_a_state_its_events_and_the_fade_of_what_it_replaced()
    {
        var rig = new Rig();
        var body = rig.Part("body").Transform;
        rig.Arm.Animation.FadeIn("lean", 0);
        rig.Arm.Advance(0.1f);
        var burst = rig.Arm.Animation.FadeIn("burst", 0.2f)!;
        rig.Arm.Advance(0.1f);
        Assert.Equal(20f, body.LocalRotation, 3);
        burst.TimeScale = 0;
        rig.Run(2f);
        Assert.Equal(0.1f, burst.CurrentTime, 4);
        Assert.Equal(20f, body.LocalRotation, 3);
        Assert.Equal(new[] { "e1" }, rig.Events);
        // 0.1 s at scale 2 moves the playhead from 0.1 to 0.3 s, which reaches e3 exactly at its
        // time and completes the 0.2 s fade.
        burst.TimeScale = 2;
        rig.Arm.Advance(0.1f);
        Assert.Equal(0.3f, burst.CurrentTime, 4);
        Assert.Equal(new[] { "e1", "e2", "e3" }, rig.Events);
        Assert.Equal(0f, body.LocalRotation, 3);
    }

    /// <summary>
    /// Thirty ticks would add 1.5 s of walking. With the clock at 0 the playhead stays at 0.05 s,
    /// and the last 0.06 s carry it past a at 0.1 s.
    /// </summary>
    [Fact]
    public void The_engine_time_scale_zero_freezes_armatures_advanced_by_the_world()
    {
        var rig = new Rig();
        var s = rig.Arm.Animation.FadeIn("walk0", 0)!;
        rig.World.Tick(0.05f);
        Assert.Equal(0.05f, s.CurrentTime, 4);
        rig.World.Clock.TimeScale = 0;
        for (int i = 0; i < 30; i++) rig.World.Tick(0.05f);
        Assert.Equal(0.05f, s.CurrentTime, 4);
        Assert.Empty(rig.Events);
        rig.World.Clock.TimeScale = 1;
        rig.World.Tick(0.06f);
        Assert.Equal(new[] { "a" }, rig.Events);
    }
}
