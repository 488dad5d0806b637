namespace Lanekeep.Engine;

/// <summary>Frame clock of the current world.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this step: the frame time in frame steps, the fixed step in physics steps.</summary>
    public static float DeltaTime => World.Current?.Clock.DeltaTime ?? 0f;
    public static float UnscaledDeltaTime => World.Current?.Clock.UnscaledDeltaTime ?? 0f;
    public static float FixedDeltaTime => World.Current?.Clock.FixedDeltaTime ?? 0.02f;
    /// <summary>Scaled seconds since the world began.</summary>
    public static float Now => World.Current?.Clock.Time ?? 0f;
    public static float UnscaledNow => World.Current?.Clock.UnscaledTime ?? 0f;
    public static long FrameCount => World.Current?.Clock.FrameCount ?? 0;

    /// <summary>Engine time scale; 0 freezes every scaled clock, animations and physics.</summary>
    public static float TimeScale
    {
        get => World.Current?.Clock.TimeScale ?? 1f;
        set { if (World.Current is { } w) w.Clock.TimeScale = MathF.Max(0f, value); }
    }
}

public sealed class Clock
{
    public const float MaxFrameDelta = 0.1f;
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    internal float FixedAccumulator;
    /// <summary>Scaled frame time, kept while physics steps temporarily replace DeltaTime.</summary>
    internal float FrameDelta;
}
