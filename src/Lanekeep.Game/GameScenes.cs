using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public const string 默认场景 = 试验场.名字;

    public static void RegisterAll(World w)
    {
        w.RegisterScene(试验场.名字, 试验场.Build);
    }
}
