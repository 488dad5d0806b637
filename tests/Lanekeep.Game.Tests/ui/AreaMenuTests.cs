/*
 * Checks the level menu's areas against stored progress, both from an old preferences file and
 * with an area opened. The constructor registers, for the areas after the first, scenes that only
 * note their name in _battles, so a test can see which battle was started without running one. The
 * menu takes its state from Prefs, so the tests set the preferences first, then load the menu
 * scene and let it run before looking at objects by path.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>The three areas on the level menu: their tabs, their own stored progress, and old files.</summary>
public class AreaMenuTests : MenuFixture
{
    private readonly List<string> _battles = new();

    public AreaMenuTests()
    {
        foreach (var area in 战区.全部.Skip(1))
            W.RegisterScene(area.场景名, w => _battles.Add(w.ActiveSceneName));
    }

    /// <summary>
    /// ActiveSelf is the lock's own flag, so the answer holds even while the area's group is hidden
    /// behind another tab.
    /// </summary>
    private bool Covered(string group, int level) => Object($"{面板}/{group}关卡{level}/锁").ActiveSelf;
    /// <summary>
    /// The lawn's levels hang directly under the panel, the others under a child named after the
    /// area: 关卡3 against 沙丘/关卡3.
    /// </summary>
    private static string Group(战区 a) => a == 战区.草坪 ? "" : a.编号 + "/";

    [Fact]
    public void An_old_preferences_file_keeps_its_lawn_progress_and_the_new_areas_start_closed()
    {
        // Written by the game before it had areas.
        var dir = Directory.CreateTempSubdirectory("lanekeep-old-prefs").FullName;
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, """
            {
              "EnemyNum": {"int": 6},
              "UnlockLevel": {"int": 7},
              "设置_英语": {"int": 0},
              "设置_音效": {"float": 0.5}
            }
            """);
        try
        {
            // The store is swapped before the menu loads, so the menu reads this file.
            Prefs.Current = new PrefsStore(file);
            W.LoadScene(主菜单.名字);
            Run(2);
            // With UnlockLevel 7, levels 1 to 7 are uncovered and 8 to 15 covered.
            Assert.Equal(Enumerable.Range(1, 15).Select(l => l > 7), Enumerable.Range(1, 15).Select(l => Covered("", l)));
            Assert.False(Object($"{面板}/未开放").ActiveSelf);
            foreach (var area in 战区.全部.Skip(1))
            {
                Assert.All(Enumerable.Range(1, 15), l => Assert.True(Covered(Group(area), l)));
                Assert.False(area.已开放);
            }

            Tap(Object($"{面板}/战区_沙丘"));
            Assert.True(Object($"{面板}/未开放").ActiveSelf);
            Assert.False(Object($"{面板}/关卡1").ActiveSelf);
            Assert.True(Object($"{面板}/沙丘/关卡1").ActiveSelf);
            Assert.False(Get<UiButton>($"{面板}/额外关卡").Interactable);

            Assert.True(Prefs.Save());
            // A second store reads the file again, so the values checked are those on disk and not
            // those in memory.
            var after = new PrefsStore(file);
            Assert.Equal((7, 6, 0.5f), (after.GetInt("UnlockLevel"), after.GetInt("EnemyNum"), after.GetFloat("设置_音效")));
            // Looking at a closed area writes nothing for it.
            Assert.False(after.HasKey(战区.沙丘.开放键));
            Assert.False(after.HasKey(战区.雪原.开放键));
        }
        finally
        {
            // Prefs.Current is static: left alone, it would carry this file's store into later
            // tests after its directory is gone.
            Prefs.Current = PrefsStore.InMemory();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_open_area_chooses_its_own_level_and_opens_its_own_battle()
    {
        // The lawn's 16 and the dunes' 3 differ on purpose: if the menu mixed them up, the dunes'
        // fourth level would be uncovered.
        Prefs.SetInt("UnlockLevel", 16);
        Prefs.SetInt("EnemyNum", 15);
        Prefs.SetInt(战区.沙丘.开放键, 3);
        W.LoadScene(主菜单.名字);
        Run(2);
        Tap(Object($"{面板}/战区_沙丘"));
        Assert.False(Object($"{面板}/未开放").ActiveSelf);
        Assert.Equal(new[] { false, false, false, true }, Enumerable.Range(1, 4).Select(l => Covered("沙丘/", l)));

        Tap(Object($"{面板}/沙丘/关卡3/按钮"));
        Run(1);
        Assert.Equal(3, Prefs.GetInt(战区.沙丘.选择键));
        Assert.Equal(15, Prefs.GetInt("EnemyNum")); // the lawn's choice stays
        Assert.Equal(new[] { 战区.沙丘.场景名 }, _battles);

        // Back on the menu it opens on the area last looked at.
        W.LoadScene(主菜单.名字);
        Run(2);
        Assert.True(Object($"{面板}/沙丘/关卡1").ActiveSelf);
        Assert.False(Object($"{面板}/关卡1").ActiveSelf);
    }
}
