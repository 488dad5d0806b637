/*
 * Plays whole battles with no human input and checks how they end. Both tests load the shipped
 * content, add launch options with Autoplay set, choose a level through the EnemyNum preference
 * and only then load the battle scene. The battle then advances one fixed frame at a time, with
 * Input.BeginFrame ahead of each Tick.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.autoplay;

public class AutoplayTests : BattleFixture
{
    /// <summary>Where every unit stands after a stretch of a played battle, as text.</summary>
    private string Play(ulong seed, int frames)
    {
        // The stream is seeded before the scene is loaded, so random draws made while it is built
        // repeat as well.
        GameRandom.Seed(seed);
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(战斗.名字);
        for (int i = 0; i < frames; i++)
        {
            W.Input.BeginFrame();
            W.Tick(Frame);
        }
        return string.Join(";", W.FindAll<Data_单位主属性>().Select(u => $"{u.属性_名字}@{u.Transform.Position.X:0.0000},{u.抗性_生命值:0.00}"));
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle()
    {
        LoadContent();
        W.Assets.Add(LaunchOptions.AssetName, new LaunchOptions { Headless = true, Autoplay = true });
        Prefs.SetInt("EnemyNum", 2);
        string a = Play(99, 60 * 90);
        // Play replaces the scene but not the preferences, so anything the first battle saved is
        // wiped and the level chosen again.
        Prefs.DeleteAll();
        Prefs.SetInt("EnemyNum", 2);
        string b = Play(99, 60 * 90);
        // Two empty strings would be equal too; finding an enemy's name shows that the battle
        // really ran.
        Assert.Contains("Drubb", a);
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(0, 0)]
    // A window takes its saved size a frame after the start, when the first picks may be planned already.
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_built_in_player_wins_level_one_through_the_pointer(int resizeToWidth, int resizeToHeight)
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        W.Assets.Add(LaunchOptions.AssetName, new LaunchOptions { Headless = true, Autoplay = true });
        Prefs.SetInt("EnemyNum", 1);
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(战斗.名字);
        // At most 14400 frames, 240 seconds of game time; a battle still undecided then fails on
        // the result.
        for (int i = 0; i < 60 * 240 && W.Result == "none"; i++)
        {
            if (i == 2 && resizeToWidth > 0) W.ScreenSize = new System.Numerics.Vector2(resizeToWidth, resizeToHeight);
            W.Input.BeginFrame();
            W.Tick(Frame);
        }
        Assert.Equal("victory", W.Result);
        Assert.Equal(0, W.ErrorCount);
        Assert.Equal(1, W.SummaryExtras["wavesSpawned"]);
        Assert.True((int)W.SummaryExtras["enemiesKilled"]! >= 2);
        Assert.Equal(2, Prefs.GetInt("UnlockLevel"));   // level 1 won: level 2 opens
    }
}
