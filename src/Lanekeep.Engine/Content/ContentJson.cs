using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanekeep.Engine;

/// <summary>
/// Shared wording for faults in content files, so every loader reports them the same way: places as
/// "line L, column C" or a JSON path, kinds as JSON names them ("an object", "a list", "a number").
/// </summary>
public static class ContentJson
{
    /// <summary>Reading options for every content file: comments and trailing commas are allowed.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Where a parse failed and why, in words for whoever edits the file.</summary>
    public static (string Where, string Why) Describe(JsonException e)
    {
        string where = e.LineNumber is long line ? $"line {line + 1}" : "$";
        string column = e.BytePositionInLine is long col ? $" at column {col + 1}" : "";
        string raw = e.Message;
        int cut = raw.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) raw = raw[..cut];
        cut = raw.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) raw = raw[..cut];
        raw = raw.Trim();
        string why = raw.Contains("end of the JSON payload", StringComparison.Ordinal)
                     || raw.Contains("does not contain any JSON tokens", StringComparison.Ordinal)
                     || raw.Contains("end of data", StringComparison.OrdinalIgnoreCase)
            ? $"not valid JSON{column}: the file ends too early (cut off?), an object, list or comment is not closed"
            : $"not valid JSON{column} ({raw.TrimEnd('.')})";
        return (where, why);
    }

    /// <summary>Parses <paramref name="text"/>, or returns null with the fault described.</summary>
    public static JsonNode? TryParse(string text, out (string Where, string Why) fault)
    {
        fault = default;
        try
        {
            var node = JsonNode.Parse(text, documentOptions: DocumentOptions);
            if (node is null) fault = ("$", "the file holds only null, expected an object");
            return node;
        }
        catch (JsonException e)
        {
            fault = Describe(e);
            return null;
        }
    }

    /// <summary>The text of a file, or null with the reason it cannot be read (missing, no permission, a folder…).</summary>
    public static string? TryReadFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ReadProblem(e);
            return null;
        }
    }

    /// <summary>Why a file could not be read, without the exception's own wording.</summary>
    public static string ReadProblem(Exception e) => e switch
    {
        UnauthorizedAccessException => "cannot read the file (no permission)",
        FileNotFoundException or DirectoryNotFoundException => "cannot read the file (it is missing or a broken link)",
        _ => $"cannot read the file ({e.Message.TrimEnd('.')})",
    };

    /// <summary>A number as a message shows it: 0.32, 270, 1e+06, 2e+09.</summary>
    public static string Number(double v) =>
        v.ToString(Math.Abs(v) >= 1e6 ? "0.###e+0" : "0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What a JSON value is, as JSON calls it: "an object", "a list", "a number", "null" …</summary>
    public static string KindOf(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "null",
        },
        _ => "something else",
    };
}
