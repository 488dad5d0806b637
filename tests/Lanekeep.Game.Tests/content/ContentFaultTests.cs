/*
 * Puts one chosen fault at a time into a copy of the content, loads it, and demands exactly one
 * message at the expected place. Damage lists the cases, Apply turns a case's name into an edit,
 * and the test loads the result and then runs the menu and a whole battle. A new case needs a row
 * in Damage and, unless it is "invalid JSON" or "unreadable", an arm in Apply for its folder. The
 * expected places follow the layout of the shipped files, because First changes the first match.
 */
using System.Text.RegularExpressions;
using Lanekeep.Engine;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.content;

/// <summary>
/// Every kind of content file damaged in turn: each fault gives one clear message naming the file and the
/// place in it, nothing is thrown, and the menu and a battle still run to an end.
/// </summary>
public class ContentFaultTests : BattleFixture
{
    /// <summary>
    /// Pelgrum.json is built on this file, which is why the test also checks that a fault here
    /// brings no message against Pelgrum.json.
    /// </summary>
    const string Drubb = "templates/enemies/Drubb.json";

    /// <summary>
    /// Replaces the first match and no other. The pattern must match, so a change in the shipped
    /// content fails here and does not leave a case that damages nothing. The replacement may use
    /// groups such as $1.
    /// </summary>
    static string First(string text, string pattern, string replacement)
    {
        var re = new Regex(pattern);
        Assert.Matches(re, text);
        return re.Replace(text, replacement, 1);
    }

    /// <summary>file, damage, the JSON place the message must name.</summary>
    public static TheoryData<string, string, string> Damage() => new()
    {
        { "texts/menu.json", "invalid JSON", "line " },
        { "texts/menu.json", "null", "$.菜单_标语" },
        { "texts/menu.json", "wrong type", "$.菜单_标语" },
        { "texts/menu.json", "null language", "$.菜单_标语.zh" },
        { "texts/menu.json", "unreadable", "$" },
        { Drubb, "invalid JSON", "line " },
        { Drubb, "missing field", "$.components[0]" },
        { Drubb, "wrong type", "$.components[0].抗性_生命值" },
        { Drubb, "null", "$.components[0].抗性_生命值" },
        { Drubb, "negative health", "$.components[0].抗性_生命值" },
        { Drubb, "huge health", "$.components[0].抗性_生命值" },
        { Drubb, "faction 99", "$.components[0].判断_阵营" },
        { Drubb, "fast", "$.components[0].移动_移动速度" },
        { Drubb, "unknown armature", "$.children[0].components[0]" },
        { Drubb, "unknown limb", "$.components[1].物体_断肢_胳膊" },
        { Drubb, "unknown child", "$.components[0].Data_Arm" },
        { Drubb, "unknown sound", "$.components[1].音效_攻击" },
        { Drubb, "unreadable", "$" },
        { "templates/enemies/Pelgrum.json", "huge armour", "$.components[0].抗性_防具_生命值" },
        { "armatures/Drubb.json", "invalid JSON", "line " },
        { "armatures/Drubb.json", "missing field", "$" },
        { "armatures/Drubb.json", "wrong type", "$.bones" },
        { "armatures/Drubb.json", "unknown bone", "$.bones[2].parent" },
        { "armatures/Drubb.json", "unreadable", "$" },
        { "levels/standard.json", "invalid JSON", "line " },
        { "levels/standard.json", "missing field", "$.waves" },
        { "levels/standard.json", "wrong type", "$.waves" },
        { "levels/standard.json", "null", "$.kinds[0].template" },
        { "levels/standard.json", "huge count", "$.kinds[0].counts[0]" },
        { "levels/standard.json", "unknown template", "$.kinds[0].template" },
        { "levels/standard.json", "unreadable", "$" },
        { "cards/cards.json", "invalid JSON", "line " },
        { "cards/cards.json", "wrong type", "$.cards[0].sunshine" },
        { "cards/cards.json", "null", "$.cards[0].template" },
        { "cards/cards.json", "unknown template", "$.cards[0].template" },
        { "cards/cards.json", "unreadable", "$" },
        { "sounds/enemies.json", "invalid JSON", "line " },
        { "sounds/enemies.json", "wrong type", "$.sounds[0].layers[0].duration" },
        { "sounds/enemies.json", "unreadable", "$" },
        { "clips/buffs/green_belt.json", "invalid JSON", "line " },
        { "clips/buffs/green_belt.json", "wrong type", "$.duration" },
        { "clips/buffs/green_belt.json", "unreadable", "$" },
    };

