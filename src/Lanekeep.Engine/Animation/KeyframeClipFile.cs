/*
 * Turns clip JSON into KeyframeClip objects for KeyframeAnimator, checking values as it reads
 * them. Parse works down from the root to curves, keys and events, handing the JSON path along so
 * that a failure can name its exact spot. The first fault ends the parse with a
 * ClipFormatException, so a half-read clip is never returned. LoadDirectory runs Parse over a
 * folder and turns those exceptions into reports, which lets the remaining files load.
 */
using System.Text.Json;

namespace Lanekeep.Engine;

/// <summary>A clip file that cannot be read: the message names the file and the JSON path of the fault.</summary>
public sealed class ClipFormatException(string message) : Exception(message);

/// <summary>
/// Reads keyframe clips from JSON (content/clips/**/*.json; the clip's name is its path under that folder
/// without the extension, unless the file gives a "name").
/// </summary>
public static class KeyframeClipFile
{
    /// <summary>
    /// Keep in step with the switch in ClipBinding.Bind. A form without a dot, such as "fill", is
    /// rejected by ReadCurve unless it is listed here.
    /// </summary>
    private static readonly HashSet<string> ShortForms = new()
    {
        "position.x", "position.y", "position.z", "rotation", "scale", "scale.x", "scale.y", "active",
        "color.r", "color.g", "color.b", "color.a", "fill",
    };

