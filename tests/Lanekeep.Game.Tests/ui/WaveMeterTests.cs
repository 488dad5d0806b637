using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Tests.battlefield;

namespace Lanekeep.Game.Tests.ui;

public class WaveMeterTests : BattlefieldFixture
{
    /// <summary>A spawner of <paramref name="waves"/> waves of two enemies each, 10 s apart, with the given huge waves.</summary>
    private (Data_刷怪器 s, Data_UI_波次进度 meter) Battle(int waves, params int[] huge)
    {
        Prefs.SetInt("EnemyNum", waves);
        var s = new GameObject("刷怪器").AddComponent<Data_刷怪器>();
        var p = new GameObject("点");
        p.Transform.Position = new Vector3(10, 0, 0);
        s.位置_刷怪点配置.Add(p.Transform);
        s.物体_敌人1 = EnemyTemplate();
        for (int w = 1; w <= 15; w++)
        {
            s.数量1.Add(2);
            s.刷怪时间_敌人1.Add(1f);
            s.波数_每波时间.Add(10f);
            s.时间点_一大波攻势.Add(huge.Contains(w));
            s.时间点_最后一波.Add(w == 15);
        }
        s.波数_时间 = 10;
        var canvas = UiBuild.Canvas("UI");
        return (s, Data_UI_波次进度.创建(canvas.Transform, s));
    }

    [Fact]
    public void The_title_follows_the_wave_and_the_chosen_language()
    {
        W.Assets.Add(游戏文字.资源名, new Dictionary<string, Dictionary<string, string>>
        {
            ["进度_波数"] = new() { ["zh"] = "第 {0} / {1} 波", ["en"] = "Wave {0} of {1}" },
        });
        var (s, meter) = Battle(3);
        W.Tick(Frame);
        Assert.Equal("第 0 / 3 波", meter.UI_标题!.Text);
        for (int i = 0; i < 60 * 12 && s.波数 < 1; i++) W.Tick(Frame);
        Assert.Equal("第 1 / 3 波", meter.UI_标题.Text);
        Prefs.SetInt(游戏文字.设置_英语, 1);
        W.Tick(Frame);
        Assert.Equal("Wave 1 of 3", meter.UI_标题.Text);
    }

    [Fact]
    public void The_meter_fills_from_the_first_wave_to_the_last_and_calls_out_the_marked_waves()
    {
        var (s, meter) = Battle(3, 2);
        var banners = new List<(int wave, string key)>();
        float highest = 0;
        for (int i = 0; i < 60 * 120 && s.未胜利; i++)
        {
            W.Tick(Frame);
            Assert.True(meter.进度 >= highest - 1e-5f, "the meter never goes back");
            highest = meter.进度;
            if (meter.当前横幅 is { } b && (banners.Count == 0 || banners[^1].key != b)) banners.Add((s.波数, b));
            if (s.波数 == 0) Assert.Equal(0, meter.进度);
            // Enemies fall as soon as they come, so the waves follow at their own pace.
            foreach (var e in LivingEnemies().ToList()) W.Destroy(e.GameObject);
        }
        Assert.False(s.未胜利);
        Assert.Equal(1, meter.进度, 3);
        // Each call comes during the wave before the marked one, not after it has started.
        Assert.Equal(new[] { (1, "进度_一大波"), (2, "进度_最后一波") }, banners);
    }

    [Theory]
    [InlineData(1, new int[0], new string[0])]                              // a single wave is no final wave
    [InlineData(2, new[] { 2 }, new[] { "进度_一大波", "进度_最后一波" })]    // both, one after the other
    [InlineData(2, new[] { 1 }, new[] { "进度_一大波", "进度_最后一波" })]    // a huge first wave too
    public void Calls_for_short_battles(int waves, int[] huge, string[] expected)
    {
        var (_, meter) = Battle(waves, huge);
        var seen = new List<string>();
        // A call queued behind another still shows, even once the field is clear.
        for (int i = 0; i < 60 * 90; i++)
        {
            W.Tick(Frame);
            if (meter.当前横幅 is { } b && (seen.Count == 0 || seen[^1] != b)) seen.Add(b);
            foreach (var e in LivingEnemies().ToList()) W.Destroy(e.GameObject);
        }
        Assert.Equal(expected, seen);
    }
}