    /// <summary>
    /// Makes the edit for one row of Damage. The first switch holds the faults that suit any file;
    /// the second goes by folder and fault, since the same fault needs a different edit in each
    /// kind of file.
    /// </summary>
    static void Apply(ContentCopy c, string file, string damage)
    {
        switch (damage)
        {
            // Half of the text leaves the outermost bracket open, so parsing fails. There is then
            // no JSON path to name, and the row expects a line number.
            case "invalid JSON": c.Edit(file, t => t[..(t.Length / 2)]); return;
            case "unreadable": c.MakeUnreadable(file); return;
        }
        // The key is the first folder: "clips/buffs/green_belt.json" gives "clips". Apart from the
        // fault, the edits keep the JSON well formed: a removed field takes its comma along, and
        // "bones": 5 hands the old array to a field named "unused". In "huge count" the group is
        // written ${1}, because digits follow and $1 would run into them. A pair without an arm
        // throws, so a misspelt row cannot pass.
        c.Edit(file, t => (file.Split('/')[0], damage) switch
        {
            ("texts", "null") => First(t, "\"菜单_标语\": *\\{[^}]*\\}", "\"菜单_标语\": null"),
            ("texts", "wrong type") => First(t, "\"菜单_标语\": *\\{[^}]*\\}", "\"菜单_标语\": 5"),
            ("texts", "null language") => First(t, "(\"菜单_标语\": *\\{ *\"zh\": *)\"[^\"]*\"", "$1null"),
            ("templates", "missing field") => First(t, "\"type\": \"Data_单位主属性\",", ""),
            ("templates", "wrong type") => First(t, "\"抗性_生命值\": [0-9]+", "\"抗性_生命值\": \"lots\""),
            ("templates", "null") => First(t, "\"抗性_生命值\": [0-9]+", "\"抗性_生命值\": null"),
            ("templates", "negative health") => First(t, "\"抗性_生命值\": [0-9]+", "\"抗性_生命值\": -100"),
            ("templates", "huge armour") => First(t, "\"抗性_防具_生命值\": [0-9]+", "\"抗性_防具_生命值\": 1e30"),
            ("templates", "unknown limb") => First(t, "\"物体_断肢_胳膊\": \"断肢_胳膊\"", "\"物体_断肢_胳膊\": \"NoSuchLimb\""),
            ("templates", "huge health") => First(t, "\"抗性_生命值\": [0-9]+", "\"抗性_生命值\": 1e30"),
            ("templates", "faction 99") => First(t, "\"判断_阵营\": 2", "\"判断_阵营\": 99"),
            ("templates", "fast") => First(t, "\"移动_移动速度\": [0-9.]+", "\"移动_移动速度\": 1e6"),
            ("templates", "unknown armature") => First(t, "\"armature\": \"Drubb\"", "\"armature\": \"NoSuchArmature\""),
            ("templates", "unknown child") => First(t, "\"Data_Arm\": \"#Arm\"", "\"Data_Arm\": \"#NoSuchChild\""),
            ("templates", "unknown sound") => First(t, "\"音效_攻击\": \"bite\"", "\"音效_攻击\": \"nosuchsound\""),
            ("armatures", "missing field") => First(t, "\"name\": \"Drubb\",", ""),
            ("armatures", "wrong type") => First(t, "\"bones\": \\[", "\"bones\": 5, \"unused\": ["),
            ("armatures", "unknown bone") => First(t, "\"parent\": \"hip\"", "\"parent\": \"nobone\""),
            ("levels", "missing field") => First(t, "\"waves\": [0-9]+,", ""),
            ("levels", "wrong type") => First(t, "\"waves\": [0-9]+", "\"waves\": \"many\""),
            ("levels", "null") => First(t, "\"template\": \"Drubb\"", "\"template\": null"),
            ("levels", "huge count") => First(t, "(\"counts\": *\\[ *)[0-9]+", "${1}2000000000"),
            ("levels", "unknown template") => First(t, "\"template\": \"Drubb\"", "\"template\": \"NoSuchEnemy\""),
            ("cards", "wrong type") => First(t, "\"sunshine\": [0-9]+", "\"sunshine\": \"cheap\""),
            ("cards", "null") => First(t, "\"template\": \"Jaskin\"", "\"template\": null"),
            ("cards", "unknown template") => First(t, "\"template\": \"Jaskin\"", "\"template\": \"NoSuchDefender\""),
            ("sounds", "wrong type") => First(t, "\"duration\": [0-9.]+", "\"duration\": \"short\""),
            ("clips", "wrong type") => First(t, "\"duration\": [0-9.]+", "\"duration\": \"long\""),
            _ => throw new ArgumentException($"no damage '{damage}' for {file}"),
        });
    }

