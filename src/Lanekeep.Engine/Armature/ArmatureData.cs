using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// One armature as loaded from content/armatures: bones (parents first), slots in drawing order and the
/// animations bound to this armature's bone and slot indices. Shared, read-only: every runtime built from
/// it keeps its own pose.
/// </summary>
public sealed class ArmatureData
{
    private readonly Dictionary<string, int> _slotIndex = new();
    private readonly Dictionary<string, AnimationData> _animations = new();

    public string Name { get; }
    /// <summary>The file it came from (for messages).</summary>
    public string File { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    /// <summary>In file order: the sets' animations first, then the armature's own (replacing by name).</summary>
    public IReadOnlyList<AnimationData> Animations { get; }

    public ArmatureData(string name, string file, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots, IReadOnlyList<AnimationData> animations)
    {
        Name = name;
        File = file;
        Bones = bones;
        Slots = slots;
        Animations = animations;
        for (int i = 0; i < slots.Count; i++) _slotIndex[slots[i].Name] = i;
        foreach (var a in animations) _animations[a.Name] = a;
    }

    public int SlotIndex(string name) => _slotIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// Per slot, the displays' sprites and matrices the last built armature resolved. Copies whose lookups give
    /// the same take these instead of their own arrays; the arrays are never written once published.
    /// </summary>
    internal SlotDisplays?[]? SharedDisplays;
    public AnimationData? GetAnimation(string name) => _animations.TryGetValue(name, out var a) ? a : null;

    public override string ToString() => $"ArmatureData({Name})";
}

/// <summary>A slot's resolved displays: read-only once made, so armatures of one data may share them.</summary>
internal sealed class SlotDisplays(Sprite?[] sprites, Matrix3x2[] matrices)
{
    public readonly Sprite?[] Sprites = sprites;
    public readonly Matrix3x2[] Matrices = matrices;
}

/// <summary>A bone's rest transform relative to its parent (or to the armature's origin when Parent is −1).</summary>
public sealed record BoneData(string Name, int Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>A slot hangs on a bone and shows one of its displays (−1: nothing).</summary>
public sealed record SlotData(string Name, int Bone, int DisplayIndex, Color Color, IReadOnlyList<DisplayData> Displays);

/// <summary>An image placed in its bone's space; <see cref="Pivot"/> null means the image's own pivot.</summary>
public sealed record DisplayData(string Image, float X, float Y, float Rotation, float ScaleX, float ScaleY, Vector2? Pivot);

public enum Ease : byte { Linear, In, Out, InOut, Step }

/// <summary>A key at a time in seconds from the animation's start.</summary>
public interface ITimedKey { float T { get; } }

public readonly record struct Vector2Key(float T, float X, float Y, Ease Ease) : ITimedKey;
public readonly record struct FloatKey(float T, float Value, Ease Ease) : ITimedKey;
public readonly record struct ColorKey(float T, Color Color, Ease Ease) : ITimedKey;
public readonly record struct IndexKey(float T, int Index) : ITimedKey;
public readonly record struct EventKey(float T, string Name) : ITimedKey;

/// <summary>Offsets from a bone's rest pose: translation adds, rotation adds, scale multiplies. Empty arrays: not keyed.</summary>
public sealed class BoneTrack
{
    public int Bone { get; init; }
    public Vector2Key[] Translate { get; init; } = [];
    public FloatKey[] Rotate { get; init; } = [];
    public Vector2Key[] Scale { get; init; } = [];
}

/// <summary>A slot's display index (only where <see cref="Display"/> is non-empty) and colour factor.</summary>
public sealed class SlotTrack
{
    public int Slot { get; init; }
    public IndexKey[] Display { get; init; } = [];
    public ColorKey[] Color { get; init; } = [];
}

public sealed class AnimationData
{
    public string Name { get; init; } = "";
    /// <summary>Seconds of one play.</summary>
    public float Duration { get; init; }
    /// <summary>0 loops for ever.</summary>
    public int PlayTimes { get; init; } = 1;
    /// <summary>Blend time used when the code passes −1.</summary>
    public float FadeInTime { get; init; }
    public BoneTrack[] BoneTracks { get; init; } = [];
    public SlotTrack[] SlotTracks { get; init; } = [];
    /// <summary>Sorted by time (stable).</summary>
    public EventKey[] Events { get; init; } = [];

    /// <summary>The last fade-in request made of this animation, for the next one that asks the same.</summary>
    internal AnimationRequest? LastRequest;

    public override string ToString() => $"AnimationData({Name}, {Duration}s)";
}

/// <summary>Keyframe sampling: a value holds before the first key and after the last; ease runs from a key to the next.</summary>
public static class Keyframes
{
    public static float Apply(Ease ease, float u) => ease switch
    {
        Ease.In => u * u,
        Ease.Out => 1f - (1f - u) * (1f - u),
        Ease.InOut => u < 0.5f ? 2f * u * u : 1f - 2f * (1f - u) * (1f - u),
        Ease.Step => 0f,
        _ => u,
    };

    /// <summary>Index i with keys[i].T ≤ t &lt; keys[i+1].T (−1 before the first key, Length−1 at or after the last).</summary>
    public static int Find<T>(T[] keys, float t) where T : struct, ITimedKey
    {
        int lo = 0, hi = keys.Length - 1;
        if (t < keys[0].T) return -1;
        if (t >= keys[hi].T) return hi;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].T <= t) lo = mid; else hi = mid;
        }
        return lo;
    }

    public static Vector2 Sample(Vector2Key[] keys, float t, Vector2 none)
    {
        if (keys.Length == 0) return none;
        int i = Find(keys, t);
        if (i < 0) return new(keys[0].X, keys[0].Y);
        var a = keys[i];
        if (i == keys.Length - 1) return new(a.X, a.Y);
        var b = keys[i + 1];
        float u = Apply(a.Ease, (t - a.T) / (b.T - a.T));
        return new(a.X + (b.X - a.X) * u, a.Y + (b.Y - a.Y) * u);
    }

    public static float Sample(FloatKey[] keys, float t, float none)
    {
        if (keys.Length == 0) return none;
        int i = Find(keys, t);
        if (i < 0) return keys[0].Value;
        var a = keys[i];
        if (i == keys.Length - 1) return a.Value;
        var b = keys[i + 1];
        return a.Value + (b.Value - a.Value) * Apply(a.Ease, (t - a.T) / (b.T - a.T));
    }

    public static Color Sample(ColorKey[] keys, float t)
    {
        if (keys.Length == 0) return Color.White;
        int i = Find(keys, t);
        if (i < 0) return keys[0].Color;
        var a = keys[i];
        if (i == keys.Length - 1) return a.Color;
        var b = keys[i + 1];
        return Color.Lerp(a.Color, b.Color, Apply(a.Ease, (t - a.T) / (b.T - a.T)));
    }

    public static int Sample(IndexKey[] keys, float t)
    {
        int i = Find(keys, t);
        return keys[i < 0 ? 0 : i].Index;
    }
}
