using Lanekeep.Engine;

namespace Lanekeep.Desktop;

/// <summary>
/// The game loop without a window or sound: fixed 1/60 s frames, as fast as the machine goes, and the
/// estimating text measurer. Tests drive it in-process (<see cref="Step"/> or <see cref="Run"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Screen size the headless world pretends to have (the UI's reference resolution).</summary>
    public static readonly System.Numerics.Vector2 ScreenSize = new(1920, 1080);

    public GameSession Session { get; }
    public World World => Session.World;

    public HeadlessHost(HostOptions options, bool loadArt = true)
    {
        options = options with { Headless = true };
        Session = GameSession.Start(options, "headless", audio: _ => new NullAudioBackend(), loadArt: loadArt);
        World.ScreenSize = ScreenSize;
    }

    /// <summary>One frame; input for it may be set on <see cref="World.Input"/> before the call.</summary>
    public void Step()
    {
        Session.Frame(FrameTime);
        World.Input.BeginFrame();
    }

    /// <summary>
    /// Runs until --frames or --seconds is reached or the game quits. Without either limit the run also
    /// ends when the game reports victory or defeat (else a scene that never ends would never return).
    /// </summary>
    public RunSummary Run()
    {
        bool endOnResult = Session.Options.Frames is null && Session.Options.Seconds is null;
        string? stop;
        while ((stop = Session.StopReason(endOnResult)) == null) Step();
        return Session.Summary(stop);
    }

    public void Dispose() => Session.Dispose();
}
