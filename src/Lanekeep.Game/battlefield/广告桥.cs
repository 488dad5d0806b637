using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Advert requests of the game. Nothing the bridge returns is relied on; only a reward action is called back.</summary>
public interface I广告桥
{
    void 请求_开始广告();
    void 请求_暂停广告();
    void 请求_结束广告();
    void 请求_休息广告();
    void 注册_奖励(Action 奖励);
}

/// <summary>The bridge the game talks to; the host may install another.</summary>
public static class 广告桥
{
    public static I广告桥 当前 { get; set; } = new 日志广告桥();
}

/// <summary>Shows no adverts: writes each request to the debug log.</summary>
public sealed class 日志广告桥 : I广告桥
{
    public void 请求_开始广告() => Log.Debug("advert requested: battle start");
    public void 请求_暂停广告() => Log.Debug("advert requested: pause");
    public void 请求_结束广告() => Log.Debug("advert requested: battle end");
    public void 请求_休息广告() => Log.Debug("advert requested: play break");
    public void 注册_奖励(Action 奖励) => Log.Debug("advert reward action registered");
}
