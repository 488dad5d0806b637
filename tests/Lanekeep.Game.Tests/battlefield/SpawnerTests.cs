/*
 * Checks the wave spawner from its first countdown to victory, along with the field borders that
 * end a battle or clear strays. Spawner stores the wave count in Prefs and fills the per-wave
 * lists of one enemy kind before the first tick; tests then advance time with TimeUntil, Seconds
 * or Run and clear the field with KillAll. The wave number, the remaining counts and the countdown
 * are read, and sometimes set, directly on the component. Its count list is live: an entry drops
 * as enemies of that wave appear.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

public class SpawnerTests : BattlefieldFixture
{
    private readonly GameObject _enemy;

    public SpawnerTests() => _enemy = EnemyTemplate();

    /// <summary>A spawner with spawn points at y = 0, 10, 20 … and one kind whose lists cover every wave.</summary>
    private Data_刷怪器 Spawner(int enemyNum, int[] counts, float[] intervals, float[] pauses, int points = 3, float firstWave = 40)
    {
        // Doubles as the number of waves and the number of the level being won. It is read no
        // earlier than the first tick, which is why a test can delete the key after this method
        // returns.
        Prefs.SetInt("EnemyNum", enemyNum);
        var go = new GameObject("刷怪器");
        var s = go.AddComponent<Data_刷怪器>();
        for (int i = 0; i < points; i++)
        {
            var p = new GameObject($"点{i}");
            p.Transform.Position = new Vector3(10, 10 * i, 0);
            s.位置_刷怪点配置.Add(p.Transform);
        }
        s.物体_敌人1 = _enemy;
        s.数量1.AddRange(counts);
        s.刷怪时间_敌人1.AddRange(intervals);
        // One entry fewer than there are waves, since a pause lies between two waves; the wait
        // before the first wave is the separate value below.
        s.波数_每波时间.AddRange(pauses);
        s.波数_时间 = firstWave;
        return s;
    }

    private static float[] Same(int n, float v) => Enumerable.Repeat(v, n).ToArray();
    private static int[] Same(int n, int v) => Enumerable.Repeat(v, n).ToArray();

    /// <summary>
    /// Returns the world time used, 0 if the condition already holds. Reaching the limit does not
    /// throw, so the caller's own check has to notice it.
    /// </summary>
    private float TimeUntil(Func<bool> done, float limit, float dt = Frame)
    {
        float t = 0;
        while (!done() && t < limit) { W.Tick(dt); t += dt; }
        return t;
    }

    private void KillAll()
    {
        // Copies the list first so that destroying enemies cannot disturb the enumeration.
        foreach (var e in LivingEnemies().ToList()) W.Destroy(e.GameObject);
    }

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(2f, 20f)]
    public void First_wave_comes_after_forty_seconds_of_game_time(float speed, float expected)
    {
        GM.游戏属性_游戏速度 = speed;
        var s = Spawner(3, Same(3, 1), Same(3, 0f), Same(2, 10f));
        // Time is counted in world seconds, so at speed 2 the 40 s of game time pass in 20.
        float t = TimeUntil(() => s.波数 == 1, 100);
        Assert.Equal(expected, t, 0.05);
    }

    [Fact]
    public void A_stopped_game_sends_no_wave()
    {
        GM.游戏属性_游戏速度 = 0;
        var s = Spawner(3, Same(3, 1), Same(3, 0f), Same(2, 10f), firstWave: 1);
        Seconds(30);
        Assert.Equal(0, s.波数);
    }

    [Fact]
    public void Each_kind_spawns_one_interval_after_the_wave_starts_then_one_per_interval()
    {
        var s = Spawner(1, new[] { 3 }, new[] { 2f }, Array.Empty<float>(), firstWave: 0);
        Run(2); // the wave starts
        Assert.Equal(1, s.波数);
        var times = new List<float>();
        float t = 0;
        int seen = 0;
        while (t < 10)
        {
            W.Tick(Frame);
            t += Frame;
            int n = W.FindAll<Data_单位主属性>().Count();
            // Notes a time only when the total rises. Two enemies in one frame would give a single
            // entry and fail the count of three.
            if (n > seen) { times.Add(t); seen = n; }
        }
        Assert.Equal(3, times.Count);
        Assert.Equal(2, times[0], 0.05);
        Assert.Equal(4, times[1], 0.05);
        Assert.Equal(6, times[2], 0.05);
    }

    [Theory]
    [InlineData(false, 1f)]   // field clear: hastened to a second
    [InlineData(true, 30f)]   // an enemy able to attack holds the full pause
    public void A_cleared_field_brings_the_next_wave_within_a_second(bool keepOneAlive, float expected)
    {
        var s = Spawner(3, Same(3, 1), Same(3, 0f), new[] { 5f, 30f }, firstWave: 0);
        // Both enemies stay alive until wave two is out, so the 30 s pause before wave three has
        // just begun when the field is thinned.
        TimeUntil(() => LivingEnemies().Count() == 2, 60); // the first two waves' enemies
        Assert.Equal(2, s.波数);
        var all = LivingEnemies().ToList();
        W.Destroy(all[0].GameObject);
        if (!keepOneAlive) W.Destroy(all[1].GameObject);
        float t = TimeUntil(() => s.波数 == 3, 60);
        Assert.Equal(expected, t, 0.1);
    }

    [Theory]
    // wave, enemies alive, of them unable to attack → next wave hastened
    [InlineData(3, 0, 0, true)]
    [InlineData(3, 1, 0, false)]
    [InlineData(9, 1, 0, false)]
    [InlineData(12, 1, 0, true)]   // from wave 10 on one enemy is not enough
    [InlineData(12, 2, 0, false)]
    [InlineData(12, 2, 1, true)]
    [InlineData(3, 1, 1, true)]    // a disarmed enemy does not hold the wave back
    public void Enemies_needed_to_hold_the_next_wave_back_grow_every_ten_waves(int wave, int alive, int disarmed, bool hastened)
    {
        // Counts of zero make the spawner add nothing, leaving only the bodies placed below. Wave
        // and countdown are then set by hand after its start has run.
        var s = Spawner(15, Same(15, 0), Same(15, 0f), Same(14, 30f));
        Run(1);
        s.波数 = wave;
        s.波数_时间 = 30;
        for (int i = 0; i < alive; i++)
        {
            var e = Body(new Vector3(0, 0, 0), 2);
            e.状态_无法攻击 = i < disarmed;
        }
        // The record rebuilds its flags every frame only from attributes; 状态_无法攻击 stays as set.
        Run(2);
        // A hastened countdown is cut to a second or less, while an untouched one is still close
        // to 30. With wave 12, two alive and one disarmed, one able enemy is short of the two
        // needed.
        Assert.Equal(hastened, s.波数_时间 <= 1);
    }

    [Fact]
    public void Spawn_points_are_each_used_once_before_any_is_reused()
    {
        var s = Spawner(1, new[] { 8 }, new[] { 0f }, Array.Empty<float>(), points: 4, firstWave: 0);
        var order = new List<float>();
        var seen = new HashSet<Data_单位主属性>();
        for (int i = 0; i < 60; i++)
        {
            W.Tick(Frame);
            foreach (var e in W.FindAll<Data_单位主属性>())
                if (seen.Add(e)) order.Add(e.Transform.Position.Y);
        }
        Assert.Equal(8, order.Count);
        // Enemies appear 0.3 below their spawn point, so the points at 0, 10, 20 and 30 give these
        // heights.
        var points = new[] { -0.3f, 9.7f, 19.7f, 29.7f };
        foreach (var cycle in order.Chunk(4))
            Assert.Equal(points, cycle.Order().ToArray(), new FloatEq());
        Assert.All(W.FindAll<Data_单位主属性>(), e => Assert.Contains(e.Transform.Position.X, new[] { 10f, 11f }));
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to guarantee it.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void Victory_comes_once_after_the_last_wave_and_the_last_enemy()
    {
        // Level 2 is the highest open level, so winning it opens level 3.
        Prefs.SetInt("UnlockLevel", 2);
        var panel = new GameObject("WinPanl");
        panel.SetActive(false);
        var s = Spawner(2, new[] { 1, 2 }, new[] { 0f, 3f }, new[] { 5f }, firstWave: 0);
        s.WinPanl = panel;
        using var log = Log.Capture();

        // One of the last wave's two enemies is still to come, with a 3 s interval, so the one
        // second waited below ends before it appears.
        TimeUntil(() => s.波数 == 2 && s.数量1[1] == 1, 60);
        KillAll(); // between the two enemies of the last wave: not yet
        Seconds(1);
        Assert.False(panel.ActiveSelf);
        TimeUntil(() => s.数量1[1] == 0, 10);
        Seconds(1);
        Assert.False(panel.ActiveSelf); // the last enemy is still on the field
        KillAll();
        Run(3);
        Assert.True(panel.ActiveSelf);
        // Ten more seconds with the victory condition still met would reveal a second log entry or
        // a second advertisement.
        Seconds(10);
        Assert.Equal(new[] { "Win" }, log.At(LogLevel.Info).ToArray());
        Assert.Equal(3, Prefs.GetInt("UnlockLevel"));
        Assert.Equal(1, Ads.结束广告);
        Assert.Equal("victory", W.Result);
        Assert.False(s.未胜利);
        // One enemy from the first wave and two from the second make three.
        Assert.Equal(3, GM.Obj总单位集.Count(u => !u.IsAlive())); // destroyed entries stay and read as absent
    }

    /// <summary>
    /// The expected value is the larger of the open level and the won level plus one: 10 against 2
    /// stays 10, while 2 against 6 becomes 6.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 10)]  // replaying an early level opens nothing new
    [InlineData(3, 3, 4)]    // the highest open level opens the next
    [InlineData(4, 3, 4)]
    [InlineData(0, 1, 2)]
    [InlineData(2, 5, 6)]    // a level past the open ones (an edited file) opens only the one after it
    public void A_victory_opens_at_most_the_level_after_the_won_one(int open, int won, int expected)
    {
        // A preferences file as earlier builds wrote it, read back from disk.
        string dir = Directory.CreateTempSubdirectory("lanekeep-prefs").FullName;
        string file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, $"{{\n  \"EnemyNum\": {{\"int\": {won}}},\n  \"UnlockLevel\": {{\"int\": {open}}}\n}}\n");
        try
        {
            // Has to come before Spawner, which writes its wave count to the current store.
            Prefs.Current = new PrefsStore(file);
            var s = Spawner(won, Same(won, 1), Same(won, 0f), Same(won, 1f), firstWave: 0);
            // Clearing the field before every tick lets the waves follow quickly; the cap of 3600
            // ticks stops a battle that is not won.
            for (int i = 0; i < 60 * 60 && s.未胜利; i++) { KillAll(); W.Tick(Frame); }
            Assert.False(s.未胜利);
            Assert.True(Prefs.Save());
            // Reads through a new store so that the value comes from the disk and not from memory.
            Assert.Equal(expected, new PrefsStore(file).GetInt("UnlockLevel"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_disarmed_enemy_still_prevents_victory()
    {
        var s = Spawner(1, new[] { 1 }, new[] { 0f }, Array.Empty<float>(), firstWave: 0);
        TimeUntil(() => LivingEnemies().Any(), 10);
        // A disarmed enemy no longer holds back the next wave, but victory still requires it to be
        // gone.
        LivingEnemies().Single().状态_无法攻击 = true;
        Seconds(3);
        Assert.True(s.未胜利);
        KillAll();
        Seconds(1);
        Assert.False(s.未胜利);
    }

    [Fact]
    public void A_kind_with_a_count_of_zero_spawns_nothing()
    {
        var s = Spawner(2, new[] { 0, 1 }, new[] { 0f, 0f }, new[] { 3f }, firstWave: 0);
        Run(5);
        Assert.Equal(1, s.波数);
        Assert.Empty(LivingEnemies());
        // The empty first wave must still lead on to the second, whose single enemy shows that the
        // timetable did not stall.
        TimeUntil(() => s.波数 == 2, 10);
        Seconds(1);
        Assert.Single(LivingEnemies());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]   // no key: reads as 0
    public void No_stored_wave_count_means_no_waves_and_no_victory(int enemyNum)
    {
        var s = Spawner(enemyNum, Same(3, 1), Same(3, 0f), Same(2, 1f), firstWave: 0);
        // Removes the -1 that Spawner has just stored, before the first tick can read it.
        if (enemyNum < 0) Prefs.DeleteKey("EnemyNum");
        Seconds(60);
        Assert.Equal(0, s.波数);
        Assert.True(s.未胜利);
        Assert.Equal("none", W.Result);
    }

    [Fact]
    public void Without_spawn_points_the_spawner_removes_itself()
    {
        var s = Spawner(3, Same(3, 1), Same(3, 0f), Same(2, 1f), points: 0, firstWave: 0);
        Run(2);
        Assert.False(s.IsAlive());
    }

    [Fact]
    public void A_kind_without_a_template_is_skipped_and_does_not_stall_the_battle()
    {
        var s = Spawner(2, new[] { 1, 1 }, new[] { 0f, 0f }, new[] { 2f }, firstWave: 0);
        // The second kind gets counts and intervals but no template, so its three enemies per wave
        // can never appear. Victory must not wait for them.
        s.数量2.AddRange(new[] { 3, 3 });
        s.刷怪时间_敌人2.AddRange(new[] { 0f, 0f });
        Seconds(1);
        KillAll();
        TimeUntil(() => s.波数 == 2, 10);
        Seconds(1);
        KillAll();
        Seconds(2);
        Assert.False(s.未胜利);
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void A_stored_wave_count_beyond_the_timetable_ends_with_the_timetable()
    {
        var s = Spawner(20, Same(3, 1), Same(3, 0f), Same(2, 1f), firstWave: 0);
        for (int i = 0; i < 30 * 60 && s.未胜利; i++) { W.Tick(Frame); KillAll(); }
        // The lists cover three waves, so the stored 20 is cut to 3 and the battle can be won
        // without reading past their end.
        Assert.Equal(3, s.波数_上限);
        Assert.False(s.未胜利);
        Assert.Equal(0, W.ErrorCount);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Only_an_enemy_reaching_the_failure_border_loses_the_battle(int faction, bool lost)
    {
        战场布局.创建(W, null);
        var u = Body(new Vector3(-8, 战场布局.行Y[2] - 0.3f, 0), faction);
        // Both factions start at the same place with the same walker, so faction alone decides
        // whether reaching the border loses.
        u.GameObject.AddComponent<测试行走>();
        Seconds(2);
        Assert.Equal(lost, UI.失败);
        Assert.Equal(lost ? 1 : 0, UI.失败界面显示次数);
        Assert.Equal(lost ? 1 : 0, Ads.结束广告);
        Assert.Equal(lost ? "defeat" : "none", W.Result);
    }

    [Theory]
    [InlineData(单位_阵营.子弹阵营1, 1f)]
    [InlineData(单位_阵营.单位阵营2, 1f)]
    [InlineData(单位_阵营.单位阵营1, -1f)]
    public void Whatever_leaves_the_field_through_a_destroying_border_is_destroyed(单位_阵营 layer, float direction)
    {
        战场布局.创建(W, null);
        var go = new GameObject("stray") { Layer = (int)layer };
        go.Transform.Position = new Vector3(10 * direction, 0, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
        // The sign follows the side it starts on, and 1.5 s at 6 per second gives it 9 units of
        // travel. The object has a layer and a box but no unit record, so the border must work
        // without one.
        go.AddComponent<测试行走>().速度 = -6 * direction;
        Seconds(1.5f);
        Assert.False(go.IsAlive());
    }
}
