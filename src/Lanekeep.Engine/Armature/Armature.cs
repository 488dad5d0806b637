using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// A skeletal armature drawn from <see cref="ArmatureData"/>. Bones live inside the component; every slot is a
/// direct child object with a <see cref="SpriteRenderer"/> (sorting order = drawing order), so a unit can tint
/// every part through the children's material colour, and a <see cref="SortingGroup"/> on this object places
/// the whole armature among other drawn things.
/// The armature advances in LateUpdate with the frame time, after every behaviour has faded in its animation
/// and set its time scales for the frame.
/// </summary>
public sealed class Armature : Component
{
    private static readonly HashSet<string> WarnedImages = new();

    private ArmatureData? _data;
    private bool _pending;
    /// <summary>The slot parts in drawing order. The copier redirects these to the copy's own children.</summary>
    private SpriteRenderer?[] _parts = [];
    private Pose? _pose;
    private bool _poseDirty;
    /// <summary>The blend is done but the parts' transforms do not show it yet.</summary>
    private bool _partsStale;
    private (string type, Action<string, ArmatureEvent> fn)[] _listeners = [];
    /// <summary>The one listener a rewound armature had, kept to hand back when the same one listens again.</summary>
    private (string type, Action<string, ArmatureEvent> fn)[]? _rewoundListeners;

    [ContentField("Multiplies every state's time scale (the viewer's speed control; the game leaves it at 1).", Unit = "×", Min = 0)] public float TimeScale = 1f;

    public Armature()
    {
        Animation = new ArmatureAnimation(this);
    }

    public ArmatureAnimation Animation { get; private set; }

    /// <summary>
    /// The armature's data. Setting it on a live, awake armature rebuilds it at once; on a template (or before
    /// the component wakes) the parts are made when the copy wakes, or at the first use.
    /// </summary>
    [ContentField("The armature data (bones, slots, animations) the body is built from.")] public ArmatureData? Data
    {
        get => _data;
        set
        {
            if (value == null) { Clear(); return; }
            if (value == _data && (_pose != null || _pending)) return;
            if (GameObject == null || GameObject.IsTemplate || !Awoken) { _data = value; _pending = true; }
            else Build(value);
        }
    }

    public IReadOnlyList<ArmatureSlot> Slots => (IReadOnlyList<ArmatureSlot>?)_pose?.Slots ?? [];

    [ContentField("Drawing order of the whole body among other renderers, through its sorting group.")] public int SortingOrder
    {
        get => GetComponent<SortingGroup>()?.SortingOrder ?? 0;
        set => (GetComponent<SortingGroup>() ?? GameObject.AddComponent<SortingGroup>()).SortingOrder = value;
    }

    /// <summary>Makes an object with an armature built from <paramref name="data"/> (a template when asked).</summary>
    public static Armature Create(World world, ArmatureData data, Transform? parent = null, bool template = false)
    {
        var go = template ? GameObject.CreateTemplate(data.Name, world) : new GameObject(data.Name, world, template: false);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        var arm = go.AddComponent<Armature>();
        arm.Build(data);
        return arm;
    }

    /// <summary>Builds the parts now: one child object per slot, in drawing order, and the sorting group.</summary>
    public void Build(ArmatureData data)
    {
        RemoveParts();
        _data = data;
        _pending = false;
        var go = GameObject;
        if (go.GetComponent<SortingGroup>() == null) go.AddComponent<SortingGroup>();
        var parts = new SpriteRenderer?[data.Slots.Count];
        Transform.ChildList.EnsureCapacity(Transform.ChildList.Count + parts.Length);
        for (int i = 0; i < parts.Length; i++)
        {
            var name = data.Slots[i].Name;
            var child = go.IsTemplate ? GameObject.CreateTemplate(name, go.World) : new GameObject(name, go.World, template: false);
            child.Transform.SetParent(Transform, worldPositionStays: false);
            var sr = child.AddComponent<SpriteRenderer>();
            sr.SortingOrder = i;
            parts[i] = sr;
        }
        _parts = parts;
        Bind(null);
    }

    private void Clear()
    {
        RemoveParts();
        _data = null;
        _pending = false;
        _pose = null;
        Animation = new ArmatureAnimation(this);
    }

