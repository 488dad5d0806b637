namespace Lanekeep.Engine;

/// <summary>
/// What the game may ask of the window it runs in: full screen or not, and its size in the windowed mode. The
/// host that owns a window puts one on <see cref="World.Window"/>; a run without a window has none, and the
/// game's window settings are then only stored.
/// </summary>
public interface IWindowControl
{
    bool Fullscreen { get; }
    void SetFullscreen(bool on);
    /// <summary>The size of the window when it is not full screen; a full-screen window keeps it for later.</summary>
    void SetSize(int width, int height);
}
