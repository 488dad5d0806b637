using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// An axis-aligned trigger box. Size and offset are in the object's local units and follow its world scale
/// (a mirrored object mirrors the offset); rotation is ignored.
/// </summary>
public sealed class BoxCollider2D : Component
{
    [ContentField("Width and height of the trigger box before the object's scale.", Unit = "units", Min = 0)] public Vector2 Size = Vector2.One;
    [ContentField("Centre of the box relative to the object.", Unit = "units")] public Vector2 Offset;

    /// <summary>Place in the physics registry (-1: not registered); a copy starts unregistered.</summary>
    internal int Slot = -1;
    /// <summary>The object's layer and id, kept here so a physics step reads the box without visiting its object.</summary>
    internal int LayerNow;
    internal long ObjectId;
    /// <summary>
    /// The gathering of leaves this box, parked, does not hear (0: none). A box back in play or copied keeps it
    /// harmlessly: it meets nothing before the next step, which closes that gathering.
    /// </summary>
    internal int MutedRound;
    private Transform? _tf;

    // The last bounds worked out, with what they came from: most boxes stand still most steps.
    private int _boundsStamp = -1;
    private Vector2 _boundsSize, _boundsOffset, _boundsMin, _boundsMax;

    public (Vector2 min, Vector2 max) WorldBounds()
    {
        var t = _tf ??= Transform;
        if (_boundsStamp == t.WorldStamp && _boundsSize == Size && _boundsOffset == Offset) return (_boundsMin, _boundsMax);
        var s = t.LossyScale;
        var p = t.Position;
        var c = new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        _boundsMin = c - half;
        _boundsMax = c + half;
        _boundsSize = Size;
        _boundsOffset = Offset;
        // Read after: working the bounds out may have written a waiting pose.
        _boundsStamp = t.WorldStamp;
        return (_boundsMin, _boundsMax);
    }

    /// <summary>A fresh copy: registers itself and works its bounds out anew.</summary>
    internal void ForgetForCopy()
    {
        Slot = -1;
        _boundsStamp = -1;
        _tf = null;
    }

    public bool OverlapPoint(Vector2 point)
    {
        var (min, max) = WorldBounds();
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    /// <summary>Taking part in contacts: enabled, on an active object, not destroyed.</summary>
    public bool IsLive => !IsDestroyed && EnabledCalled;
}
