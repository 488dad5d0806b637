using System.Text.Json.Nodes;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>One enemy kind of a level: its template and, per wave, how many come and how far apart.</summary>
public sealed class 关卡敌人
{
    public string 模板 = "";
    public List<int> 数量 = new();
    public List<float> 间隔 = new();
}

/// <summary>
/// A spawn timetable read from content/levels/*.json (format in docs/content-levels.md). It is checked when
/// read: every list must cover every wave the level declares, so no wave can read past a list's end.
/// </summary>
public sealed class 关卡数据
{
    public const int 最多种类 = Data_刷怪器.种类数;
    /// <summary>More of one kind in one wave than a field can hold many times over: a typo, and a wave that never ends.</summary>
    public const int 最多每波数量 = 1000;

    public string 名字 = "";
    public string 文件 = "";
    public int 波数;
    public float 首波时间 = 40;
    public List<关卡敌人> 敌人 = new();
    public List<float> 每波时间 = new();
    public List<bool> 一大波攻势 = new();
    public List<bool> 最后一波 = new();

    private static readonly HashSet<string> 顶层键 = new() { "name", "waves", "firstWaveDelay", "kinds", "pauses", "hugeWaves", "lastWaves" };
    private static readonly HashSet<string> 种类键 = new() { "template", "counts", "intervals" };

    /// <summary>Reads every level file of a folder into the world's assets by name; faults go to <paramref name="errors"/>.</summary>
    public static void 加载目录(World world, string dir, List<ContentError> errors)
    {
        // The battle reads these to say why its level is missing.
        world.Assets.Add(错误资源名, errors);
        if (!Directory.Exists(dir))
        {
            errors.Add(new("levels", "$", "folder not found"));
            return;
        }
        foreach (var path in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var file = Path.GetRelativePath(dir, path).Replace('\\', '/');
            var text = ContentJson.TryReadFile(path, out var problem);
            if (text == null)
            {
                errors.Add(new(file, "$", problem!));
                continue;
            }
            var level = 读取(file, text, errors);
            if (level == null) continue;
            var leftOut = world.Assets.Load<IReadOnlyDictionary<string, string>>(TemplateLoader.RefusedAssetName);
            foreach (var kind in level.敌人)
                // A template left out for a fault of its own was reported there; this kind just stays away.
                if (world.Assets.Load<GameObject>(kind.模板) == null && leftOut?.ContainsKey(kind.模板) != true)
                    errors.Add(new(file, $"$.kinds[{level.敌人.IndexOf(kind)}].template", $"unknown template '{kind.模板}'"));
            world.Assets.Add(level.名字, level);
        }
    }

    /// <summary>Asset name of the faults met while reading the level folder.</summary>
    public const string 错误资源名 = "关卡错误";

    /// <summary>
    /// Why the level called <paramref name="名字"/> cannot be played in <paramref name="world"/>, or null when it
    /// can: it did not load, or no enemy of the <paramref name="波数"/> waves to play has a template that loaded
    /// (a battle without enemies would be won by waiting).
    /// </summary>
    public static string? 无法使用的原因(World world, string 名字, int 波数)
    {
        var level = world.Assets.Load<关卡数据>(名字);
        if (level == null)
        {
            var faults = world.Assets.Load<List<ContentError>>(错误资源名);
            if (faults == null) return $"no level data '{名字}': the game's content was not loaded (content folder not found)";
            var first = faults.FirstOrDefault(e => Path.GetFileNameWithoutExtension(e.File) == 名字 || e.File == "levels");
            return first != null ? $"levels/{first}" : $"no level data '{名字}' (content/levels/{名字}.json is missing)";
        }
        // Only the waves this battle plays count: a level whose first waves all lost their kinds is just as empty.
        int waves = Math.Clamp(波数, 1, level.波数);
        var missing = level.敌人.Where(k => k.数量.Take(waves).Sum(c => (long)c) > 0 && world.Assets.Load<GameObject>(k.模板) == null).Select(k => k.模板).ToList();
        if (!level.敌人.Any(k => world.Assets.Load<GameObject>(k.模板) != null && k.数量.Take(waves).Any(c => c > 0)))
            return $"levels/{level.文件}: no enemy of waves 1–{waves} could be loaded (left out: {string.Join(", ", missing)}; see the faults above)";
        return null;
    }

