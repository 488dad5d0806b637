/*
 * Runs the program without a window, inside the test process. Most tests go through Program.Run
 * and judge the exit code, the JSON summary on the last stdout line, stderr and the saved prefs; a
 * few step a HeadlessHost themselves and look into its World. SceneCatalog.ExtraScenes,
 * ContentPaths.Override and the environment are shared by the whole process, so a test that sets
 * one puts it back in a finally block or in Dispose. The second test class damages a copy of the
 * content and expects the battle to be reported as unplayable, not won.
 */
using System.Text.Json;
using Lanekeep.Desktop.Demo;
using Lanekeep.Tests;
using Lanekeep.Engine;

namespace Lanekeep.Desktop.Tests.Host;

public class HeadlessTests
{
    /// <summary>
    /// The cast picks the list overload; without it the call would choose this method again and
    /// recurse without end.
    /// </summary>
    private static (int code, JsonElement summary, string stdout, string stderr) Run(params string[] args) => Run((IReadOnlyList<string>)args);

    private static (int code, JsonElement summary, string stdout, string stderr) Run(IReadOnlyList<string> args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Clone lets the element outlive its document. When nothing was printed, as after a usage
        // error, the summary is default and reading a property from it throws.
        var summary = lines.Length > 0 ? JsonDocument.Parse(lines[^1]).RootElement.Clone() : default;
        return (code, summary, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Frames_run_prints_the_summary_as_its_last_line()
    {
        using var dir = new TempDir();
        var (code, s, stdout, _) = Run("--headless", "--frames", "600", "--prefs", dir.File("prefs.json"), "--seed", "42");
        Assert.Equal(0, code);
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("主菜单", s.GetProperty("scene").GetString());
        Assert.Equal(600, s.GetProperty("frames").GetInt64());
        // 600 frames of 1/60 s make 10 s; three decimals leave room for rounding in the sum.
        Assert.Equal(10.0, s.GetProperty("engineSeconds").GetDouble(), 3);
        Assert.Equal("none", s.GetProperty("result").GetString());
        Assert.Equal(0, s.GetProperty("errors").GetInt32());
        Assert.Equal(42UL, s.GetProperty("seed").GetUInt64());
        Assert.Equal("frames", s.GetProperty("stopped").GetString());
    }

    /// <summary>
    /// Asks a fresh World for the registered names, so a scene added to the catalog is tested
    /// without a change here. The ordinal sort keeps the cases in a fixed order.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var world = new World();
        SceneCatalog.RegisterAll(world);
        var data = new TheoryData<string>();
        foreach (string name in world.SceneNames.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_registered_scene_starts_and_runs_clean(string scene)
    {
        using var dir = new TempDir();
        var (code, s, _, stderr) = Run("--headless", "--frames", "30", "--scene", scene, "--prefs", dir.File("prefs.json"));
        // Passing stderr as the message makes a failed case show why the scene did not run.
        Assert.True(code == 0, stderr);
        Assert.Equal(scene, s.GetProperty("scene").GetString());
        Assert.Equal(0, s.GetProperty("errors").GetInt32());
    }

    [Theory]
    [InlineData("主菜单")]
    [InlineData("viewer", "--viewer")]
    public void The_start_scene_is_the_main_menu_or_the_viewer(string scene, params string[] extra)
    {
        using var dir = new TempDir();
        var (code, s, _, stderr) = Run(["--headless", "--frames", "1", "--prefs", dir.File("prefs.json"), .. extra]);
        Assert.True(code == 0, stderr);
        Assert.Equal(scene, s.GetProperty("scene").GetString());
    }

    [Fact]
    public void Seconds_count_engine_time_at_a_fixed_sixtieth()
    {
        using var dir = new TempDir();
        var (code, s, _, _) = Run("--headless", "--seconds", "1.5", "--prefs", dir.File("prefs.json"));
        Assert.Equal(0, code);
        // 1.5 s at 60 frames a second is 90 frames.
        Assert.Equal(90, s.GetProperty("frames").GetInt64());
        Assert.Equal("seconds", s.GetProperty("stopped").GetString());
    }

    [Fact]
    public void Level_is_stored_before_the_first_scene_and_kept_in_the_file()
    {
        using var dir = new TempDir();
        int seenAtBuild = -1;
        // The builder reads the pref while the scene is being built, so it sees only what was
        // stored by then. If it never ran, seenAtBuild would still be -1.
        SceneCatalog.ExtraScenes = w => w.RegisterScene("probe", _ => seenAtBuild = Prefs.GetInt("EnemyNum"));
        try
        {
            var (code, _, _, _) = Run("--headless", "--frames", "2", "--scene", "probe", "--level", "4", "--prefs", dir.File("prefs.json"));
            Assert.Equal(0, code);
        }
        finally { SceneCatalog.ExtraScenes = null; }
        Assert.Equal(4, seenAtBuild);
        // A new PrefsStore reads the file again, which proves that the level was saved and not
        // just held in memory.
        Assert.Equal(4, new PrefsStore(dir.File("prefs.json")).GetInt("EnemyNum"));
    }

    [Fact]
    public void Level_on_another_areas_battle_goes_to_that_areas_key()
    {
        using var dir = new TempDir();
        // The scene name and the prefs key both come from the area itself, so --level has to
        // follow the area that --scene names.
        var (code, _, stdout, _) = Run("--headless", "--frames", "2", "--scene", Lanekeep.Game.战区.雪原.场景名, "--level", "7", "--prefs", dir.File("prefs.json"));
        Assert.Equal(0, code);
        Assert.Contains("\"errors\":0", stdout);
        var prefs = new PrefsStore(dir.File("prefs.json"));
        Assert.Equal(7, prefs.GetInt(Lanekeep.Game.战区.雪原.选择键));
        Assert.False(prefs.HasKey("EnemyNum")); // the lawn's choice is left alone
    }

    [Fact]
    public void Unknown_scene_is_a_usage_error()
    {
        using var dir = new TempDir();
        var (code, _, stdout, stderr) = Run("--headless", "--frames", "1", "--scene", "nowhere", "--prefs", dir.File("prefs.json"));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Only the start of the list of known scenes is compared, so names after demo can change
        // freely.
        Assert.StartsWith("lanekeep: unknown scene 'nowhere' (known: demo", stderr);
    }

    [Fact]
    public void A_failure_exits_1_with_the_trace_in_a_log_file()
    {
        using var dir = new TempDir();
        string? before = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // Sends the log file into the temporary folder. The earlier value goes back in the finally
        // block; if it was null, that unsets the variable again.
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", dir.File("state"));
        SceneCatalog.ExtraScenes = w => w.RegisterScene("broken", _ => throw new InvalidOperationException("scene wiring is wrong"));
        try
        {
            var (code, _, _, stderr) = Run("--headless", "--frames", "1", "--scene", "broken", "--prefs", dir.File("prefs.json"));
            Assert.Equal(1, code);
            Assert.Contains("lanekeep: unexpected failure: InvalidOperationException: scene wiring is wrong", stderr);
            // The path is what follows this phrase, and Trim takes off the line end. If the phrase
            // is missing, the index throws and the test fails.
            string log = stderr.Split("full trace in ")[1].Trim();
            Assert.StartsWith(dir.File("state"), log);
            Assert.Contains("at ", File.ReadAllText(log)); // the stack, not only the message
        }
        finally
        {
            SceneCatalog.ExtraScenes = null;
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", before);
        }
        // The failed start left nothing behind for the next run.
        Assert.Null(World.Current);
    }

    [Fact]
    public void Without_limits_a_run_ends_when_the_game_reports_a_result()
    {
        using var dir = new TempDir();
        SceneCatalog.ExtraScenes = w => w.RegisterScene("short battle", world =>
            new GameObject("judge").AddComponent<EndAfterFrames>().Frames = 5);
        try
        {
            // Neither Frames nor Seconds is set, so only the reported result can stop Run; if it
            // went unnoticed, the test would hang.
            using var host = new HeadlessHost(new HostOptions { Scene = "short battle", PrefsPath = dir.File("prefs.json") }, loadArt: false);
            var s = host.Run();
            Assert.Equal("victory", s.Result);
            Assert.Equal("result", s.Stopped);
            // The result is set in the fifth Update, and that frame is both counted and the last.
            Assert.Equal(5, s.Frames);
        }
        finally { SceneCatalog.ExtraScenes = null; }
    }

    private sealed class EndAfterFrames : Component
    {
        public int Frames;
        private int _seen;
        protected override void Update()
        {
            // With Frames = 5, _seen goes 1, 2, 3, 4, 5 and the fifth Update reports the victory.
            if (++_seen >= Frames) GameObject.World.Result = "victory";
        }
    }

    [Fact]
    public void Demo_ball_lights_the_blocks_and_the_button_counts_clicks()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(new HostOptions { PrefsPath = dir.File("prefs.json"), Scene = DemoScene.Name });
        var world = host.World;
        var blocks = world.FindAll<DemoHitFlash>().Where(f => f.GameObject.Name.StartsWith("block", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, blocks.Count);

        bool sawLit = false;
        // 400 steps are a little under 7 s of engine time, in which the ball has to reach both
        // blocks.
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            var first = blocks[0].GetComponent<SpriteRenderer>()!;
            // Colour and contact must agree after each step, not just once. sawLit guards against
            // a run in which the ball never touches the first block and only the white branch is
            // checked.
            if (blocks[0].Touching > 0) { Assert.Equal(blocks[0].Lit, first.Color); sawLit = true; }
            else Assert.Equal(Color.White, first.Color);
        }
        Assert.True(sawLit);
        Assert.All(blocks, b => Assert.True(b.Hits >= 1));

        // The rectangle comes from the panel for the current screen size, so the click still lands
        // if the layout moves.
        var button = DemoPanel.ButtonRect(world.ScreenSize);
        var centre = new System.Numerics.Vector2(button.X + button.W / 2, button.Y + button.H / 2);
        world.Input.PointerPosition = centre;
        // Press and release get a step each, so the world runs a frame with the button down and
        // another with it up; together they count as one click.
        world.Input.SetPointer(PointerButton.Left, true);
        host.Step();
        world.Input.SetPointer(PointerButton.Left, false);
        host.Step();
        var panel = world.FindAll<DemoPanel>().Single();
        Assert.Equal(1, panel.Clicks);
        Assert.Contains(world.UiCommands, c => c.Kind == UiDrawKind.Text && c.Text == "点击 Clicks: 1");
        Assert.Equal(0, world.ErrorCount);
    }
}

/// <summary>A battle whose level data cannot load says so and never counts as won.</summary>
public class UnplayableBattleTests : IDisposable
{
    /// <summary>
    /// A copy, so that damaging files does not touch the content the other tests read.
    /// </summary>
    readonly ContentCopy _content = new();
    readonly TempDir _dir = new();

    /// <summary>
    /// xUnit creates a new instance for each case, so each starts with undamaged content, and the
    /// override is in place before the test body loads anything.
    /// </summary>
    public UnplayableBattleTests() => ContentPaths.Override = _content.Root;

    public void Dispose()
    {
        // The override is cleared before the folder it points to is deleted.
        ContentPaths.Override = null;
        _content.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The second column is the text that stderr must contain; the first picks the damage in the
    /// switch below.
    /// </summary>
    public static TheoryData<string, string> Damage() => new()
    {
        { "truncated", "levels/standard.json" },
        { "no levels folder", "levels" },
        { "no enemy template", "levels" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_battle_without_usable_level_data_exits_1_naming_the_file_and_opens_no_level(string damage, string named)
    {
        // Three ways to fail: JSON cut off after 300 characters, a missing folder, and well-formed
        // JSON that names an enemy template which does not exist.
        switch (damage)
        {
            case "truncated": _content.Write("levels/standard.json", _content.Read("levels/standard.json")[..300]); break;
            case "no levels folder": _content.Delete("levels"); break;
            default:
                _content.Write("levels/standard.json",
                    """{ "waves": 1, "kinds": [ { "template": "NoSuchEnemy", "counts": [3], "intervals": [1] } ], "pauses": [] }""");
                break;
        }
        var prefs = new PrefsStore(_dir.File("prefs.json"));
        // The level played is also the highest one unlocked, so a win counted by mistake would
        // show up as a changed UnlockLevel.
        prefs.SetInt("UnlockLevel", 5);
        prefs.Save();

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // No frame or time limit is given: the run has to stop by itself once the battle proves
        // unplayable.
        int code = Program.Run(["--headless", "--autoplay", "--level", "5", "--seed", "1", "--prefs", _dir.File("prefs.json")], stdout, stderr);

        // The arguments are valid, so this is a failure with code 1 and not a usage error with
        // code 2.
        Assert.Equal(1, code);
        var summary = JsonDocument.Parse(stdout.ToString().Trim().Split('\n')[^1]).RootElement;
        Assert.Equal("unplayable", summary.GetProperty("stopped").GetString());
        Assert.Equal("none", summary.GetProperty("result").GetString());
        Assert.Contains("lanekeep: the scene cannot be played: ", stderr.ToString());
        Assert.Contains(named, stderr.ToString());
        Assert.Equal(5, new PrefsStore(_dir.File("prefs.json")).GetInt("UnlockLevel"));
    }

    [Fact]
    public void In_a_window_the_battle_shows_a_panel_with_the_way_back_and_no_victory()
    {
        _content.Write("levels/standard.json", "{");
        using var host = new HeadlessHost(new HostOptions { Scene = "战斗", PrefsPath = _dir.File("prefs.json") });
        // 3000 steps, or 50 s of engine time, give a false victory time to appear.
        for (int i = 0; i < 60 * 50; i++) host.Step();

        Assert.Equal("none", host.World.Result);
        Assert.NotNull(host.World.Unplayable);
        Assert.Contains(host.World.UiCommands, c => c.Kind == UiDrawKind.Text && c.Text == "这一关无法载入");
        // Text can be null, and comparing with true turns that null into no match.
        Assert.Contains(host.World.UiCommands, c => c.Kind == UiDrawKind.Text && c.Text?.Contains("levels/standard.json") == true);
        Assert.Contains(host.World.UiCommands, c => c.Kind == UiDrawKind.Text && c.Text == "主菜单");
    }
}
