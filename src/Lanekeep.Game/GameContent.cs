using System.Text.Json;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Loads everything under content/ into a world's assets: sounds, armatures, texts and templates.
/// Sprites come first from the host (it owns the pixels). Faults are collected, never thrown.
/// </summary>
public sealed class GameContent
{
    public List<string> Errors { get; } = new();
    public SoundLibrary Sounds { get; private set; } = new();
    public Dictionary<string, Dictionary<string, string>> Texts { get; } = new();

    /// <summary>Hook for the armature runtime: builds armature data and the template factory.</summary>
    public static Action<World, string, GameContent, TemplateLoader>? ArmatureSetup;

    public static GameContent Load(World world, string? root = null)
    {
        root ??= ContentPaths.Root;
        var c = new GameContent();
        c.LoadSounds(world, Path.Combine(root, "sounds"));
        c.LoadTexts(Path.Combine(root, "texts"));
        var loader = new TemplateLoader(world, typeof(GameContent).Assembly);
        foreach (var l in Enum.GetValues<单位_阵营>()) loader.AddLayerName(l.ToString(), (int)l);
        loader.AddLayerName("地图格子", 物理层.地图格子);
        loader.AddLayerName("地图行", 物理层.地图行);
        loader.AddLayerName("地图列", 物理层.地图列);
        loader.AddLayerName("边界", 物理层.边界);
        loader.AddLayerName("种植碰撞", 物理层.种植碰撞);
        loader.AddLayerName("点击", 物理层.点击);
        ArmatureSetup?.Invoke(world, root, c, loader);
        loader.AddFolder(Path.Combine(root, "templates"));
        loader.Build();
        c.Errors.AddRange(loader.Errors.Select(e => "templates/" + e));
        foreach (var e in c.Errors) Log.Warning(e);
        return c;
    }

    private void LoadSounds(World world, string dir)
    {
        if (!Directory.Exists(dir)) return;
        Sounds = SoundLibrary.LoadDirectory(dir);
        Errors.AddRange(Sounds.Errors.Select(e => "sounds/" + e));
        Sounds.RenderAll();
        foreach (var name in Sounds.Names)
        {
            var variants = Sounds.GetVariants(name);
            if (variants.Count == 1) world.Assets.Add(name, variants[0]);
            for (int i = 0; i < variants.Count; i++) world.Assets.Add($"{name}_{i + 1}", variants[i]);
            if (Sounds.Get(name) is { } single) world.Assets.Add(name, single);
            else if (variants.Count > 0) world.Assets.Add(name, variants[0]);
        }
    }

    /// <summary>content/texts/*.json: { "key": { "zh": "...", "en": "..." } }.</summary>
    private void LoadTexts(string dir)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                var doc = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(file),
                    new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc == null) continue;
                foreach (var (k, v) in doc) Texts[k] = v;
            }
            catch (JsonException e) { Errors.Add($"texts/{Path.GetFileName(file)}: {e.Path}: {e.Message}"); }
        }
    }
}
