using Lanekeep.Engine;
using Lanekeep.Game;

namespace Lanekeep.Game.Tests.autoplay;

public class AutoplayTests : BattleFixture
{
    [Fact]
    public void The_built_in_player_wins_level_one_through_the_pointer()
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        W.Assets.Add(LaunchOptions.AssetName, new LaunchOptions { Headless = true, Autoplay = true });
        Prefs.SetInt("EnemyNum", 1);
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(战斗.名字);
        for (int i = 0; i < 60 * 240 && W.Result == "none"; i++)
        {
            W.Input.BeginFrame();
            W.Tick(Frame);
        }
        Assert.Equal("victory", W.Result);
        Assert.Equal(0, W.ErrorCount);
        Assert.Equal(1, W.SummaryExtras["wavesSpawned"]);
        Assert.True((int)W.SummaryExtras["enemiesKilled"]! >= 2);
        Assert.Equal(1, Prefs.GetInt("UnlockLevel"));
    }
}