    /// <summary>
    /// The source text only labels error messages. The default name applies when "name" is absent;
    /// an empty "name" in the file is kept as it is.
    /// </summary>
    public static KeyframeClip Parse(string json, string source, string? defaultName = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            var (where, why) = ContentJson.Describe(e);
            throw new ClipFormatException($"{source}: {where}: {why}");
        }
        // The document is released on leaving this block. The clip can outlive it because only
        // strings and floats are taken from its elements.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) Fail(source, "$", "expected an object");
            var clip = new KeyframeClip
            {
                Name = OptString(root, "name", source, "$.name") ?? defaultName ?? "",
                Duration = Number(root, "duration", source, "$.duration"),
                Wrap = OptBool(root, "loop", source, "$.loop") ? ClipWrap.Loop : ClipWrap.Once,
            };
            // Zero is allowed; KeyframeAnimator then ends the clip on its first step, even when
            // "loop" is true.
            if (!(clip.Duration >= 0f)) Fail(source, "$.duration", "must be 0 or more");
            if (root.TryGetProperty("curves", out var curves))
            {
                if (curves.ValueKind != JsonValueKind.Array) Fail(source, "$.curves", "expected a list");
                int i = 0;
                foreach (var c in curves.EnumerateArray()) clip.Curves.Add(ReadCurve(c, source, $"$.curves[{i++}]"));
            }
            if (root.TryGetProperty("events", out var events))
            {
                if (events.ValueKind != JsonValueKind.Array) Fail(source, "$.events", "expected a list");
                int i = 0;
                foreach (var e in events.EnumerateArray())
                {
                    string at = $"$.events[{i++}]";
                    if (e.ValueKind != JsonValueKind.Object) Fail(source, at, "expected an object");
                    float t = Number(e, "t", source, at + ".t");
                    // Needs the duration read above. Both ends count as inside: in a 2 second
                    // clip, events at 0 and 2 pass and one at 2.1 fails.
                    if (t < 0f || t > clip.Duration) Fail(source, at + ".t", $"{t} is outside the clip (0..{clip.Duration})");
                    string method = OptString(e, "method", source, at + ".method") ?? "";
                    if (method.Length == 0) Fail(source, at + ".method", "missing method name");
                    object? arg = null;
                    if (e.TryGetProperty("arg", out var a))
                    {
                        // A missing "arg" and an explicit null both leave the argument null.
                        // Numbers are boxed as float, so 3 in the file reaches the event as 3f.
                        arg = a.ValueKind switch
                        {
                            JsonValueKind.String => a.GetString(),
                            JsonValueKind.Number => (object)a.GetSingle(),
                            JsonValueKind.Null => null,
                            _ => Fail<object>(source, at + ".arg", "must be a string or a number"),
                        };
                    }
                    clip.Events.Add(new ClipEvent(t, method, arg));
                }
            }
            return clip;
        }
    }

    private static KeyframeCurve ReadCurve(JsonElement c, string source, string at)
    {
        if (c.ValueKind != JsonValueKind.Object) Fail(source, at, "expected an object");
        var curve = new KeyframeCurve
        {
            Path = OptString(c, "path", source, at + ".path") ?? "",
            Property = OptString(c, "property", source, at + ".property") ?? "",
        };
        // Checks only the shape of the text, since the animated object is not known yet.
        // "Door.Angle" passes even if no such component exists, and Bind then yields no binding;
        // "Door" and "Door..Angle" fail here.
        if (!ShortForms.Contains(curve.Property) && (curve.Property.Split('.') is var parts && (parts.Length < 2 || parts.Any(p => p.Length == 0))))
            Fail(source, at + ".property", $"'{curve.Property}' is neither a short form ({string.Join(", ", ShortForms)}) nor Component.member");
        // The kind is tested before the length because GetArrayLength throws on anything but an
        // array. An empty list is refused; Evaluate would return 0 for it and the animator would
        // write that.
        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            Fail(source, at + ".keys", "expected a non-empty array of keys");
        int i = 0;
        // Negative infinity lets the first key have any time. KeyframeCurve.Evaluate uses a binary
        // search and depends on this order. Equal times are accepted and make a jump: keys at 0,
        // 1, 1, 2 with values 0, 0, 5, 5 give 5 from t = 1 on.
        float prev = float.NegativeInfinity;
        foreach (var k in keys.EnumerateArray())
        {
            string kat = $"{at}.keys[{i++}]";
            if (k.ValueKind != JsonValueKind.Object) Fail(source, kat, "expected an object");
            float t = Number(k, "t", source, kat + ".t");
            if (t < prev) Fail(source, kat + ".t", "keys must be in time order");
            prev = t;
            float v = Number(k, "v", source, kat + ".v");
            // Ease names are case-sensitive. The ease of a curve's last key has no effect, because
            // Evaluate holds that key's value from its time on.
            var ease = (OptString(k, "ease", source, kat + ".ease") ?? "linear") switch
            {
                "linear" => KeyEase.Linear,
                "in" => KeyEase.In,
                "out" => KeyEase.Out,
                "inOut" => KeyEase.InOut,
                "step" => KeyEase.Step,
                var other => Fail<KeyEase>(source, kat + ".ease", $"unknown ease '{other}' (linear, in, out, inOut, step)"),
            };
            curve.Keys.Add(new Keyframe(t, v, ease));
        }
        return curve;
    }

    /// <summary>Reads every clip file under <paramref name="dir"/> into the assets; a bad file is reported and skipped.</summary>
    public static int LoadDirectory(string dir, Assets assets, Action<string> report)
    {
        // A missing folder counts as no clips and is not reported.
        if (!Directory.Exists(dir)) return 0;
        int n = 0;
        // Directory enumeration promises no order, so sorting keeps the order of loading and
        // reports the same on every machine.
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The default name uses forward slashes on every platform: "ui/door.json" becomes
            // "ui/door".
            var name = Path.ChangeExtension(Path.GetRelativePath(dir, file), null).Replace('\\', '/');
            try
            {
                var clip = Parse(File.ReadAllText(file), Path.GetRelativePath(dir, file).Replace('\\', '/'), name);
                // Registered under the name Parse settled on, which differs from the file's path
                // when the JSON gives its own.
                assets.Add(clip.Name, clip);
                n++;
            }
            catch (ClipFormatException e) { report(e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Read failures have no position inside the JSON, so "$" stands for the whole
                // file. Exceptions of other kinds are not caught and end the load.
                report($"{Path.GetRelativePath(dir, file).Replace('\\', '/')}: $: {ContentJson.ReadProblem(e)}");
            }
        }
        return n;
    }

    private static float Number(JsonElement o, string key, string source, string at)
    {
        if (!o.TryGetProperty(key, out var v)) Fail(source, at, "missing");
        if (v.ValueKind != JsonValueKind.Number) Fail(source, at, "expected a number");
        float f = v.GetSingle();
        // A number too large for a float, such as 1e50, is read as infinity and is stopped here
        // before it reaches the curve arithmetic.
        if (!float.IsFinite(f)) Fail(source, at, "expected a finite number");
        return f;
    }

    /// <summary>
    /// Only an absent key gives null; an explicit JSON null is a fault, as is any other kind but a
    /// string.
    /// </summary>
    private static string? OptString(JsonElement o, string key, string source, string at)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) Fail(source, at, "expected a string");
        return v.GetString();
    }

    private static bool OptBool(JsonElement o, string key, string source, string at)
    {
        if (!o.TryGetProperty(key, out var v)) return false;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(source, at, "expected true or false");
        return v.GetBoolean();
    }

    /// <summary>
    /// The attribute tells the compiler's null analysis that code after a call is not reached.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(string source, string at, string what) => throw new ClipFormatException($"{source}: {at}: {what}");

    /// <summary>
    /// Has a return type so that it can stand as an arm of a switch expression, where the void
    /// overload cannot.
    /// </summary>
    private static T Fail<T>(string source, string at, string what) => throw new ClipFormatException($"{source}: {at}: {what}");
}
