namespace Lanekeep.Engine;

/// <summary>How a key moves to the next one.</summary>
public enum KeyEase { Linear, In, Out, InOut, Step }

public enum ClipWrap
{
    /// <summary>Plays to the end, fires the events up to it, stops and holds the last values.</summary>
    Once,
    /// <summary>Starts again at the end; the events fire on every loop.</summary>
    Loop,
}

public struct Keyframe
{
    public float Time;
    public float Value;
    /// <summary>Applies from this key to the next.</summary>
    public KeyEase Ease;

    public Keyframe(float time, float value, KeyEase ease = KeyEase.Linear)
    {
        Time = time;
        Value = value;
        Ease = ease;
    }
}

/// <summary>
/// Timed float values for one property of one object of the animated tree.
/// <see cref="Path"/> names the object below the animator ("" itself, "a/b" child b of child a);
/// <see cref="Property"/> is a short form (position.x, position.y, position.z, rotation, scale, scale.x, scale.y,
/// active, color.r, color.g, color.b, color.a, fill) or a component type name and a member path such as
/// "SpriteRenderer.Color.A" or "UiRect.AnchoredPosition.Y". Bools read a value of 0.5 or more as true, ints round.
/// </summary>
public sealed class KeyframeCurve
{
    public string Path = "";
    public string Property = "";
    /// <summary>In time order. A value holds before the first key and after the last.</summary>
    public List<Keyframe> Keys = new();

    public KeyframeCurve() { }

    public KeyframeCurve(string path, string property, params Keyframe[] keys)
    {
        Path = path;
        Property = property;
        Keys.AddRange(keys);
    }

    public float Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = Ease(a.Ease, (t - a.Time) / span);
        return a.Value + (b.Value - a.Value) * u;
    }

    internal static float Ease(KeyEase e, float u) => e switch
    {
        KeyEase.Step => 0f,
        KeyEase.In => u * u,
        KeyEase.Out => 1f - (1f - u) * (1f - u),
        KeyEase.InOut => u < 0.5f ? 2f * u * u : 1f - 2f * (1f - u) * (1f - u),
        _ => u,
    };
}

/// <summary>At <see cref="Time"/> the animated object is sent <see cref="Method"/> (every component that has it answers).</summary>
public sealed class ClipEvent
{
    public float Time;
    public string Method = "";
    /// <summary>Handed to a method that takes one parameter (a string or a float); null calls without it.</summary>
    public object? Argument;

    public ClipEvent() { }

    public ClipEvent(float time, string method, object? argument = null)
    {
        Time = time;
        Method = method;
        Argument = argument;
    }
}

/// <summary>A keyframe clip: curves of values and named events over <see cref="Duration"/> seconds. Shared, never changed while playing.</summary>
public sealed class KeyframeClip
{
    public string Name = "";
    public float Duration = 1f;
    public ClipWrap Wrap = ClipWrap.Once;
    public List<KeyframeCurve> Curves = new();
    public List<ClipEvent> Events = new();

    public KeyframeClip() { }

    public KeyframeClip(string name, float duration, ClipWrap wrap = ClipWrap.Once)
    {
        Name = name;
        Duration = duration;
        Wrap = wrap;
    }

    public KeyframeClip Curve(string path, string property, params Keyframe[] keys)
    {
        Curves.Add(new KeyframeCurve(path, property, keys));
        return this;
    }

    public KeyframeClip Event(float time, string method, object? argument = null)
    {
        Events.Add(new ClipEvent(time, method, argument));
        return this;
    }

    /// <summary>Events by time; equal times keep their listed order.</summary>
    internal List<ClipEvent> SortedEvents()
    {
        if (_sortedFor == Events.Count && _sorted != null) return _sorted;
        _sorted = Events.Select((e, i) => (e, i)).OrderBy(x => x.e.Time).ThenBy(x => x.i).Select(x => x.e).ToList();
        _sortedFor = Events.Count;
        return _sorted;
    }

    private List<ClipEvent>? _sorted;
    private int _sortedFor = -1;

    public override string ToString() => $"KeyframeClip({Name}, {Duration}s, {Wrap})";
}
