using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The window settings the player chose, remembered between runs: full screen or a window, and the window's
/// size. They reach the window through <see cref="World.Window"/>; without one (headless) they are only stored.
/// </summary>
public static class 窗口设置
{
    public const string 键_全屏 = "设置_全屏";
    public const string 键_窗口宽 = "设置_窗口宽";
    public const string 键_窗口高 = "设置_窗口高";

    /// <summary>The window sizes offered; the first is the size of a first start.</summary>
    public static readonly (int 宽, int 高)[] 尺寸 = { (1280, 720), (1600, 900), (1920, 1080), (1024, 768) };

    public static bool 全屏 => Prefs.GetInt(键_全屏, 0) == 1;

    /// <summary>The stored window size, or the first offered one when none (or a silly one) is stored.</summary>
    public static (int 宽, int 高) 窗口尺寸
    {
        get
        {
            int w = Prefs.GetInt(键_窗口宽, 0), h = Prefs.GetInt(键_窗口高, 0);
            return w >= 480 && h >= 270 && w <= 16384 && h <= 16384 ? (w, h) : 尺寸[0];
        }
    }

    /// <summary>Puts the stored settings on the window (at start-up).</summary>
    public static void 应用(World w)
    {
        if (w.Window is not { } win) return;
        var (width, height) = 窗口尺寸;
        if (Prefs.HasKey(键_窗口宽)) win.SetSize(width, height);
        win.SetFullscreen(全屏);
    }

    public static void 设全屏(World w, bool on)
    {
        Prefs.SetInt(键_全屏, on ? 1 : 0);
        w.Window?.SetFullscreen(on);
        // Leaving full screen brings the chosen size back.
        if (!on && Prefs.HasKey(键_窗口宽)) w.Window?.SetSize(窗口尺寸.宽, 窗口尺寸.高);
    }

    public static void 切换全屏(World w) => 设全屏(w, !(w.Window?.Fullscreen ?? 全屏));

    public static void 设尺寸(World w, int width, int height)
    {
        Prefs.SetInt(键_窗口宽, width);
        Prefs.SetInt(键_窗口高, height);
        w.Window?.SetSize(width, height);
    }
}
