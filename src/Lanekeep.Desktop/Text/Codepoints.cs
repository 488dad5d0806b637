using System.Text;
using System.Text.Json;

namespace Lanekeep.Desktop.Text;

/// <summary>Which characters the font must hold from the start, so the usual screens never wait for a glyph.</summary>
internal static class Codepoints
{
    /// <summary>Printable ASCII plus the punctuation the game's texts use most.</summary>
    public static IEnumerable<int> Basic()
    {
        for (int c = 32; c < 127; c++) yield return c;
        foreach (Rune r in "，。！？：；、“”‘’（）《》【】…—·～％×÷°".EnumerateRunes()) yield return r.Value;
    }

    /// <summary>Every character in the string values of content/texts/**/*.json.</summary>
    public static HashSet<int> FromTexts(string? textsDirectory)
    {
        var set = new HashSet<int>();
        if (textsDirectory is null || !Directory.Exists(textsDirectory)) return set;
        foreach (string file in Directory.EnumerateFiles(textsDirectory, "*.json", SearchOption.AllDirectories))
        {
            string raw;
            try { raw = File.ReadAllText(file); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            try
            {
                using var doc = JsonDocument.Parse(raw, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                Collect(doc.RootElement, set);
            }
            catch (JsonException)
            {
                // A broken file is reported by whoever loads the texts; its characters are still wanted.
                Add(raw, set);
            }
        }
        return set;
    }

    private static void Collect(JsonElement e, HashSet<int> set)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: Add(e.GetString() ?? "", set); break;
            case JsonValueKind.Array: foreach (var item in e.EnumerateArray()) Collect(item, set); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Collect(p.Value, set); break;
        }
    }

    public static void Add(string text, HashSet<int> set)
    {
        foreach (Rune r in text.EnumerateRunes())
            if (r.Value >= 32) set.Add(r.Value);
    }
}
