/*
 * Checks the desktop advert bridge, which merely logs plain requests but answers a reward request
 * with a panel that counts down before it pays. The constructor installs the bridge with a wait of
 * five seconds and builds a canvas for the panel. Tests then move time with RunSeconds and watch
 * _paid, or the unlocked level when the request comes from the menu.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class DesktopBridgeTests : MenuFixture
{
    private readonly 桌面广告桥 _bridge = new() { 奖励倒计时 = 5f };
    private int _paid;

    public DesktopBridgeTests()
    {
        广告桥.当前 = _bridge;
        UiBuild.Canvas("scene");
    }

    /// <summary>
    /// SingleOrDefault gives null when no panel is alive and throws when there are two, so a
    /// duplicate panel fails the test.
    /// </summary>
    private Data_奖励面板? Panel => W.FindAll<Data_奖励面板>().SingleOrDefault(p => p.IsAlive());

    [Fact]
    public void Plain_requests_log_at_debug_and_show_nothing()
    {
        using var log = Log.Capture();
        int roots = W.Roots.Count;
        _bridge.请求_开始广告();
        _bridge.请求_暂停广告();
        _bridge.请求_结束广告();
        _bridge.请求_休息广告();
        Run(2);
        Assert.Equal(roots, W.Roots.Count);
        Assert.Equal(4, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Debug, e.Level));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // a frozen game (play break) still counts down: the panel runs on real time
    public void The_reward_runs_once_when_the_countdown_ends(float timeScale)
    {
        _bridge.注册_奖励(() => _paid++);
        W.Clock.TimeScale = timeScale;
        var panel = Panel!;
        RunSeconds(1.2f);
        // After 1.2 s there are 3.8 s left, which the panel rounds up to 4.
        Assert.Contains("4", panel.UI_文字!.Text);
        // 1.2 + 3.6 = 4.8 s is just short of the five; the next 0.3 s goes past it.
        RunSeconds(3.6f);
        Assert.Equal(0, _paid);
        RunSeconds(0.3f);
        Assert.Equal(1, _paid);
        RunSeconds(6f);
        Assert.Equal(1, _paid);
        Assert.Null(Panel);
    }

    [Fact]
    public void Cancelling_pays_nothing_and_a_second_request_while_counting_is_ignored()
    {
        _bridge.注册_奖励(() => _paid++);
        _bridge.注册_奖励(() => _paid += 10);
        Assert.Single(W.FindAll<Data_奖励面板>());
        RunSeconds(2f);
        Tap(Panel!.GameObject.Transform.FindDeep("取消")!.GameObject);
        // 2 + 8 s is well beyond the countdown, so a cancelled request that kept counting would
        // have paid by now.
        RunSeconds(8f);
        Assert.Equal(0, _paid);
        Assert.Null(Panel);
        // After a cancel the next request counts afresh.
        _bridge.注册_奖励(() => _paid++);
        RunSeconds(5.2f);
        Assert.Equal(1, _paid);
    }

    [Fact]
    public void The_bonus_button_of_the_menu_opens_one_more_level_after_the_wait()
    {
        W.LoadScene(主菜单.名字);
        Run(2);
        Assert.Equal(1, Prefs.GetInt("UnlockLevel"));
        Tap(Object($"{面板}/额外关卡"));
        Tap(Object($"{面板}/额外关卡"));   // the panel covers the button: no second reward
        RunSeconds(5.5f);
        // Two taps raise the level by one, and the lock still on level 3 confirms it.
        Assert.Equal(2, Prefs.GetInt("UnlockLevel"));
        Assert.False(Object($"{面板}/关卡2/锁").ActiveSelf);
        Assert.True(Object($"{面板}/关卡3/锁").ActiveSelf);
    }
}
