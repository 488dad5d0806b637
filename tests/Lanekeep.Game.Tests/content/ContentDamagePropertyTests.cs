/*
 * Damages one shipped content file at random per sample, loads the result and plays a little of
 * the menu and a battle on it. A Damage holds plain numbers, which Apply turns into a replaced
 * node, a removed node or a cut text. World.Current, Prefs.Current and the managers are shared
 * statics, so samples run on one thread and clean up after themselves. LANEKEEP_DAMAGE_ITER sets
 * the number of samples; without a valid number it is 25.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CsCheck;
using Lanekeep.Engine;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.content;

/// <summary>
/// Random damage to shipped content files: whatever is broken, loading never throws, every message names a
/// file and a place, and the menu and a battle still run without a single component error.
/// </summary>
public class ContentDamagePropertyTests
{
    static readonly string[] Files =
    [
        "templates/enemies/Drubb.json", "templates/enemies/Pelgrum.json", "templates/defenders/Jaskin.json",
        "levels/standard.json", "texts/menu.json", "cards/cards.json", "armatures/Drubb.json",
    ];

    static readonly JsonNode?[] Values = [null, -1e30, -100, 0, 0.5, 2e9, 1e30, "x", "#NoSuchChild", true, new JsonArray(), new JsonObject()];

    /// <summary>A damage: which file, which node (by its place in a walk of the tree), and how.</summary>
    record Damage(string File, int Node, int How, int Value, double Cut);

    /// <summary>
    /// Node is drawn without knowing the size of the file and is wrapped in Apply. How is 0 to
    /// replace a node, 1 to remove it and 2 to cut the text, where Cut is the share that is kept.
    /// </summary>
    static readonly Gen<Damage> Damages =
        Gen.Select(Gen.Int[0, Files.Length - 1], Gen.Int[0, 10_000], Gen.Int[0, 2], Gen.Int[0, Values.Length - 1], Gen.Double[0.05, 0.95])
            .Select((f, n, h, v, c) => new Damage(Files[f], n, h, v, c));

    /// <summary>
    /// Lists parents before their children, the root first. A JSON null has no node object, so it
    /// is left out and cannot be picked as a target.
    /// </summary>
    static List<JsonNode> Walk(JsonNode root)
    {
        var all = new List<JsonNode>();
        void Visit(JsonNode? n)
        {
            if (n is null) return;
            all.Add(n);
            if (n is JsonObject o) foreach (var (_, v) in o) Visit(v);
            else if (n is JsonArray a) foreach (var v in a) Visit(v);
        }
        Visit(root);
        return all;
    }

    static string Apply(string text, Damage d)
    {
        // Keeps the front part: 1000 characters with Cut 0.25 leave 250.
        if (d.How == 2) return text[..(int)(text.Length * d.Cut)];
        var root = JsonNode.Parse(text, documentOptions: ContentJson.DocumentOptions)!;
        // The root has no parent to change it through, so it is skipped. The modulus wraps the
        // drawn number: 95 among 40 nodes picks number 15.
        var nodes = Walk(root).Skip(1).ToList();
        var target = nodes[d.Node % nodes.Count];
        var parent = target.Parent!;
        if (d.How == 0)
        {
            // A node can have just one parent and Values is shared by all samples, so a copy goes
            // into the tree.
            var value = Values[d.Value]?.DeepClone();
            if (parent is JsonObject po) po[target.GetPropertyName()] = value;
            else ((JsonArray)parent)[target.GetElementIndex()] = value;
        }
        else if (parent is JsonObject po) po.Remove(target.GetPropertyName());
        else ((JsonArray)parent).RemoveAt(target.GetElementIndex());
        return root.ToJsonString();
    }

    /// <summary>
    /// Folder and file, then a JSON path or a line number, then the text, as in
    /// "levels/standard.json: $.waves: ...".
    /// </summary>
    static readonly Regex Message = new(@"^[a-z]+/[^:]+: (\$|line \d+)[^:]*: .+$");
    static readonly Regex DotNetWords = new(@"System\.|Exception|\bInt32\b|\bSingle\b|\bDouble\b|\bBoolean\b|Json(Element|Node|Value|Object|Array)\b|Nullable|BytePositionInLine");

    [Fact]
    public void Random_damage_is_reported_by_file_and_place_and_never_breaks_the_game()
    {
        GameContent.宽松精灵 = true;
        Damages.Sample(d =>
        {
            using var content = new ContentCopy();
            // If the damage happens to change nothing, a trailing space, which JSON allows, still
            // makes the text differ.
            content.Edit(d.File, t => Apply(t, d) is var damaged && damaged != t ? damaged : damaged + " ");
            var w = new World();
            World.Current = w;
            Prefs.Current = PrefsStore.InMemory();
            try
            {
                var loaded = GameContent.Load(w, content.Root);
                Assert.All(loaded.Errors, e => Assert.Matches(Message, e));
                Assert.All(loaded.Errors, e => Assert.DoesNotMatch(DotNetWords, e));

                GameScenes.RegisterAll(w);
                w.LoadScene("主菜单");
                for (int i = 0; i < 10; i++) w.Tick(1f / 20);
                w.Assets.Add(LaunchOptions.AssetName, new LaunchOptions { Headless = true, Autoplay = true });
                Prefs.SetInt("EnemyNum", 2);
                w.LoadScene(战斗.名字);
                // At most 60 ticks of 1/20 s, so 3 s of battle, or less if it ends sooner.
                for (int i = 0; i < 60 && w.Result == "none"; i++) { w.Input.BeginFrame(); w.Tick(1f / 20); }
                Assert.Equal(0, w.ErrorCount);
            }
            finally
            {
                // Runs after a failed sample too, so the next one does not meet this world's scene
                // or managers.
                w.UnloadScene();
                Manager_游戏管理器.GetManager = null;
                Manager_镜头管理器.GetMannger = null;
                World.Current = null;
            }
        }, iter: int.TryParse(Environment.GetEnvironmentVariable("LANEKEEP_DAMAGE_ITER"), out var n) ? n : 25, threads: 1);
    }
}