    // What a message must not show: the loader's own types or an exception's text.
    static readonly Regex DotNetWords = new(@"System\.|Exception|\bInt32\b|\bSingle\b|\bDouble\b|\bBoolean\b|\bString\b|Json(Element|Node|Value|Object|Array)\b|Nullable|BytePositionInLine|LineNumber:");

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_gives_one_clear_message_and_the_game_still_runs(string file, string damage, string path)
    {
        using var content = new ContentCopy();
        // The damage must be in place before Load, which reads from the root of the copy.
        Apply(content, file, damage);
        GameContent.宽松精灵 = true;

        var loaded = GameContent.Load(W, content.Root);

        // The place is compared as a prefix: "$" takes any path in the file and "line " any line
        // number, while "$.waves" must be named itself. Messages with "because " are left out of
        // the count.
        var about = loaded.Errors.Where(e => e.StartsWith($"{file}: {path}", StringComparison.Ordinal) && !e.Contains("because ")).ToList();
        // Two messages for one fault fail just as none does; the text lists everything that was
        // reported, so the cause can be seen.
        Assert.True(about.Count == 1, $"expected one message at {file}: {path}, got:\n{string.Join("\n", loaded.Errors)}");
        // Covers each message, also those about other files that the fault has touched.
        Assert.All(loaded.Errors, e => Assert.DoesNotMatch(DotNetWords, e));
        // A fault in a base is told once, against the base's file, not again for what is built on it.
        Assert.DoesNotContain(loaded.Errors, e => e.StartsWith("templates/enemies/Pelgrum.json", StringComparison.Ordinal) && file == Drubb);

        // The current scene goes first, then the game's scenes are registered, since LoadScene
        // finds them by name.
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene("主菜单");
        for (int i = 0; i < 30; i++) W.Tick(Frame);
        // Checked before the battle starts, so an error here belongs to loading or the menu.
        Assert.Equal(0, W.ErrorCount);

        // Must be in the assets before the battle scene is loaded. No player is there to act, so
        // autoplay has to bring the battle to its end.
        W.Assets.Add(LaunchOptions.AssetName, new LaunchOptions { Headless = true, Autoplay = true });
        Prefs.SetInt("EnemyNum", 1);
        // The loop below allows 20 × 300 = 6000 ticks of 1/20 s, which is 300 s of battle.
        W.LoadScene(战斗.名字);
        // Coarse frames: the battle only has to reach an end, not play well.
        for (int i = 0; i < 20 * 300 && W.Result == "none" && W.Unplayable == null; i++)
        {
            // Starts a new input frame before each tick, as the battle reads its input through the
            // world.
            W.Input.BeginFrame();
            W.Tick(1f / 20);
        }
        // Three ends are accepted: a win, a loss, or a battle that W.Unplayable declares
        // impossible, as a badly damaged level may be. Running out of ticks is a failure.
        Assert.True(W.Result is "victory" or "defeat" || W.Unplayable != null, $"the battle did not end: {W.Result}");
        // The count belongs to the world and covers the battle as well: damaged content may end a
        // battle, but no component may raise an error.
        Assert.Equal(0, W.ErrorCount);
    }
}
