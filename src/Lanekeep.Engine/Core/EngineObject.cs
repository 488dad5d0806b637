using System.Diagnostics.CodeAnalysis;

namespace Lanekeep.Engine;

/// <summary>Anything the world can destroy: game objects and components.</summary>
public abstract class EngineObject
{
    private static long _nextId;

    /// <summary>Creation order; stable across a run and used to break ties deterministically.</summary>
    public long InstanceId { get; private set; } = Interlocked.Increment(ref _nextId);

    /// <summary>True once the world has really destroyed the object (at the end of the frame that asked).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for this frame; the object still reads as alive until the frame ends.</summary>
    internal bool DestroyPending;

    internal void RenewId() => InstanceId = Interlocked.Increment(ref _nextId);
}

public static class Presence
{
    /// <summary>
    /// The one way to test a reference: null and destroyed both read as absent.
    /// </summary>
    public static bool IsAlive<T>([NotNullWhen(true)] this T? o) where T : EngineObject => o is not null && !o.IsDestroyed;
}
