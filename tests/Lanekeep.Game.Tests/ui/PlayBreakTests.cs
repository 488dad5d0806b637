/*
 * Checks the break that freezes the game after a stretch of play and asks for an advert. Each test
 * creates a TimeGame with a short target, or a scene that does so, and ticks the world past it,
 * reading the time scale, the break panel and the number of adverts asked for. The count of played
 * time outlives a scene, while the panel has to show again in the next one.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class PlayBreakTests : MenuFixture
{
    private readonly 记录广告桥 _ads = new();

    public PlayBreakTests() => 广告桥.当前 = _ads;

    private TimeGame Break(float target)
    {
        var tg = TimeGame.创建(target);
        return tg;
    }

    [Fact]
    public void Play_freezes_at_the_target_time_and_resumes_only_on_OK()
    {
        var tg = Break(2f);
        // 1.9 seconds stay under the target of 2, and the further 0.2 below pass it.
        RunSeconds(1.9f);
        Assert.Equal(1f, W.Clock.TimeScale);
        Assert.False(tg.Puse!.ActiveSelf);
        RunSeconds(0.2f);
        Assert.Equal(0f, W.Clock.TimeScale);
        Assert.True(tg.Puse.ActiveSelf);
        Assert.Equal(1, _ads.休息);

        float frozenAt = W.Clock.Time;
        RunSeconds(30f);
        Assert.Equal(frozenAt, W.Clock.Time);   // a frozen break is no play time
        // Thirty seconds of frozen ticks must not ask for another advert.
        Assert.Equal(1, _ads.休息);

        Tap(tg.Puse.Transform.FindDeep("OK")!.GameObject);
        Assert.Equal(1f, W.Clock.TimeScale);
        Assert.False(tg.Puse.ActiveSelf);
        // OK starts the count from zero: 1.8 seconds stay below 2, and 0.3 more pass it.
        RunSeconds(1.8f);
        Assert.Equal(1f, W.Clock.TimeScale);
        RunSeconds(0.3f);
        Assert.Equal(0f, W.Clock.TimeScale);
        Assert.Equal(2, _ads.休息);
    }

    [Fact]
    public void A_pause_of_the_game_speed_still_counts_as_play()
    {
        var gm = new GameObject("GameManager").AddComponent<Manager_游戏管理器>();
        gm.游戏属性_游戏速度 = 0;
        Break(3f);
        RunSeconds(3.1f);
        Assert.Equal(0f, W.Clock.TimeScale);
        // The manager is held in a static, which would carry over into later tests.
        Manager_游戏管理器.GetManager = null;
    }

    [Fact]
    public void The_count_goes_on_across_scenes_and_a_showing_break_stays_answerable()
    {
        W.RegisterScene("a", _ => Break(10f));
        W.LoadScene("a");
        RunSeconds(6f);
        W.LoadScene("a");   // a restart of the level
        Run(1);
        // 6 and 4.2 seconds make 10.2, past the target of 10 only if the reload kept the count.
        RunSeconds(4.2f);
        Assert.Equal(0f, W.Clock.TimeScale);

        W.LoadScene("a");   // the scene changed while the break was showing
        Run(1);
        var tg = W.FindAll<TimeGame>().Single();
        Assert.True(tg.Puse!.ActiveSelf);
        Assert.Equal(0f, W.Clock.TimeScale);
        tg.OKButton();
        Run(1);
        Assert.Equal(1f, W.Clock.TimeScale);
    }

    [Fact]
    public void No_target_time_means_no_break()
    {
        Break(0f);
        // A target of zero turns the break off; it does not count as reached at once.
        RunSeconds(5f);
        Assert.Equal(1f, W.Clock.TimeScale);
        Assert.Equal(0, _ads.休息);
    }

    [Fact]
    public void The_menu_puts_in_a_break_of_45_minutes()
    {
        W.LoadScene(主菜单.名字);
        var tg = W.FindAll<TimeGame>().Single();
        Assert.Equal(45 * 60f, tg.TargetTime);
        Assert.False(tg.Puse!.ActiveSelf);
    }
}