    private void RemoveParts()
    {
        foreach (var p in _parts)
            if (p.IsAlive() && p.Transform.Parent == Transform) GameObject.World.Destroy(p.GameObject);
        _parts = [];
    }

    internal void EnsureBuilt()
    {
        if (_pending && _data != null && GameObject != null) Build(_data);
    }

    /// <summary>Makes the runtime for the current parts; <paramref name="from"/> is the armature being copied.</summary>
    private void Bind(Armature? from)
    {
        var data = _data!;
        var pose = new Pose(data);
        var assets = GameObject.World.Assets;
        pose.Slots = new ArmatureSlot[data.Slots.Count];
        var shared = data.SharedDisplays;
        if (shared == null || shared.Length != data.Slots.Count) data.SharedDisplays = shared = new SlotDisplays?[data.Slots.Count];
        for (int i = 0; i < data.Slots.Count; i++)
        {
            var sd = data.Slots[i];
            var part = i < _parts.Length ? _parts[i] : null;
            if (!part.IsAlive() || part.Transform.Parent != Transform) part = null;
            var displays = Displays(data, sd, shared[i], assets);
            // Published whole, after filling: another world's armature may be reading the last one.
            shared[i] = displays;
            pose.Slots[i] = new ArmatureSlot(this, sd, i, part, displays);
        }
        if (from?._pose is { } src)
            for (int i = 0; i < pose.Slots.Length && i < src.Slots.Length; i++) pose.Slots[i].CopyOwnFrom(src.Slots[i]);
        _pose = pose;
        // A copy shares nothing of its source's waiting blend.
        if (_snaps != null) Array.Clear(_snaps);
        _snapCount = 0;
        _blendPending = false;
        _partsStale = false;
        _poseDirty = true;
        UpdatePose();
        FlushPending();
    }

    /// <summary>The slot's sprites and matrices: the shared ones when every lookup gives the same again.</summary>
    private static SlotDisplays Displays(ArmatureData data, SlotData sd, SlotDisplays? last, Assets assets)
    {
        int n = sd.Displays.Count;
        bool same = last != null && last.Sprites.Length == n;
        Sprite?[]? sprites = same ? null : new Sprite?[n];
        Matrix3x2[]? matrices = same ? null : new Matrix3x2[n];
        for (int d = 0; d < n; d++)
        {
            var dd = sd.Displays[d];
            var sprite = assets.Load<Sprite>(dd.Image);
            if (sprite == null)
            {
                lock (WarnedImages)
                    if (WarnedImages.Add(dd.Image)) Log.Warning($"armature '{data.Name}': no image '{dd.Image}' (slot '{sd.Name}' draws nothing)");
            }
            // The sprite is drawn with its own pivot at the part's origin; shift it so the display's pivot is there.
            var shift = Vector2.Zero;
            if (sprite != null && dd.Pivot is { } pv) shift = (sprite.Pivot - pv) * sprite.Size;
            var m = Matrix3x2.CreateTranslation(shift) * Local(dd.X, dd.Y, dd.Rotation, dd.ScaleX, dd.ScaleY);
            if (same && (!ReferenceEquals(last!.Sprites[d], sprite) || !SameBits(last.Matrices[d], m)))
            {
                same = false;
                sprites = new Sprite?[n];
                matrices = new Matrix3x2[n];
                Array.Copy(last.Sprites, sprites, d);
                Array.Copy(last.Matrices, matrices, d);
            }
            if (!same) { sprites![d] = sprite; matrices![d] = m; }
        }
        return same ? last! : new SlotDisplays(sprites!, matrices!);
    }

    private static bool SameBits(in Matrix3x2 a, in Matrix3x2 b) =>
        Bits(a.M11) == Bits(b.M11) && Bits(a.M12) == Bits(b.M12) && Bits(a.M21) == Bits(b.M21) &&
        Bits(a.M22) == Bits(b.M22) && Bits(a.M31) == Bits(b.M31) && Bits(a.M32) == Bits(b.M32);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    protected internal override void Awake() => EnsureBuilt();

