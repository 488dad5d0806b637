namespace Lanekeep.Engine;

/// <summary>
/// The game's synthesized sounds, read from <c>content/sounds/*.json</c>. Loading never throws for bad content:
/// each fault becomes one line in <see cref="Errors"/> (file and JSON path) and only the faulty sound is left out.
/// Clips are rendered on first request and then shared.
/// </summary>
public sealed class SoundLibrary
{
    readonly Dictionary<string, SoundDefinition> _definitions = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _sourceFile = new(StringComparer.Ordinal);
    readonly List<string> _names = [];
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    readonly List<string> _errors = [];
    readonly Lock _lock = new();

    /// <summary>One line per fault: "file: $.json.path: what is wrong".</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Sound names in load order (files sorted by name, sounds in file order).</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Loads every <c>*.json</c> in the folder, in ordinal file-name order so the result never depends on the disk.</summary>
    public static SoundLibrary LoadDirectory(string directory)
    {
        var library = new SoundLibrary();
        if (!Directory.Exists(directory))
        {
            library._errors.Add($"{directory}: sound folder not found");
            return library;
        }
        foreach (string file in Directory.GetFiles(directory, "*.json").OrderBy(Path.GetFileName, StringComparer.Ordinal))
            library.LoadFile(file);
        return library;
    }

    public void LoadFile(string path)
    {
        string fileName = Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.Add($"{fileName}: $: {ContentJson.ReadProblem(e)}");
            return;
        }
        LoadJson(fileName, json);
    }

    /// <summary>Adds the sounds of one file's text; <paramref name="fileName"/> only labels the messages.</summary>
    public void LoadJson(string fileName, string json)
    {
        foreach (var definition in SoundFileReader.Read(fileName, json, _errors))
        {
            if (_sourceFile.TryGetValue(definition.Name, out string? earlier))
            {
                _errors.Add($"{fileName}: sound \"{definition.Name}\" is already defined in {earlier}; the first one is kept");
                continue;
            }
            _definitions[definition.Name] = definition;
            _sourceFile[definition.Name] = fileName;
            _names.Add(definition.Name);
        }
    }

    public SoundDefinition? GetDefinition(string name) => _definitions.GetValueOrDefault(name);

    /// <summary>The rendered clip, or null when no sound has that name.</summary>
    public AudioClip? Get(string name)
    {
        lock (_lock)
        {
            if (_clips.TryGetValue(name, out var clip))
                return clip;
            if (!_definitions.TryGetValue(name, out var definition))
                return null;
            clip = new AudioClip(definition.Name, SoundCache.Samples(definition), Synth.SampleRate);
            _clips[name] = clip;
            return clip;
        }
    }

    /// <summary>
    /// A random-pick list for a sound family: "bite" gives bite_1, bite_2 ... in order, or just "bite" when
    /// the sound has no numbered variants. Empty when nothing matches (an empty list plays nothing).
    /// </summary>
    public IReadOnlyList<AudioClip> GetVariants(string baseName)
    {
        var list = new List<AudioClip>();
        for (int i = 1; Get($"{baseName}_{i}") is { } clip; i++)
            list.Add(clip);
        if (list.Count == 0 && Get(baseName) is { } single)
            list.Add(single);
        return list;
    }

    /// <summary>Renders everything now, e.g. behind a loading screen, so no clip is made mid-battle.</summary>
    /// <remarks>
    /// Sounds are independent, so they render on all cores; each clip is still a pure function of its definition.
    /// </remarks>
    public void RenderAll()
    {
        List<SoundDefinition> pending;
        lock (_lock)
            pending = _names.Where(n => !_clips.ContainsKey(n)).Select(n => _definitions[n])
                .OrderByDescending(d => d.Layers.Sum(l => l.Duration)) // longest first, so the music does not start last
                .ToList();

        var rendered = new AudioClip[pending.Count];
        Parallel.For(0, pending.Count, i => rendered[i] = new AudioClip(pending[i].Name, SoundCache.Samples(pending[i]), Synth.SampleRate));

        lock (_lock)
            foreach (var clip in rendered)
                _clips.TryAdd(clip.Name, clip);
    }
}
