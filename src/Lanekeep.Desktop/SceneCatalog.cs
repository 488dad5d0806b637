using Lanekeep.Desktop.Demo;
using Lanekeep.Engine;
using Lanekeep.Game;

namespace Lanekeep.Desktop;

/// <summary>
/// The one place where the host learns the game's scenes and content: the game's scenes (the game starts in
/// its main menu), the armature viewer, and the host's own demo scene.
/// </summary>
internal static class SceneCatalog
{
    /// <summary>Loads sounds, texts, armatures and templates into the world's assets (sprites come from the host first).</summary>
    public static void LoadContent(World world, string contentRoot, Task<ArmatureLibrary>? preloaded = null) =>
        GameContent.Load(world, contentRoot, preloaded);

    /// <summary>Starts the content work that needs no art on other cores (see <see cref="GameContent.Preload"/>).</summary>
    public static Task<ArmatureLibrary> PreloadContent(string contentRoot) => GameContent.Preload(contentRoot);

    public static void RegisterAll(World world, string? viewerStart = null)
    {
        world.RegisterScene(DemoScene.Name, DemoScene.Build);
        GameScenes.RegisterAll(world);
        ArmatureViewer.Register(world, viewerStart);
        ExtraScenes?.Invoke(world);
    }

    /// <summary>More scenes for one process (tests register faulty scenes here).</summary>
    internal static Action<World>? ExtraScenes;

    /// <summary>The scene a run starts in when no --scene is given.</summary>
    public static string StartScene(World world, HostOptions options) =>
        options.Viewer ? ArmatureViewer.SceneName
        // The built-in player plays battles; without a scene it goes straight to one.
        : options.Autoplay && world.HasScene(战斗.名字) ? 战斗.名字
        : world.HasScene(GameScenes.默认场景) ? GameScenes.默认场景 : DemoScene.Name;
}
