using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// Position, rotation about the screen axis and scale, relative to the parent. Negative x scale mirrors.
/// World values are cached and recomputed lazily when the transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    /// <summary>Counts changes of the child list and of the direct children's components, so lookups over the children can be cached.</summary>
    public int ChildrenVersion { get; internal set; }
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private bool _dirty = true;
    /// <summary>The armature whose pose this part waits for; it is written in before any read or write.</summary>
    private Armature? _poser;
    /// <summary>Place in the world's root list while this is a root (-1 otherwise).</summary>
    internal int RootSlot = -1;
    /// <summary>Moves on whenever the world values of this transform may have changed, so readers can keep what they worked out from them.</summary>
    internal int WorldStamp;

    /// <summary>
    /// While set, every change that may move this transform's world values (its own or an ancestor's, once they
    /// were read) moves <see cref="World.CountedMoves"/> on.
    /// </summary>
    public bool CountsMoves { get; set; }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int i) => ChildList[i];

    public Vector3 LocalPosition
    {
        get { FlushPose(); return _localPosition; }
        set { FlushPose(); if (_localPosition == value) return; _localPosition = value; Changed(); }
    }

    /// <summary>Degrees counter-clockwise.</summary>
    public float LocalRotation
    {
        get { FlushPose(); return _localRotation; }
        set { FlushPose(); if (_localRotation == value) return; _localRotation = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get { FlushPose(); return _localScale; }
        set { FlushPose(); if (_localScale == value) return; _localScale = value; Changed(); }
    }

    /// <summary>Marks this part as waiting for <paramref name="armature"/>'s pose; its world values recompute after.</summary>
    internal void MarkPosePending(Armature armature)
    {
        _poser = armature;
        MarkDirty();
    }

    /// <summary>Writes a waiting armature pose into this part now (the draw list reads the part's sprite and colour).</summary>
    internal void FlushPose()
    {
        var a = _poser;
        if (a == null) return;
        _poser = null;
        a.FlushParts();
    }

    public Matrix3x2 LocalMatrix => LocalMatrixOf();

    private Matrix3x2 LocalMatrixOf()
    {
        FlushPose();
        return Matrix3x2.CreateScale(_localScale.X, _localScale.Y) *
        Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
    }

    public Matrix3x2 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vector3 Position
    {
        get { Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            var pm = _parent.WorldMatrix;
            if (!Matrix3x2.Invert(pm, out var inv)) inv = Matrix3x2.Identity;
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(local.X, local.Y, value.Z - _parent.Position.Z);
        }
    }

    /// <summary>World rotation in degrees: the sum of the chain's rotations.</summary>
    public float Rotation
    {
        get { float r = 0; for (var t = this; t != null; t = t._parent) r += t.LocalRotation; return r; }
        set { LocalRotation = value - (_parent?.Rotation ?? 0f); }
    }

    /// <summary>Product of the chain's scales.</summary>
    public Vector3 LossyScale
    {
        get { var s = Vector3.One; for (var t = this; t != null; t = t._parent) s *= t.LocalScale; return s; }
    }

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;
    public void Translate(float dx, float dy, float dz = 0) => Translate(new Vector3(dx, dy, dz));

    public int SiblingIndex
    {
        get => _parent == null ? GameObject.World.RootIndex(this) : _parent.ChildList.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.World.SetRootIndex(this, index); return; }
        var list = _parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.ChildrenVersion++;
        GameObject.World.RenderOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Re-parents; keeps the world position when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent a transform under itself");
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        var world = GameObject.World;
        if (_parent != null) { _parent.ChildList.Remove(this); _parent.ChildrenVersion++; }
        else if (GameObject.InScene) world.RemoveRoot(this);
        _parent = parent;
        if (parent != null) { parent.ChildList.Add(this); parent.ChildrenVersion++; if (parent.GameObject.IsDestroyed) world.DeadParentAttaches++; }
        else if (GameObject.InScene) world.AddRoot(this);
        GameObject.RefreshActive();
        Changed();
        if (worldPositionStays) { Position = worldPos; Rotation = worldRot; }
        world.RenderOrderChanged();
        if (GameObject.InScene && !GameObject.IsDestroyed)
        {
            bool nowActive = GameObject.ActiveInHierarchy;
            if (wasActive && !nowActive) world.DeactivateTree(GameObject);
            else if (!wasActive && nowActive) world.ActivateTree(GameObject);
        }
    }

    /// <summary>Attaches without touching active state or roots; used while building copies.</summary>
    internal void AttachRaw(Transform parent)
    {
        _parent = parent;
        if (parent.GameObject.IsDestroyed) GameObject.World.DeadParentAttaches++;
        parent.ChildList.Add(this);
        parent.ChildrenVersion++;
        GameObject.RefreshActive();
        _dirty = true;
        BumpTree();
        GameObject.World.TransformVersion++;
    }

    internal void DetachRaw()
    {
        if (_parent != null) { _parent.ChildList.Remove(this); _parent.ChildrenVersion++; }
        _parent = null;
        GameObject.RefreshActive();
        BumpTree();
        GameObject.World.TransformVersion++;
    }

    internal void CopyLocalFrom(Transform t)
    {
        t.FlushPose();
        _localPosition = t._localPosition;
        _localRotation = t._localRotation;
        _localScale = t._localScale;
        _dirty = true;
        BumpTree();
        GameObject.World.TransformVersion++;
    }

    /// <summary>These set the dirty flag without passing it down, so the whole subtree's stamps move.</summary>
    private void BumpTree()
    {
        WorldStamp++;
        if (CountsMoves) GameObject.World.CountedMoves++;
        foreach (var c in ChildList) c.BumpTree();
    }

    /// <summary>A local value or the parent changed: this and everything under it move, and the world's version moves on.</summary>
    private void Changed()
    {
        GameObject.World.TransformVersion++;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        WorldStamp++;
        if (CountsMoves) GameObject.World.CountedMoves++;
        foreach (var c in ChildList) c.MarkDirty();
    }

    private void Refresh()
    {
        FlushPose();
        if (!_dirty) return;
        var local = LocalMatrix;
        if (_parent == null) { _world = local; _worldZ = _localPosition.Z; }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldZ = _parent.Position.Z + _localPosition.Z;
        }
        _dirty = false;
    }

    public Transform? Find(string name)
    {
        foreach (var c in ChildList) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by name, depth-first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }
}