    /// <summary>Parses and checks one level. Returns null when it cannot be used at all.</summary>
    public static 关卡数据? 读取(string file, string text, List<ContentError> errors)
    {
        int before = errors.Count;
        void Fail(string path, string message) => errors.Add(new ContentError(file, path, message));

        var root = ContentJson.TryParse(text, out var fault);
        if (root == null) { Fail(fault.Where, fault.Why); return null; }
        if (root is not JsonObject o) { Fail("$", $"expected an object, found {ContentJson.KindOf(root)}"); return null; }

        var level = new 关卡数据 { 文件 = file, 名字 = Path.GetFileNameWithoutExtension(file) };
        foreach (var (key, _) in o)
            if (!顶层键.Contains(key)) Fail($"$.{key}", $"unknown key '{key}'");

        if (o["name"] is { } nameNode)
        {
            if (nameNode is JsonValue nv && nv.TryGetValue<string>(out var n) && n.Length > 0) level.名字 = n;
            else Fail("$.name", "expected a non-empty string");
        }

        if (o["waves"] is not JsonValue wv || !wv.TryGetValue<int>(out level.波数) || level.波数 < 1)
        {
            Fail("$.waves", "expected the number of waves, a whole number of at least 1");
            return null;
        }

        if (o["firstWaveDelay"] is { } delayNode && !(读数(delayNode, out level.首波时间) && level.首波时间 >= 0))
            Fail("$.firstWaveDelay", "expected seconds, a number of at least 0");

        if (o["kinds"] is not JsonArray kinds || kinds.Count == 0 || kinds.Count > 最多种类)
            Fail("$.kinds", $"expected a list of 1 to {最多种类} enemy kinds");
        else
        {
            for (int i = 0; i < kinds.Count; i++)
            {
                var p = $"$.kinds[{i}]";
                if (kinds[i] is not JsonObject k) { Fail(p, "expected an object"); continue; }
                foreach (var (key, _) in k)
                    if (!种类键.Contains(key)) Fail($"{p}.{key}", $"unknown key '{key}'");
                var kind = new 关卡敌人();
                if (k["template"] is JsonValue tv && tv.TryGetValue<string>(out var tpl) && tpl.Length > 0) kind.模板 = tpl;
                else Fail($"{p}.template", "expected a template name");
                kind.数量 = 列表(k["counts"], $"{p}.counts", level.波数, level.波数, "enemies of this kind per wave",
                    (JsonNode? n, out int v) => 读整数(n, out v) && v is >= 0 and <= 最多每波数量, $"a whole number of at least 0 and at most {最多每波数量}", Fail);
                kind.间隔 = 列表(k["intervals"], $"{p}.intervals", level.波数, level.波数, "seconds between two of this kind per wave",
                    (JsonNode? n, out float v) => 读数(n, out v) && v >= 0,
                    "seconds, a number of at least 0", Fail);
                level.敌人.Add(kind);
            }
        }

        level.每波时间 = 列表(o["pauses"], "$.pauses", level.波数 - 1, level.波数, "pauses after each wave but the last",
            (JsonNode? n, out float v) => 读数(n, out v) && v >= 0, "seconds, a number of at least 0", Fail);
        if (o["hugeWaves"] != null)
            level.一大波攻势 = 列表<bool>(o["hugeWaves"], "$.hugeWaves", level.波数, level.波数, "huge-wave markers",
                读布尔, "true or false", Fail);
        if (o["lastWaves"] != null)
            level.最后一波 = 列表<bool>(o["lastWaves"], "$.lastWaves", level.波数, level.波数, "last-wave markers",
                读布尔, "true or false", Fail);

        return errors.Count == before ? level : null;
    }

    private delegate bool 读项<T>(JsonNode? n, out T v);

    private static bool 读整数(JsonNode? n, out int v)
    {
        v = 0;
        return n is JsonValue x && x.TryGetValue(out v);
    }

    private static bool 读布尔(JsonNode? n, out bool v)
    {
        v = false;
        return n is JsonValue x && x.TryGetValue(out v);
    }

    private static List<T> 列表<T>(JsonNode? node, string path, int needed, int waves, string what, 读项<T> read, string itemWhat,
        Action<string, string> fail)
    {
        var list = new List<T>();
        if (node is not JsonArray a)
        {
            fail(path, $"expected a list of {what}");
            return list;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (read(a[i], out var v)) list.Add(v);
            else fail($"{path}[{i}]", $"expected {itemWhat}");
        }
        if (a.Count < needed)
            fail(path, $"list of {what} is too short: {a.Count} entries, the level's {waves} waves need {needed}");
        return list;
    }

    private static bool 读数(JsonNode? n, out float f)
    {
        f = 0;
        if (n is not JsonValue v || !v.TryGetValue<double>(out var d)) return false;
        f = (float)d;
        return float.IsFinite(f);
    }

    /// <summary>Fills a spawner with this timetable; kinds whose template is not loaded stay empty and are skipped.</summary>
    public void 应用(Data_刷怪器 刷怪器, World world)
    {
        for (int k = 1; k <= 最多种类; k++)
        {
            var counts = 刷怪器.数量(k);
            var intervals = 刷怪器.刷怪时间_敌人(k);
            counts.Clear();
            intervals.Clear();
            刷怪器.设置敌人(k, null);
            if (k > 敌人.Count) continue;
            var kind = 敌人[k - 1];
            counts.AddRange(kind.数量);
            intervals.AddRange(kind.间隔);
            刷怪器.设置敌人(k, world.Assets.Load<GameObject>(kind.模板));
        }
        刷怪器.波数_每波时间 = new List<float>(每波时间);
        刷怪器.时间点_一大波攻势 = new List<bool>(一大波攻势);
        刷怪器.时间点_最后一波 = new List<bool>(最后一波);
        刷怪器.波数_时间 = 首波时间;
        刷怪器.状态_初始刷怪时间 = 首波时间;
    }
}
