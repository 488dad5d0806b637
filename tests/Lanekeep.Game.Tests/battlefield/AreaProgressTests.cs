using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

/// <summary>Each area keeps its own progress; a won level 15 opens the next area.</summary>
public class AreaProgressTests : BattlefieldFixture
{
    /// <summary>A spawner keyed as an area's battle sets it up, with one enemy per wave.</summary>
    private Data_刷怪器 AreaSpawner(战区 area, int level)
    {
        Prefs.SetInt(area.选择键, level);
        var s = new GameObject("刷怪器").AddComponent<Data_刷怪器>();
        var p = new GameObject("点");
        p.Transform.Position = new Vector3(10, 0, 0);
        s.位置_刷怪点配置.Add(p.Transform);
        s.物体_敌人1 = EnemyTemplate();
        s.数量1.AddRange(Enumerable.Repeat(1, level));
        s.刷怪时间_敌人1.AddRange(Enumerable.Repeat(0f, level));
        s.波数_每波时间.AddRange(Enumerable.Repeat(1f, level));
        s.波数_时间 = 0;
        s.键_选择关卡 = area.选择键;
        s.键_开放关卡 = area.开放键;
        s.键_下一区开放 = area.下一个?.开放键;
        return s;
    }

    private void Win(Data_刷怪器 s)
    {
        for (int i = 0; i < 60 * 120 && s.未胜利; i++)
        {
            foreach (var e in LivingEnemies().ToList()) W.Destroy(e.GameObject);
            W.Tick(Frame);
        }
        Assert.False(s.未胜利);
    }

    [Theory]
    // area won, level, the next area's stored open count before → after (0: still missing)
    [InlineData("草坪", 15, null, 1)]
    [InlineData("草坪", 14, null, 0)]   // only the last level opens the next area
    [InlineData("沙丘", 15, null, 1)]
    [InlineData("沙丘", 15, 4, 4)]      // progress already made there stays
    [InlineData("雪原", 15, null, null)] // the last area opens nothing
    public void A_won_last_level_opens_the_next_area(string id, int level, int? before, int? after)
    {
        var area = 战区.按编号(id)!;
        var next = area.下一个;
        if (before is int b) Prefs.SetInt(next!.开放键, b);
        if (area != 战区.草坪) Prefs.SetInt("UnlockLevel", 16);
        var s = AreaSpawner(area, level);
        Win(s);

        if (next != null) Assert.Equal(after, Prefs.HasKey(next.开放键) ? Prefs.GetInt(next.开放键) : 0);
        else Assert.Null(after);
        Assert.Equal(level + 1, Prefs.GetInt(area.开放键));
        // A battle elsewhere never touches the lawn's keys.
        if (area != 战区.草坪) Assert.Equal(16, Prefs.GetInt("UnlockLevel"));
        if (area != 战区.草坪) Assert.False(Prefs.HasKey("EnemyNum"));
    }

    [Fact]
    public void Next_level_in_an_area_raises_that_area_s_level_and_reloads_its_battle()
    {
        int builds = 0;
        W.RegisterScene(战区.雪原.场景名, _ => builds++);
        W.LoadScene(战区.雪原.场景名);
        Prefs.SetInt("EnemyNum", 9);
        Prefs.SetInt(战区.雪原.选择键, 4);
        new GameObject("UI").AddComponent<Manager_UI管理器>().事件_下一关();
        Run(1);
        Assert.Equal((5, 9), (Prefs.GetInt(战区.雪原.选择键), Prefs.GetInt("EnemyNum")));
        Assert.Equal(2, builds);
        Assert.Equal(战区.雪原.场景名, W.ActiveSceneName);
    }
}
