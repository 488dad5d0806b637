/*
 * Turns card JSON into card records and copies a record onto a card widget. Loading runs from
 * folder to file to card: 加载目录 hands each file's text to 读取, which has 读卡 build every entry and
 * adds the good ones to the 卡牌库 registered in the world's assets. Faults are not thrown but
 * gathered in one error list passed down through the calls, and 读卡 also uses its length to decide
 * whether a card is accepted. Templates, sprites and texts are looked up in the same world, so
 * they have to be there before the cards are read. 应用 is the later, separate step that fills a
 * widget from a finished record.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// One card of the pool as content/cards/*.json gives it (format in docs/content-cards.md). What the file
/// leaves out comes from the unit template: placement media and layer, and the introduction's numbers.
/// </summary>
public sealed class 卡牌数据
{
    /// <summary>
    /// Unique within a library: 读取 refuses a second card with the same id. It also serves as the
    /// unit name when the file gives none.
    /// </summary>
    public string 编号 = "";
    public string 文件 = "";
    public 类型_卡牌类型 类型;
    public string 单位名字 = "";
    /// <summary>
    /// Never null on a card that 读卡 returns, since a missing or unknown template counts as an
    /// error.
    /// </summary>
    public GameObject? 模板;
    public Sprite? 图像;
    public 卡牌框类型 卡框 = 卡牌框类型.植物;
    public int 阳光花费;
    public int 叶绿素花费;
    public float 冷却;
    public bool 开局就绪 = true;
    public int 阵营 = 1;
    public bool 工具;
    public bool 立即使用;
    public bool 无法使用;
    /// <summary>
    /// The first four are media and may be combined; the last three are layers, of which a card's
    /// own "layer" sets exactly one.
    /// </summary>
    public bool 地面, 水中, 空中, 所有, 普通, 外壳, 底座;
    /// <summary>
    /// Suitability from 0 (unfavoured) through 1 (neutral) to 2 (favoured); a terrain the card does
    /// not name stays neutral.
    /// </summary>
    public int 土地 = 1, 沙漠 = 1, 雪地 = 1, 石头 = 1;
    public string 文本键 = "";
    /// <summary>
    /// Display text for the introduction only, with "-" where there is no figure to show. Changing
    /// these does not alter how the unit or the card behaves.
    /// </summary>
    public string 生命值 = "-", 攻击力 = "-", 破甲 = "-", 护甲 = "-", 冷却文本 = "-", 攻速 = "-";

    /// <summary>
    /// Every key 读卡 reads has to be listed here too, or a card using it is rejected for an unknown
    /// key.
    /// </summary>
    private static readonly HashSet<string> 卡牌键 = new()
    {
        "id", "kind", "unit", "template", "picture", "frame", "sunshine", "chlorophyll", "cooldown", "ready",
        "faction", "tool", "instant", "unusable", "media", "layer", "terrain", "text", "stats",
    };
    private static readonly HashSet<string> 数值键 = new() { "health", "attack", "armourBreak", "armour", "cooldown", "attackSpeed" };
    /// <summary>
    /// The order is tied to the case numbers of the terrain switch in 读卡; reordering one without
    /// the other would swap terrains.
    /// </summary>
    private static readonly string[] 地形名 = { "土地", "沙漠", "雪地", "石头" };

    /// <summary>Reads every card file of a folder into the world's <see cref="卡牌库"/>, in file order then list order.</summary>
    public static 卡牌库 加载目录(World world, string dir, List<ContentError> errors)
    {
        // An already registered library is extended, so a second folder adds to the first and its
        // ids are checked against the cards already there.
        var lib = world.Assets.Load<卡牌库>(卡牌库.资源名) ?? new 卡牌库();
        world.Assets.Add(卡牌库.资源名, lib);
        // A missing folder is no error: the library is registered by now and comes back as it
        // stands.
        if (!Directory.Exists(dir)) return lib;
        // Ordinal sorting gives the same card order on every machine, whatever order the file
        // system lists in. That order also decides which of two cards with one id is kept.
        foreach (var path in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes keep the file names in messages the same on every platform.
            var file = Path.GetRelativePath(dir, path).Replace('\\', '/');
            var text = ContentJson.TryReadFile(path, out var problem);
            if (text == null) errors.Add(new(file, "$", problem!));
            else 读取(world, file, text, lib, errors);
        }
        return lib;
    }

    /// <summary>Parses one file; a faulty card is left out with a message, the others still load.</summary>
    public static void 读取(World world, string file, string text, 卡牌库 lib, List<ContentError> errors)
    {
        var root = ContentJson.TryParse(text, out var fault);
        if (root == null) { errors.Add(new(file, fault.Where, fault.Why)); return; }
        if (root is not JsonObject o || o["cards"] is not JsonArray list)
        {
            errors.Add(new(file, "$", $"expected an object with a \"cards\" list, found {ContentJson.KindOf(root)}"));
            return;
        }
        // A stray key beside "cards" is reported, yet the file's cards are still read.
        foreach (var (key, _) in o)
            if (key != "cards") errors.Add(new(file, $"$.{key}", $"unknown key '{key}'"));
        for (int i = 0; i < list.Count; i++)
        {
            var card = 读卡(world, file, $"$.cards[{i}]", list[i], errors);
            if (card == null) continue;
            // The first definition wins, whether the earlier card came from this file or a
            // previous one.
            if (lib.卡牌.Any(c => c.编号 == card.编号))
            {
                errors.Add(new(file, $"$.cards[{i}].id", $"card '{card.编号}' is already defined"));
                continue;
            }
            lib.卡牌.Add(card);
        }
    }

    /// <summary>
    /// Builds one card, or returns null if anything in it was faulty. Reading goes on after a
    /// fault, so one run reports all the problems it can find in a card. Defaults come first, then
    /// the unit's values, then what the card itself states, so the order of the blocks below
    /// matters.
    /// </summary>
    private static 卡牌数据? 读卡(World world, string file, string at, JsonNode? node, List<ContentError> errors)
    {
        // Compared with the count at the end: any message added in between rejects the card.
        int before = errors.Count;
        // Paths are relative to the card: ".id" under "$.cards[3]" is reported as "$.cards[3].id".
        void Fail(string path, string message) => errors.Add(new ContentError(file, at + path, message));
        if (node is not JsonObject o) { Fail("", "expected an object"); return null; }
        foreach (var (key, _) in o)
            if (!卡牌键.Contains(key)) Fail($".{key}", $"unknown key '{key}'");

        var c = new 卡牌数据 { 文件 = file };
        if (字符串(o["id"]) is { Length: > 0 } id) c.编号 = id;
        else Fail(".id", "expected the card's id, a non-empty string");

        // Enum.TryParse also takes numbers as text. IsDefined turns away "99", and the int check
        // turns away a number that does match a member, so only names pass.
        if (字符串(o["kind"]) is { } kind && Enum.TryParse(kind, out 类型_卡牌类型 k) && Enum.IsDefined(k) && !int.TryParse(kind, out _)) c.类型 = k;
        else Fail(".kind", "expected one of 种植, 铲除, 升级, 技能, 装备");

        c.单位名字 = o["unit"] is null ? c.编号 : 字符串(o["unit"]) ?? "";
        if (o["unit"] is not null && 字符串(o["unit"]) == null) Fail(".unit", "expected a string");

        if (字符串(o["template"]) is { Length: > 0 } tpl)
        {
            c.模板 = world.Assets.Load<GameObject>(tpl);
            if (c.模板 == null) Fail(".template", $"unknown template '{tpl}'");
        }
        else Fail(".template", "expected the name of the template the card places");

        if (o["picture"] is { } pic)
        {
            if (字符串(pic) is { Length: > 0 } name)
            {
                c.图像 = world.Assets.Load<Sprite>(name);
                if (c.图像 == null && GameContent.宽松精灵)
                {
                    // Registered under its name, so another card asking for the same picture finds
                    // this sprite.
                    c.图像 = new Sprite(name, System.Numerics.Vector2.One, new(0.5f, 0.5f));
                    world.Assets.Add(name, c.图像);
                }
                // Without a host nothing is drawn, so only a world that has art can miss a picture.
                if (c.图像 == null && world.Assets.Names<Sprite>().Any()) Fail(".picture", $"unknown image '{name}'");
            }
            else Fail(".picture", "expected an image name");
        }

        if (o["frame"] is { } fr)
        {
            // 无 and 初始 are real members but not allowed for a pool card, hence the extra test
            // after the name check.
            if (字符串(fr) is { } f && Enum.TryParse(f, out 卡牌框类型 fk) && Enum.IsDefined(fk) && !int.TryParse(f, out _) && fk is not (卡牌框类型.无 or 卡牌框类型.初始)) c.卡框 = fk;
            else Fail(".frame", "expected one of 植物, 升级, 技能, 装备");
        }

        c.阳光花费 = 整数(o, "sunshine", 0, Fail);
        c.叶绿素花费 = 整数(o, "chlorophyll", 0, Fail);
        c.冷却 = 小数(o, "cooldown", 0, Fail);
        c.开局就绪 = 布尔(o, "ready", true, Fail);
        c.工具 = 布尔(o, "tool", false, Fail);
        c.立即使用 = 布尔(o, "instant", false, Fail);
        c.无法使用 = 布尔(o, "unusable", false, Fail);
        if (o["faction"] is { } fa)
        {
            if (fa is JsonValue fv && fv.TryGetValue<int>(out int f) && f is 1 or 2) c.阵营 = f;
            else Fail(".faction", "expected 1 or 2");
        }

        // Placement follows the unit unless the card says otherwise.
        var record = c.模板?.GetComponent<Data_单位主属性>();
        // Null when the template failed to load or carries no such component; the placement flags
        // then stay false unless the card sets them.
        if (record != null)
        {
            c.地面 = record.种植_地面; c.水中 = record.种植_水中; c.空中 = record.种植_空中;
            c.普通 = record.种植_普通; c.外壳 = record.种植_外壳; c.底座 = record.种植_底座;
        }
        if (o["media"] is { } media)
        {
            if (media is JsonArray ma)
            {
                // The list replaces the unit's media instead of adding to them: a 地面 unit with
                // ["水中"] can only go in 水中. 所有 is never taken from the unit.
                c.地面 = c.水中 = c.空中 = c.所有 = false;
                for (int i = 0; i < ma.Count; i++)
                    switch (字符串(ma[i]))
                    {
                        case "地面": c.地面 = true; break;
                        case "水中": c.水中 = true; break;
                        case "空中": c.空中 = true; break;
                        case "所有": c.所有 = true; break;
                        default: Fail($".media[{i}]", "expected 地面, 水中, 空中 or 所有"); break;
                    }
            }
            else Fail(".media", "expected a list of media");
        }
        if (o["layer"] is { } layer)
        {
            // Cleared first so that the card's layer is the only one left set.
            c.普通 = c.外壳 = c.底座 = false;
            switch (字符串(layer))
            {
                case "普通": c.普通 = true; break;
                case "外壳": c.外壳 = true; break;
                case "底座": c.底座 = true; break;
                default: Fail(".layer", "expected 普通, 外壳 or 底座"); break;
            }
        }
        if (o["terrain"] is { } terrain)
        {
            if (terrain is JsonObject to)
            {
                foreach (var (key, value) in to)
                {
                    int idx = Array.IndexOf(地形名, key);
                    if (idx < 0) { Fail($".terrain.{key}", "expected 土地, 沙漠, 雪地 or 石头"); continue; }
                    if (value is not JsonValue tv || !tv.TryGetValue<int>(out int s) || s is < 0 or > 2)
                    {
                        Fail($".terrain.{key}", "expected 0 (unfavoured), 1 (neutral) or 2 (favoured)");
                        continue;
                    }
                    switch (idx)
                    {
                        case 0: c.土地 = s; break;
                        case 1: c.沙漠 = s; break;
                        case 2: c.雪地 = s; break;
                        // Only index 3, 石头, gets here, as unknown names were skipped above.
                        default: c.石头 = s; break;
                    }
                }
            }
            else Fail(".terrain", "expected an object of suitabilities");
        }

        if (字符串(o["text"]) is { Length: > 0 } textKey)
        {
            c.文本键 = textKey;
            // Checked only where texts are loaded, so a world without them accepts any key. Just
            // the name is required; other missing parts become blank in 应用.
            if (world.Assets.Contains<Dictionary<string, Dictionary<string, string>>>(游戏文字.资源名) && !游戏文字.有(textKey + "_名字", world))
                Fail(".text", $"no text '{textKey}_名字' in content/texts");
        }
        else Fail(".text", "expected the key of the card's texts");

        // The introduction's numbers, read off the unit unless given.
        if (record != null)
        {
            c.生命值 = 数(record.抗性_生命值_上限);
            c.攻击力 = record.攻击_伤害 > 0 ? 数(record.攻击_伤害) : "-";
            // A ratio of 0.25 reads "25%". Halves round to the even number, so 0.125 gives "12%".
            c.破甲 = record.攻击_破甲比例 > 0 ? 数(MathF.Round(record.攻击_破甲比例 * 100)) + "%" : "-";
            c.护甲 = 数(record.抗性_护甲);
            // An interval means nothing for a unit that deals no damage, so both values must be
            // above zero.
            c.攻速 = record.攻击_伤害 > 0 && record.攻击_间隔上限 > 0 ? 数(record.攻击_间隔上限) + "s" : "-";
        }
        // Taken from the card's own cooldown, not the unit, so it is set even without a unit
        // record: 7.5 gives "7.5s".
        c.冷却文本 = c.冷却 > 0 ? 数(c.冷却) + "s" : "-";
        // Comes last so that given figures override those worked out above.
        if (o["stats"] is { } stats)
        {
            if (stats is JsonObject so)
                foreach (var (key, value) in so)
                {
                    if (!数值键.Contains(key)) { Fail($".stats.{key}", $"unknown key '{key}'"); continue; }
                    // Numbers are shown bare: a cooldown of 5 reads "5", and the string "5s" is
                    // needed to show the unit. The card's real cooldown stays untouched.
                    var s = value is JsonValue v && v.TryGetValue<double>(out var d) ? 数((float)d) : 字符串(value);
                    if (s == null) { Fail($".stats.{key}", "expected a string or a number"); continue; }
                    switch (key)
                    {
                        case "health": c.生命值 = s; break;
                        case "attack": c.攻击力 = s; break;
                        case "armourBreak": c.破甲 = s; break;
                        case "armour": c.护甲 = s; break;
                        case "cooldown": c.冷却文本 = s; break;
                        default: c.攻速 = s; break;
                    }
                }
            else Fail(".stats", "expected an object");
        }

        return errors.Count == before ? c : null;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point a point, whatever the player's system language.
    /// </summary>
    private static string 数(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Null stands for absent, JSON null and any non-string alike; callers that must tell them
    /// apart test the node first.
    /// </summary>
    private static string? 字符串(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static int 整数(JsonObject o, string key, int fallback, Action<string, string> fail)
    {
        // An absent key and an explicit JSON null both give the fallback without a message.
        if (o[key] is not { } n) return fallback;
        // Negative numbers, fractions and values beyond the int range are refused.
        if (n is JsonValue v && v.TryGetValue<int>(out int i) && i >= 0) return i;
        fail($".{key}", "expected a whole number of at least 0");
        return fallback;
    }

    private static float 小数(JsonObject o, string key, float fallback, Action<string, string> fail)
    {
        if (o[key] is not { } n) return fallback;
        if (n is JsonValue v && v.TryGetValue<double>(out double d) && d >= 0 && double.IsFinite(d)) return (float)d;
        fail($".{key}", "expected seconds, a number of at least 0");
        return fallback;
    }

    private static bool 布尔(JsonObject o, string key, bool fallback, Action<string, string> fail)
    {
        if (o[key] is not { } n) return fallback;
        // Only a JSON true or false counts; the string "true" is refused.
        if (n is JsonValue v && v.TryGetValue<bool>(out bool b)) return b;
        fail($".{key}", "expected true or false");
        return fallback;
    }

    /// <summary>Makes a card widget a pool card of this data, texts in both languages.</summary>
    public void 应用(Data_UI_卡牌 card)
    {
        var world = card.GameObject.World;
        string T(string part, bool en)
        {
            // Text key "X" and part "名字" look up "X_名字"; a text that does not exist gives an empty
            // string.
            var key = $"{文本键}_{part}";
            return 游戏文字.有(key, world) ? 游戏文字.取(key, en ? "en" : "zh", world) : "";
        }
        card.属性_选择卡牌框 = true;
        card.属性_卡牌类型 = 类型;
        card.属性_单位名字 = 单位名字;
        card.属性_单位 = 模板;
        card.属性_单位图像 = 图像;
        card.属性_卡牌框图像类型 = 卡框;
        card.属性_阳光花费 = 阳光花费;
        card.属性_叶绿素花费 = 叶绿素花费;
        card.属性_冷却_上限 = 冷却;
        // A ready card starts with its counter at the limit set just above, any other at 0.
        card.属性_冷却 = 开局就绪 ? 冷却 : 0;
        card.属性_阵营 = 阵营;
        card.属性_无法使用 = 无法使用;
        card.属性_立即使用 = 立即使用;
        card.种族_工具 = 工具;
        card.种植_地面 = 地面; card.种植_水中 = 水中; card.种植_空中 = 空中; card.种植_所有 = 所有;
        card.种植_普通 = 普通; card.种植_外壳 = 外壳; card.种植_底座 = 底座;
        card.地形适性_土地 = 土地; card.地形适性_沙漠 = 沙漠; card.地形适性_雪地 = 雪地; card.地形适性_石头 = 石头;
        card.卡牌介绍_名字 = T("名字", false);
        card.卡牌介绍_名字_En = T("名字", true);
        card.卡牌介绍_种族 = T("种族", false);
        card.卡牌介绍_种族_En = T("种族", true);
        card.卡牌介绍_伤害 = T("伤害", false);
        card.卡牌介绍_伤害_En = T("伤害", true);
        card.卡牌介绍_简介 = T("简介", false);
        card.卡牌介绍_简介_En = T("简介", true);
        card.卡牌介绍_生命值 = 生命值;
        card.卡牌介绍_攻击力 = 攻击力;
        card.卡牌介绍_破甲 = 破甲;
        card.卡牌介绍_护甲 = 护甲;
        card.卡牌介绍_冷却 = 冷却文本;
        card.卡牌介绍_攻速 = 攻速;
        卡牌框图像.输出_图片(卡框, card.GetComponent<UiImage>());
    }
}

/// <summary>Every pool card the content defines, in order.</summary>
public sealed class 卡牌库
{
    public const string 资源名 = "cards";
    /// <summary>
    /// Kept in load order, which the filtered pools of 卡牌进度 preserve.
    /// </summary>
    public List<卡牌数据> 卡牌 { get; } = new();
}
