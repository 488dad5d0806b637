using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Loads everything under content/ into a world's assets: sounds, armatures, texts, templates and levels.
/// Sprites come first from the host (it owns the pixels). Faults are collected, never thrown.
/// </summary>
public sealed class GameContent
{
    public List<string> Errors { get; } = new();
    public SoundLibrary Sounds { get; private set; } = new();
    public Dictionary<string, Dictionary<string, string>> Texts { get; } = new();

    /// <summary>Missing sprites become blank stand-ins instead of errors (no host has drawn the art).</summary>
    public static bool 宽松精灵;

    /// <summary>
    /// Starts the work that needs no world and no art (rendering the sounds, reading the armatures) on other
    /// cores, so it runs while the host draws the art; <see cref="Load"/> picks it up.
    /// </summary>
    public static Task<ArmatureLibrary> Preload(string root) => Task.Run(() =>
    {
        var sounds = Task.Run(() => SoundsOf(Path.Combine(root, "sounds")));
        var armatures = ArmatureLibrary.LoadFolder(Path.Combine(root, "armatures"));
        sounds.Wait();
        return armatures;
    });

    public static GameContent Load(World world, string? root = null, Task<ArmatureLibrary>? preloaded = null)
    {
        root ??= ContentPaths.Root;
        var c = new GameContent();
        c.LoadSounds(world, Path.Combine(root, "sounds"));
        BuildSpriteSheets(world);
        c.LoadTexts(Path.Combine(root, "texts"));
        world.Assets.Add(游戏文字.资源名, c.Texts);
        var loader = new TemplateLoader(world, typeof(GameContent).Assembly) { LeaveOutFaulty = true };
        foreach (var l in Enum.GetValues<单位_阵营>()) loader.AddLayerName(l.ToString(), (int)l);
        loader.AddLayerName("地图格子", 物理层.地图格子);
        loader.AddLayerName("地图行", 物理层.地图行);
        loader.AddLayerName("地图列", 物理层.地图列);
        loader.AddLayerName("边界", 物理层.边界);
        loader.AddLayerName("种植碰撞", 物理层.种植碰撞);
        loader.AddLayerName("点击", 物理层.点击);
        loader.AddLayerName("工具", 物理层.工具);
        loader.AddLayerName("技能", 物理层.技能);
        KeyframeClipFile.LoadDirectory(Path.Combine(root, "clips"), world.Assets, e => c.Errors.Add("clips/" + e));
        loader.Converters.Add(UiCall.TryReadJson);
        var sounds = c.Sounds;
        // A sound list given as one name means every numbered variant of that sound.
        loader.Converters.Add((Type t, System.Text.Json.Nodes.JsonNode? node, out object? value) =>
        {
            value = null;
            if (t != typeof(List<AudioClip>) || node is not System.Text.Json.Nodes.JsonValue v || !v.TryGetValue<string>(out var name)) return false;
            var variants = sounds.GetVariants(name);
            // A typo would leave the unit silent with no word said; a sound file that failed says so itself.
            if (variants.Count == 0 && sounds.Names.Any() && sounds.Errors.Count == 0)
                throw new ContentValueException($"unknown sound '{name}'", keepTemplate: true, fallback: new List<AudioClip>());
            value = new List<AudioClip>(variants);
            return true;
        });
        loader.Checks.Add(单位数值检查);
        if (宽松精灵)
        {
            // Without a host (tests, tools) there are no pixels: stand-in sprites keep templates whole.
            loader.Converters.Add((Type t, System.Text.Json.Nodes.JsonNode? node, out object? value) =>
            {
                value = null;
                if (t != typeof(Sprite) || node is not System.Text.Json.Nodes.JsonValue v || !v.TryGetValue<string>(out var name)) return false;
                var s = world.Assets.Load<Sprite>(name);
                if (s == null) { s = new Sprite(name, System.Numerics.Vector2.One, new(0.5f, 0.5f)); world.Assets.Add(name, s); }
                value = s;
                return true;
            });
        }
        var armatures = preloaded?.GetAwaiter().GetResult() ?? ArmatureLibrary.LoadFolder(Path.Combine(root, "armatures"));
        armatures.RegisterIn(world);
        armatures.InstallTemplateFactory(loader);
        c.Errors.AddRange(armatures.Errors.Select(e => "armatures/" + e));
        loader.AddFolder(Path.Combine(root, "templates"));
        loader.Build();
        c.Errors.AddRange(loader.Errors.Select((e, i) => "templates/" + e + (loader.LeftOutBy(i) is { } left ? $" (template '{left}' left out)" : "")));
        var levelErrors = new List<ContentError>();
        关卡数据.加载目录(world, Path.Combine(root, "levels"), levelErrors);
        c.Errors.AddRange(levelErrors.Select(e => "levels/" + e));
        var cardErrors = new List<ContentError>();
        卡牌数据.加载目录(world, Path.Combine(root, "cards"), cardErrors);
        c.Errors.AddRange(cardErrors.Select(e => "cards/" + e));
        foreach (var e in c.Errors) Log.Warning(e);
        return c;
    }

