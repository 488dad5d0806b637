using Lanekeep.Desktop.Demo;
using Lanekeep.Engine;

namespace Lanekeep.Desktop;

/// <summary>
/// The one place where the host learns the game's scenes and content. The game's own scenes join here
/// once Lanekeep.Game has them; until then the host's demo scene is the start scene.
/// </summary>
internal static class SceneCatalog
{
    public const string ViewerScene = "viewer";

    /// <summary>Loads what the scenes need from content/ into the world's assets (sprites come from the host).</summary>
    public static void LoadContent(World world, string contentRoot)
    {
        string sounds = Path.Combine(contentRoot, "sounds");
        if (!Directory.Exists(sounds)) return;
        var library = SoundLibrary.LoadDirectory(sounds);
        foreach (var e in library.Errors) Log.Warning("sounds: " + e);
        library.RenderAll();
        foreach (string name in library.Names)
            if (library.Get(name) is { } clip) world.Assets.Add(name, clip);
    }

    public static void RegisterAll(World world)
    {
        world.RegisterScene(DemoScene.Name, DemoScene.Build);
        ExtraScenes?.Invoke(world);
    }

    /// <summary>More scenes for one process (tests register faulty scenes here).</summary>
    internal static Action<World>? ExtraScenes;

    /// <summary>The scene a run starts in when no --scene is given.</summary>
    public static string StartScene(World world, HostOptions options) =>
        options.Viewer && world.HasScene(ViewerScene) ? ViewerScene : DemoScene.Name;
}
