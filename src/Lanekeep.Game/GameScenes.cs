using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public const string 默认场景 = 主菜单.名字;

    /// <summary>Every screen is composed for this shape; other windows show it with bars (see the view framing notes).</summary>
    public const float 画面宽高比 = 16f / 9f;

    public static void RegisterAll(World w)
    {
        w.ViewAspect = 画面宽高比;
        // The desktop game's advert bridge: no third-party content, a short wait for a reward.
        if (广告桥.当前 is 日志广告桥) 广告桥.当前 = new 桌面广告桥();
        w.RegisterScene(主菜单.名字, 主菜单.Build);
        w.RegisterScene(试验场.名字, 试验场.Build);
        foreach (var area in 战区.全部)
            w.RegisterScene(area.场景名, world => 战斗.Build(world, area));
        w.RegisterScene(沙盒.名字, 沙盒.Build);
        w.RegisterScene(图鉴.名字, 图鉴.Build);
    }
}
