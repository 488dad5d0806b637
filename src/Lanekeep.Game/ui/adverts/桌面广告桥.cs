using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The advertising bridge of the desktop game: it shows no third-party content and contacts nothing. Start,
/// pause, end-of-battle and play-break requests only reach the debug log. A rewarded request opens a small
/// in-game panel that counts down (real time, so a frozen game still counts) and then runs the reward once;
/// its cancel button closes it and runs nothing.
/// </summary>
public sealed class 桌面广告桥 : I广告桥
{
    /// <summary>Seconds the rewarded panel counts down before the reward.</summary>
    public float 奖励倒计时 = 5f;

    public void 请求_开始广告() => Log.Debug("advert (desktop): battle start — nothing shown");
    public void 请求_暂停广告() => Log.Debug("advert (desktop): pause — nothing shown");
    public void 请求_结束广告() => Log.Debug("advert (desktop): battle end — nothing shown");
    public void 请求_休息广告() => Log.Debug("advert (desktop): play break — nothing shown");

    public void 注册_奖励(Action 奖励)
    {
        ArgumentNullException.ThrowIfNull(奖励);
        var world = World.Current;
        if (world == null) { Log.Debug("advert (desktop): reward requested with no running game — ignored"); return; }
        // One reward at a time: a second request while the panel counts would pay out twice for one wait.
        if (world.FindAll<Data_奖励面板>().Any(p => p.IsAlive()))
        {
            Log.Debug("advert (desktop): a reward is already counting down — request ignored");
            return;
        }
        Log.Debug($"advert (desktop): reward in {奖励倒计时} s unless cancelled");
        Data_奖励面板.打开(奖励, 奖励倒计时);
    }
}
