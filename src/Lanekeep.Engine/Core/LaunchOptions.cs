namespace Lanekeep.Engine;

/// <summary>
/// How the program was started, for the few game decisions that depend on it (the built-in player,
/// the armature viewer). The host stores it in the world's assets before the first scene loads.
/// </summary>
public sealed class LaunchOptions
{
    public const string AssetName = "launch";
    public static readonly LaunchOptions Default = new();

    /// <summary>No window, fixed 1/60 s frames, no sound.</summary>
    public bool Headless { get; init; }
    /// <summary>The built-in player should take the pointer.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The armature viewer was asked for.</summary>
    public bool Viewer { get; init; }

    public static LaunchOptions Of(World world) => world.Assets.Load<LaunchOptions>(AssetName) ?? Default;
}