    protected internal override void OnCloned(Component source)
    {
        var src = (Armature)source;
        _listeners = [];
        _rewoundListeners = null;
        _pose = null;
        Animation = new ArmatureAnimation(this);
        // Made beside the animation's states: each frame's step reads both.
        _snaps = new StateSnap[4];
        if (_pending || _data == null) return;
        Bind(src);
        Animation.CopyFrom(src.Animation);
        _poseDirty = true;
        UpdatePose();
        FlushPending();
    }

    /// <summary>
    /// Puts a built armature back to how a fresh copy of <paramref name="template"/> starts once built: no
    /// animation states and no listeners, every slot showing its data's display and colour, its parts as new
    /// ones are (sorting order by slot, untinted, at rest) and the pose worked out from that. For an object used
    /// again instead of copied; it keeps its parts, pose buffers and event object.
    /// </summary>
    public void Rewind(Armature template)
    {
        TimeScale = template.TimeScale;
        _rewoundListeners = _listeners.Length == 1 ? _listeners : null;
        _listeners = [];
        Animation.Rewind();
        if (_pose == null || _data == null) return;
        // What the last life left waiting is dropped, not worked out: the parts are about to be set anew.
        _blendPending = false;
        _partsStale = false;
        var slots = _pose.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            slot.Rewind();
            if (slot.Renderer is not { } r) continue;
            r.Sprite = null;
            r.Color = Color.White;
            r.FlipX = r.FlipY = false;
            r.SortingOrder = i;
            r.MaterialColor = Color.White;
            if (!r.Enabled) r.Enabled = true;
            var tf = r.Transform;
            tf.LocalPosition = Vector3.Zero;
            tf.LocalRotation = 0f;
            tf.LocalScale = Vector3.One;
        }
        if (template._pose is { } built)
        {
            // A template built in place (made in code) hands its copies its slots' own values and its states.
            for (int i = 0; i < slots.Length && i < built.Slots.Length; i++) slots[i].CopyOwnFrom(built.Slots[i]);
            Animation.CopyFrom(template.Animation);
        }
        if (_snaps != null) Array.Clear(_snaps);
        _snapCount = 0;
        _poseDirty = true;
        UpdatePose();
        FlushPending();
    }

    protected internal override void LateUpdate() => Step(Time.DeltaTime);

    /// <summary>Advances the animations by <paramref name="dt"/> seconds, fires their events and poses the parts.</summary>
    public void Advance(float dt)
    {
        Step(dt);
        FlushParts();
    }

    /// <summary>The frame's advance: the pose is only noted, and made when something reads it.</summary>
    private void Step(float dt)
    {
        EnsureBuilt();
        if (_pose == null) return;
        var pose = _pose;
        if (Animation.Advance(MathF.Max(0f, dt * TimeScale))) _poseDirty = true;
        // The ancestors' walk only when there is a pose to note.
        if (_poseDirty && _pose == pose && CanDispatch) UpdatePose();
    }

    public ArmatureSlot? GetSlot(string name)
    {
        EnsureBuilt();
        int i = _pose != null && _data != null ? _data.SlotIndex(name) : -1;
        return i >= 0 && i < _pose!.Slots.Length ? _pose.Slots[i] : null;
    }

    // ------------------------------------------------------------------ events

    /// <summary>Subscribes a listener to "frameEvent" (or "complete") events; adding the same one twice has no effect.</summary>
    public void AddEventListener(string type, Action<string, ArmatureEvent> listener)
    {
        foreach (var (t, fn) in _listeners) if (t == type && fn == listener) return;
        if (_listeners.Length == 0 && _rewoundListeners is [var only] && only.type == type && only.fn == listener)
        {
            // Never written once made, like every listener array: the same one serves again.
            _listeners = _rewoundListeners;
            return;
        }
        _listeners = [.. _listeners, (type, listener)];
    }

    public void RemoveEventListener(string type, Action<string, ArmatureEvent> listener)
    {
        int i = -1;
        for (int k = 0; k < _listeners.Length && i < 0; k++)
            if (_listeners[k].type == type && _listeners[k].fn == listener) i = k;
        if (i < 0) return;
        // A new array, not an edit in place: an event being sent walks the old one.
        var rest = new (string, Action<string, ArmatureEvent>)[_listeners.Length - 1];
        Array.Copy(_listeners, 0, rest, 0, i);
        Array.Copy(_listeners, i + 1, rest, i, rest.Length - i);
        _listeners = rest;
    }

    public bool HasEventListener(string type)
    {
        foreach (var (t, _) in _listeners) if (t == type) return true;
        return false;
    }

    /// <summary>False once this armature, its object or an ancestor is destroyed or asked to be.</summary>
    internal bool CanDispatch
    {
        get
        {
            if (IsDestroyed || DestroyPending) return false;
            var go = GameObject;
            if (go == null) return false;
            if (go.IsDestroyed || go.DestroyPending) return false;
            // Walking up the parents costs a cache miss or two per armature per frame.
            if (go.World.NoDoomedAncestors) return true;
            for (var t = go.Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.IsDestroyed || t.GameObject.DestroyPending) return false;
            return true;
        }
    }

    /// <summary>Calls the listeners of <paramref name="type"/>; false when one of them destroyed the armature.</summary>
    internal bool Emit(string type, ArmatureEvent e)
    {
        var listeners = _listeners;
        foreach (var (t, fn) in listeners)
        {
            if (t != type) continue;
            long t0 = World.PhaseTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try { fn(type, e); }
            catch (Exception ex) { GameObject.World.Report(ex, this, type + " " + e.Name); }
            if (World.PhaseTimes != null) World.AddListenerTime(e.Name, fn.Target?.GetType(), t0);
            if (!CanDispatch) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ pose

    internal void MarkPoseDirty() => _poseDirty = true;

    internal void OnSlotChanged(ArmatureSlot slot)
    {
        _poseDirty = true;
        // Show code changes at once (templates never advance); a driven slot waits for the animation.
        if (slot.AnimIndex == ArmatureSlot.NotDriven)
        {
            UpdatePose();
            FlushPending();
        }
    }

    private static Matrix3x2 Local(float x, float y, float degrees, float sx, float sy)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Matrix3x2(sx * c, sx * s, -sy * s, sy * c, x, y);
    }

    /// <summary>Per-armature buffers, made once: poses never allocate.</summary>
    private sealed class Pose
    {
        public readonly float[] Tx, Ty, Rot, Sx, Sy;
        public readonly Matrix3x2[] World;
        public ArmatureSlot[] Slots = [];

        public Pose(ArmatureData data)
        {
            int b = data.Bones.Count;
            Tx = new float[b]; Ty = new float[b]; Rot = new float[b]; Sx = new float[b]; Sy = new float[b];
            World = new Matrix3x2[b];
        }
    }

    /// <summary>
    /// What a blend works with and forgets once it is done: one set per thread, grown to the biggest armature,
    /// instead of a set in every armature (each shot's copy made its own).
    /// </summary>
    private sealed class BlendScratch
    {
        public float[] Remaining = [], LayerW = [], LTx = [], LTy = [], LRot = [], LSx = [], LSy = [];
        public Color[] SlotAcc = [], SlotLayer = [];
        public float[] SlotRemaining = [], SlotLayerW = [];

        public BlendScratch Fit(int b, int s)
        {
            if (Remaining.Length < b)
            {
                Remaining = new float[b]; LayerW = new float[b];
                LTx = new float[b]; LTy = new float[b]; LRot = new float[b]; LSx = new float[b]; LSy = new float[b];
            }
            if (SlotAcc.Length < s)
            {
                SlotAcc = new Color[s]; SlotLayer = new Color[s];
                SlotRemaining = new float[s]; SlotLayerW = new float[s];
            }
            return this;
        }
    }

    [ThreadStatic] private static BlendScratch? _scratch;

    /// <summary>
    /// Blends the states into bone offsets, layer by layer from the highest: a layer takes as much of each bone as
    /// its weights ask, lower layers share what is left. Then poses every slot part from its bone.
    /// </summary>
    private void UpdatePose()
    {
        if (!_poseDirty || _pose == null || _data == null) return;
        _poseDirty = false;
        // The states are noted as they are now; the blend itself waits until something looks at the parts,
        // so frames nobody draws (headless) skip it, while whatever reads them sees this moment's pose.
        var states = Animation.StateItems;
        int count = Animation.StateCount;
        var snaps = _snaps;
        if (count > 0 && (snaps == null || snaps.Length < count)) _snaps = snaps = new StateSnap[Math.Max(4, count * 2)];
        if (snaps != null)
        {
            for (int i = 0; i < count; i++)
            {
                var st = states[i];
                snaps[i] = new StateSnap { Data = st.Data, Time = st.CurrentTime, Weight = st.Weight, Layer = st.Layer, Removed = st.IsRemoved };
            }
            for (int i = count; i < _snapCount; i++) snaps[i] = default;
        }
        _snapCount = count;
        if (!_blendPending)
        {
            _blendPending = true;
            foreach (var slot in _pose.Slots)
                if (slot.Renderer is { } r) r.Transform.MarkPosePending(this);
        }
    }

    private struct StateSnap
    {
        public AnimationData Data;
        public float Time, Weight;
        public int Layer;
        public bool Removed;
    }

    /// <summary>Null until the armature plays (a template stays without, so copying it copies none).</summary>
    private StateSnap[]? _snaps;
    private int _snapCount;
    private bool _blendPending;

    /// <summary>Runs a blend that is waiting (see <see cref="UpdatePose"/>): slot displays, colours, then parts.</summary>
    internal void FlushPending()
    {
        if (!_blendPending || _pose == null || _data == null) return;
        _blendPending = false;
        var p = _pose;
        var data = _data;
        var states = _snaps ?? [];
        int count = _snapCount;
        int nb = data.Bones.Count, ns = data.Slots.Count;
        var q = (_scratch ??= new BlendScratch()).Fit(nb, ns);
        Array.Clear(p.Tx); Array.Clear(p.Ty); Array.Clear(p.Rot); Array.Clear(p.Sx); Array.Clear(p.Sy);
        Array.Fill(q.Remaining, 1f, 0, nb);
        Array.Fill(q.SlotAcc, default, 0, ns);
        Array.Fill(q.SlotRemaining, 1f, 0, ns);
        foreach (var slot in p.Slots) { slot.AnimIndex = ArmatureSlot.NotDriven; slot.AnimWeight = 0f; }

        int layer = int.MaxValue;
        while (true)
        {
            // Next layer down that has a state.
            bool found = false;
            int next = int.MinValue;
            for (int i = 0; i < count; i++)
            {
                var s = states[i];
                if (!s.Removed && s.Layer < layer && (!found || s.Layer > next)) { next = s.Layer; found = true; }
            }
            if (!found) break;
            layer = next;

            Array.Clear(q.LayerW, 0, nb); Array.Clear(q.LTx, 0, nb); Array.Clear(q.LTy, 0, nb);
            Array.Clear(q.LRot, 0, nb); Array.Clear(q.LSx, 0, nb); Array.Clear(q.LSy, 0, nb);
            Array.Clear(q.SlotLayerW, 0, ns); Array.Fill(q.SlotLayer, default, 0, ns);
            for (int i = 0; i < count; i++)
            {
                var s = states[i];
                if (s.Removed || s.Layer != layer || s.Weight <= 0f) continue;
                float w = s.Weight, t = s.Time;
                foreach (var tr in s.Data.BoneTracks)
                {
                    int b = tr.Bone;
                    var tv = Keyframes.Sample(tr.Translate, t, Vector2.Zero);
                    var sv = Keyframes.Sample(tr.Scale, t, Vector2.One);
                    q.LTx[b] += w * tv.X;
                    q.LTy[b] += w * tv.Y;
                    q.LRot[b] += w * Keyframes.Sample(tr.Rotate, t, 0f);
                    q.LSx[b] += w * (sv.X - 1f);
                    q.LSy[b] += w * (sv.Y - 1f);
                    q.LayerW[b] += w;
                }
                foreach (var st in s.Data.SlotTracks)
                {
                    int si = st.Slot;
                    if (st.Color.Length > 0)
                    {
                        var c = Keyframes.Sample(st.Color, t);
                        q.SlotLayer[si] += new Color(c.R - 1f, c.G - 1f, c.B - 1f, c.A - 1f) * w;
                        q.SlotLayerW[si] += w;
                    }
                    if (st.Display.Length > 0)
                    {
                        // The highest layer keying the slot drives it; inside a layer the heaviest (then newest) state.
                        var slot = p.Slots[si];
                        if (slot.AnimIndex == ArmatureSlot.NotDriven || (slot.AnimLayer == layer && w >= slot.AnimWeight))
                        {
                            slot.AnimIndex = Keyframes.Sample(st.Display, t);
                            slot.AnimLayer = layer;
                            slot.AnimWeight = w;
                        }
                    }
                }
            }
            for (int b = 0; b < nb; b++)
            {
                float lw = q.LayerW[b];
                if (lw <= 0f || q.Remaining[b] <= 0f) continue;
                float k = lw > q.Remaining[b] ? q.Remaining[b] / lw : 1f;
                p.Tx[b] += q.LTx[b] * k; p.Ty[b] += q.LTy[b] * k; p.Rot[b] += q.LRot[b] * k;
                p.Sx[b] += q.LSx[b] * k; p.Sy[b] += q.LSy[b] * k;
                q.Remaining[b] -= lw * k;
            }
            for (int si = 0; si < ns; si++)
            {
                float lw = q.SlotLayerW[si];
                if (lw <= 0f || q.SlotRemaining[si] <= 0f) continue;
                float k = lw > q.SlotRemaining[si] ? q.SlotRemaining[si] / lw : 1f;
                q.SlotAcc[si] += q.SlotLayer[si] * k;
                q.SlotRemaining[si] -= lw * k;
            }
        }

        for (int si = 0; si < ns; si++)
        {
            var slot = p.Slots[si];
            var acc = q.SlotAcc[si];
            slot.AnimColor = new Color(1f + acc.R, 1f + acc.G, 1f + acc.B, 1f + acc.A);
            int idx = slot.WantedIndex;
            slot.Shown = idx;
            var r = slot.Renderer;
            if (r == null) continue;
            var sprite = idx >= 0 && idx < slot.Sprites.Length ? slot.Sprites[idx] : null;
            if (r.Sprite != sprite) r.Sprite = sprite;
            var color = slot.Color * slot.AnimColor;
            if (r.Color != color) r.Color = color;
            if (sprite != null) r.Transform.MarkPosePending(this);
        }
        _partsStale = true;
    }

    /// <summary>
    /// Writes the blended pose into the parts' transforms. Done when something reads a part (drawing, a
    /// copy, a game rule), so a frame that nobody looks at, such as a headless one, skips the trigonometry.
    /// </summary>
    internal void FlushParts()
    {
        FlushPending();
        if (!_partsStale || _pose == null || _data == null) return;
        _partsStale = false;
        var p = _pose;
        var bones = _data.Bones;
        int nb = bones.Count, ns = _data.Slots.Count;
        for (int b = 0; b < nb; b++)
        {
            var bd = bones[b];
            var local = Local(bd.X + p.Tx[b], bd.Y + p.Ty[b], bd.Rotation + p.Rot[b], bd.ScaleX * (1f + p.Sx[b]), bd.ScaleY * (1f + p.Sy[b]));
            p.World[b] = bd.Parent < 0 ? local : local * p.World[bd.Parent];
        }

        for (int si = 0; si < ns; si++)
        {
            var slot = p.Slots[si];
            var r = slot.Renderer;
            if (r == null) continue;
            int idx = slot.Shown;
            var sprite = idx >= 0 && idx < slot.Sprites.Length ? slot.Sprites[idx] : null;
            if (sprite == null) continue;

            var m = slot.DisplayMatrices[idx] * p.World[slot.Data.Bone];
            // Parts take position, rotation and scale; a skew from non-uniform scale under rotation is dropped.
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float rot = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
            float sy = sx > 1e-9f ? (m.M11 * m.M22 - m.M12 * m.M21) / sx : MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            var pos = new Vector3(m.M31, m.M32, 0f);
            var scale = new Vector3(sx, sy, 1f);
            var tf = r.Transform;
            if (pos != slot.LastPos) { tf.LocalPosition = pos; slot.LastPos = pos; }
            if (rot != slot.LastRot) { tf.LocalRotation = rot; slot.LastRot = rot; }
            if (scale != slot.LastScale) { tf.LocalScale = scale; slot.LastScale = scale; }
        }
    }
}