    /// <summary>
    /// Images "…/UI_name/00", "…/UI_name/01" … form the sprite sheet "UI_name", indexed by their number.
    /// </summary>
    public static void BuildSpriteSheets(World world)
    {
        var sheets = new Dictionary<string, SortedDictionary<int, Sprite>>();
        foreach (var name in world.Assets.Names<Sprite>().ToArray())
        {
            var parts = name.Split('/');
            if (parts.Length < 2 || !int.TryParse(parts[^1], out int index)) continue;
            var sheet = parts[^2];
            if (!sheet.StartsWith("UI_", StringComparison.Ordinal)) continue;
            if (!sheets.TryGetValue(sheet, out var d)) sheets[sheet] = d = new SortedDictionary<int, Sprite>();
            d[index] = world.Assets.Load<Sprite>(name)!;
        }
        foreach (var (sheet, d) in sheets)
        {
            var list = new Sprite[d.Keys.Max() + 1];
            foreach (var (i, sprite) in d) list[i] = sprite;
            world.Assets.Add(sheet, new SpriteSheet(sheet, list!));
        }
    }

    private static readonly Dictionary<string, SoundLibrary> SoundCache = new();

    /// <summary>The rendered sounds of a folder; a second load of the same folder (tests, tools) reuses them.</summary>
    private static SoundLibrary SoundsOf(string dir)
    {
        lock (SoundCache)
        {
            // The same folder reached through a link is the same sounds.
            var full = new DirectoryInfo(dir).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(dir);
            if (!SoundCache.TryGetValue(full, out var lib))
            {
                lib = SoundLibrary.LoadDirectory(dir);
                lib.RenderAll();
                SoundCache[full] = lib;
            }
            return lib;
        }
    }

    private void LoadSounds(World world, string dir)
    {
        if (!Directory.Exists(dir)) return;
        Sounds = SoundsOf(dir);
        Errors.AddRange(Sounds.Errors.Select(e => "sounds/" + e));
        foreach (var name in Sounds.Names)
            if (Sounds.Get(name) is { } clip) world.Assets.Add(name, clip);
        // A family ("bite" for bite_1, bite_2 …) also answers to its own name with its first variant.
        foreach (var name in Sounds.Names)
        {
            int cut = name.LastIndexOf('_');
            if (cut <= 0 || !int.TryParse(name.AsSpan(cut + 1), out _)) continue;
            var family = name[..cut];
            if (!world.Assets.Contains<AudioClip>(family) && Sounds.GetVariants(family) is [var first, ..])
                world.Assets.Add(family, first);
        }
    }

    /// <summary>
    /// Ranges of the unit record's numbers that must hold for a battle to work, tighter than the fields'
    /// descriptions: a unit that starts without health cannot be fought, one of no side is never counted,
    /// one faster than the field is wide crosses it between two frames.
    /// </summary>
    private static readonly Dictionary<string, (double min, double max, string unit)> 单位数值范围 = new()
    {
        [nameof(Data_单位主属性.抗性_生命值)] = (1, 100_000, "hp"),
        [nameof(Data_单位主属性.抗性_生命值_上限)] = (1, 100_000, "hp"),
        [nameof(Data_单位主属性.抗性_防具_生命值)] = (0, 100_000, "hp"),
        [nameof(Data_单位主属性.移动_移动速度)] = (0, 10, "units/s"),
        [nameof(Data_单位主属性.判断_阵营)] = (1, 2, "(1 defender, 2 enemy)"),
    };

    private static string? 单位数值检查(System.Reflection.MemberInfo member, object? value)
    {
        if (member.DeclaringType != typeof(Data_单位主属性)) return null;
        if (!单位数值范围.TryGetValue(member.Name, out var r)) return null;
        double v = value switch { float f => f, int i => i, _ => double.NaN };
        if (double.IsNaN(v) || (v >= r.min && v <= r.max)) return null;
        return $"{ContentJson.Number(v)} is outside the sensible range {ContentJson.Number(r.min)} … {ContentJson.Number(r.max)} {r.unit}";
    }

    /// <summary>content/texts/*.json: { "key": { "zh": "...", "en": "..." } }.</summary>
    private void LoadTexts(string dir)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var path in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            string file = "texts/" + Path.GetFileName(path);
            var text = ContentJson.TryReadFile(path, out var problem);
            if (text == null) { Errors.Add($"{file}: $: {problem}"); continue; }
            var root = ContentJson.TryParse(text, out var fault);
            if (root == null) { Errors.Add($"{file}: {fault.Where}: {fault.Why}"); continue; }
            if (root is not JsonObject table) { Errors.Add($"{file}: $: expected an object of text keys, found {ContentJson.KindOf(root)}"); continue; }
            foreach (var (key, entry) in table)
            {
                string at = ContentPath("$", key);
                if (entry is not JsonObject byLanguage)
                {
                    Errors.Add($"{file}: {at}: expected an object of texts ({{\"zh\": \"…\", \"en\": \"…\"}}), found {ContentJson.KindOf(entry)}; the text is left out");
                    continue;
                }
                var texts = new Dictionary<string, string>();
                foreach (var (lang, value) in byLanguage)
                {
                    if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String) texts[lang] = v.GetValue<string>();
                    else Errors.Add($"{file}: {ContentPath(at, lang)}: expected a string, found {ContentJson.KindOf(value)}; this language is left out");
                }
                if (texts.Count > 0) Texts[key] = texts;
            }
        }
    }

    /// <summary>A JSON path step: .name for plain names, ['name'] for the rest.</summary>
    private static string ContentPath(string path, string key) =>
        key.Length > 0 && key.All(ch => char.IsLetterOrDigit(ch) || ch == '_') ? $"{path}.{key}" : $"{path}['{key.Replace("'", "\\'")}']";
}
