/*
 * Checks the path of a level timetable from JSON text to a spawner. 关卡数据.读取 turns text into a
 * level or into errors with a file and JSON path, 加载目录 registers a folder's levels in the assets,
 * and 应用 copies a level into a Data_刷怪器. The faulty inputs are small edits of one valid text, and
 * the last test plays the shipped timetable to its win.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

public class LevelDataTests : BattlefieldFixture
{
    /// <summary>
    /// Three waves need three entries in each per-wave list but only two pauses, one between each
    /// pair of waves. The theory below edits this text by exact match, so a change of spacing here
    /// would leave its replacements without effect.
    /// </summary>
    private const string Good = """
        { "waves": 3, "firstWaveDelay": 25,
          "kinds": [ { "template": "Drubb",   "counts": [1, 2, 3], "intervals": [5, 4, 3] },
                     { "template": "Pelgrum", "counts": [0, 1, 1], "intervals": [9, 9, 9] } ],
          "pauses": [20, 30], "hugeWaves": [false, false, true], "lastWaves": [false, false, true] }
        """;

    /// <summary>
    /// Gives back both results: the level, which is null when the text is refused, and the errors
    /// gathered on the way.
    /// </summary>
    private static (关卡数据? level, List<ContentError> errors) Read(string json)
    {
        var errors = new List<ContentError>();
        return (关卡数据.读取("test.json", json, errors), errors);
    }

    [Fact]
    public void The_standard_timetable_serves_all_fifteen_levels()
    {
        var path = Path.Combine(ContentPaths.Root, "levels", "standard.json");
        var (level, errors) = Read(File.ReadAllText(path));
        Assert.Empty(errors);
        Assert.NotNull(level);
        Assert.Equal("standard", level.名字);
        Assert.Equal(15, level.波数);
        Assert.Equal(new[] { "Drubb", "Pelgrum", "Voskel", "Ostrel", "Corvane", "Vorthag", "Thoskar", "Halvek", "Ulbric" }, level.敌人.Select(k => k.模板));
        // Adds up one wave over all kinds; w counts from 0, so Total(14) is the fifteenth wave.
        int Total(int w) => level.敌人.Sum(k => k.数量[w]);
        // The total of the first wave equals the first kind's count alone, so every other kind
        // must have 0 there.
        Assert.Equal(level.敌人[0].数量[0], Total(0));                   // the first wave is plain walkers only
        Assert.All(level.敌人, k => Assert.True(k.数量[14] > 0));        // the last one brings every kind
        // Sampling waves 1, 5, 10 and 15 shows overall growth without demanding that each wave be
        // larger than the one before.
        Assert.True(Total(14) > Total(9) && Total(9) > Total(4) && Total(4) > Total(0));
        Assert.True(level.首波时间 >= 30);
        Assert.True(level.一大波攻势[14] && level.最后一波[14]);
    }

    /// <summary>
    /// Each case gives the text to replace, its replacement, the expected error path and a part of
    /// the message. The last case is broken JSON, reported by line and not by path; its empty
    /// message part matches any text.
    /// </summary>
    [Theory]
    [InlineData("\"counts\": [1, 2, 3]", "\"counts\": [1, 2]", "$.kinds[0].counts", "too short: 2 entries, the level's 3 waves need 3")]
    [InlineData("\"intervals\": [9, 9, 9]", "\"intervals\": [9]", "$.kinds[1].intervals", "too short: 1 entries")]
    [InlineData("\"pauses\": [20, 30]", "\"pauses\": [20]", "$.pauses", "the level's 3 waves need 2")]
    [InlineData("\"hugeWaves\": [false, false, true]", "\"hugeWaves\": [true]", "$.hugeWaves", "too short")]
    [InlineData("\"counts\": [1, 2, 3]", "\"counts\": [1, -2, 3]", "$.kinds[0].counts[1]", "whole number of at least 0")]
    [InlineData("\"counts\": [1, 2, 3]", "\"counts\": [1, 2.5, 3]", "$.kinds[0].counts[1]", "whole number")]
    [InlineData("\"intervals\": [5, 4, 3]", "\"intervals\": [5, \"4\", 3]", "$.kinds[0].intervals[1]", "seconds")]
    [InlineData("\"counts\": [0, 1, 1]", "\"count\": [0, 1, 1]", "$.kinds[1].count", "unknown key")]
    [InlineData("\"counts\": [0, 1, 1]", "\"counts\": 3", "$.kinds[1].counts", "expected a list")]
    [InlineData("\"waves\": 3", "\"waves\": 0", "$.waves", "number of waves")]
    [InlineData("\"waves\": 3", "\"wave\": 3", "$.waves", "number of waves")]
    [InlineData("\"firstWaveDelay\": 25", "\"firstWaveDelay\": -1", "$.firstWaveDelay", "at least 0")]
    [InlineData("\"template\": \"Drubb\"", "\"template\": \"\"", "$.kinds[0].template", "template name")]
    [InlineData("\"pauses\": [20, 30]", "\"pauses\": [20, 30],", "line", "")]
    public void Faults_name_the_file_the_json_path_and_the_list_that_is_too_short(string from, string to, string path, string message)
    {
        var (level, errors) = Read(Good.Replace(from, to));
        Assert.Null(level);
        // Exactly one error must match the path, but others may stand beside it: renaming "counts"
        // to "count", for example, both adds an unknown key and removes a required one.
        var e = Assert.Single(errors, x => x.Path == path || path == "line" && x.Path.StartsWith("line "));
        Assert.Equal("test.json", e.File);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void More_than_ten_kinds_is_refused()
    {
        // Eleven is the smallest number over the limit. Each kind is valid by itself, and one wave
        // needs no pauses, so only the number of kinds is at fault.
        var kinds = string.Join(",", Enumerable.Repeat("""{ "template": "Drubb", "counts": [1], "intervals": [1] }""", 11));
        var (level, errors) = Read($$"""{ "waves": 1, "kinds": [{{kinds}}], "pauses": [] }""");
        Assert.Null(level);
        Assert.Contains(errors, e => e.Path == "$.kinds" && e.Message.Contains("1 to 10"));
    }

    [Fact]
    public void Loading_a_folder_registers_levels_and_reports_unknown_templates()
    {
        var dir = Directory.CreateTempSubdirectory("levels");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "lawn.json"), Good);
            // With no pauses for three waves this file is refused, while its neighbour in the same
            // folder must still load.
            File.WriteAllText(Path.Combine(dir.FullName, "broken.json"), Good.Replace("[20, 30]", "[]"));
            // Only Drubb is registered. The unknown Pelgrum is reported as an error but does not
            // keep the lawn level from loading.
            W.Assets.Add("Drubb", EnemyTemplate("Drubb"));
            var errors = new List<ContentError>();
            关卡数据.加载目录(W, dir.FullName, errors);
            Assert.NotNull(W.Assets.Load<关卡数据>("lawn"));
            Assert.Null(W.Assets.Load<关卡数据>("broken"));
            Assert.Contains(errors, e => e.File == "broken.json" && e.Path == "$.pauses");
            Assert.Contains(errors, e => e.File == "lawn.json" && e.Path == "$.kinds[1].template" && e.Message.Contains("Pelgrum"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_level_fills_the_spawner_and_skips_kinds_without_templates()
    {
        var drubb = EnemyTemplate("Drubb");
        W.Assets.Add("Drubb", drubb);
        var (level, _) = Read(Good);
        var s = new GameObject("s").AddComponent<Data_刷怪器>();
        // The level has just two kinds, so an entry in the fifth list can only disappear if
        // applying a level clears the unused lists.
        s.数量5.Add(9); // whatever was there before goes
        level!.应用(s, W);
        Assert.Same(drubb, s.物体_敌人1);
        // Pelgrum has no template in the assets, so its slot stays null, yet its intervals are
        // still copied, as the check on the second list shows.
        Assert.Null(s.物体_敌人2);
        Assert.Equal(new[] { 1, 2, 3 }, s.数量1);
        Assert.Equal(new[] { 9f, 9f, 9f }, s.刷怪时间_敌人2);
        Assert.Empty(s.数量5);
        Assert.Equal(new[] { 20f, 30f }, s.波数_每波时间);
        Assert.Equal(25, s.波数_时间);
        Assert.Equal(new[] { false, false, true }, s.时间点_一大波攻势);
    }

    [Fact]
    public void Level_one_of_the_standard_lawn_starts_after_its_delay_and_can_be_won()
    {
        // Every kind named by the standard timetable needs a template, or the check for no loading
        // errors would fail.
        foreach (var name in new[] { "Drubb", "Pelgrum", "Voskel", "Ostrel", "Corvane", "Vorthag", "Thoskar", "Halvek", "Ulbric" }) W.Assets.Add(name, EnemyTemplate(name));
        var errors = new List<ContentError>();
        关卡数据.加载目录(W, Path.Combine(ContentPaths.Root, "levels"), errors);
        Assert.Empty(errors);
        // The level number is set before the field is built, because the spawner takes its level
        // from the preferences.
        Prefs.SetInt("EnemyNum", 1);
        var field = 战场布局.创建(W, W.Assets.Load<关卡数据>("standard"));
        Seconds(39);
        // After 39 seconds the wave counter must still be 0, so the first wave has not begun.
        Assert.Equal(0, field.刷怪器.波数);
        int spawned = 0;
        for (int i = 0; i < 60 * 60 && field.刷怪器.未胜利; i++)
        {
            W.Tick(Frame);
            // Each enemy is counted and destroyed right after the tick in which it appears.
            // Destroyed units fail the IsAlive filter, so none is counted twice.
            foreach (var e in LivingEnemies().ToList()) { spawned++; W.Destroy(e.GameObject); }
        }
        Assert.Equal(2, spawned);
        Assert.False(field.刷怪器.未胜利);
    }
}
