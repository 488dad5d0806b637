/*
 * Drives the armature viewer scene in a headless world by simulated key presses and checks what it
 * shows. One world runs through the test, so its steps build on each other: armature chosen,
 * animation chosen, paused, resumed, switched.
 */
namespace Lanekeep.Engine.Tests.Armatures;

public class ArmatureViewerTests
{
    /// <summary>
    /// Ticks once with the key down, then releases it in a new input frame, so the next Press of
    /// the same key counts as a fresh press.
    /// </summary>
    private static void Press(World w, Key key)
    {
        w.Input.BeginFrame();
        w.Input.SetKey(key, true);
        w.Tick(0.016f);
        w.Input.BeginFrame();
        w.Input.SetKey(key, false);
    }

    [Fact]
    public void The_viewer_steps_through_armatures_and_animations_pauses_and_flashes_events()
    {
        var w = new World();
        World.Current = w;
        var lib = new ArmatureLibrary();
        lib.Add(Rig.Parse(Rig.Json));
        lib.Add(Rig.Parse(Rig.Json.Replace("\"Tester\"", "\"Other\""), "Other.json"));
        lib.RegisterIn(w);
        Rig.AddSprites(w, lib.Get("Tester")!);
        ArmatureViewer.Register(w, "Other");
        w.LoadScene(ArmatureViewer.SceneName);

        Armature Shown() => Assert.Single(w.FindAll<Armature>());
        Assert.Equal("Other", Shown().Data!.Name);
        Assert.Equal("stand0", Shown().Animation.LastAnimationName);

        Press(w, Key.Right);
        w.Tick(0.016f);
        Assert.Equal("Tester", Shown().Data!.Name);
        Press(w, Key.Down);
        Press(w, Key.Down);
        Press(w, Key.Down);
        Assert.Equal("hit0", Shown().Animation.LastAnimationName);
        // 40 ticks of 0.016 s play 0.64 s of hit0, enough to reach its event while the label is
        // still up.
        for (int i = 0; i < 40; i++) w.Tick(0.016f);
        Assert.Contains(w.FindAll<TextRenderer>(), t => t.Text.StartsWith("HIT_END"));

        Press(w, Key.Space);
        // Holding the state object lets the exact comparison prove that no time passed during 20
        // paused ticks.
        var state = Shown().Animation.LastAnimationState!;
        float at = state.CurrentTime;
        for (int i = 0; i < 20; i++) w.Tick(0.016f);
        Assert.Equal(at, state.CurrentTime);
        Press(w, Key.S);
        Assert.Equal(0, w.ErrorCount);

        // Switching armatures, even quickly, leaves no event label of the one before.
        Press(w, Key.Space);
        for (int i = 0; i < 4; i++) Press(w, Key.Right);
        w.Tick(0.016f);
        Assert.DoesNotContain(w.FindAll<TextRenderer>(), t => t.Text.StartsWith("HIT_END"));
        Assert.Equal(0, w.ErrorCount);
    }
}
