using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// A drawn part of an armature: a direct child object of the armature with a sprite renderer. Code sets its
/// display index and colour; an animation only overrides the index while it has a display timeline for the slot.
/// </summary>
public sealed class ArmatureSlot
{
    internal const int NotDriven = int.MinValue;

    private readonly Armature _armature;
    private int _own;
    private Color _color;

    internal ArmatureSlot(Armature armature, SlotData data, int index, SpriteRenderer? renderer, SlotDisplays displays)
    {
        _armature = armature;
        Data = data;
        Index = index;
        Renderer = renderer;
        _own = data.DisplayIndex;
        _color = data.Color;
        Shown = data.DisplayIndex;
        Sprites = displays.Sprites;
        DisplayMatrices = displays.Matrices;
    }

    public string Name => Data.Name;
    public SlotData Data { get; }
    /// <summary>Drawing order inside the armature (also the renderer's sorting order).</summary>
    public int Index { get; }
    public SpriteRenderer? Renderer { get; }
    public GameObject? GameObject => Renderer?.GameObject;

    /// <summary>
    /// Reads the index shown now; setting it picks the slot's own display (−1 hides it). The own value shows
    /// whenever no playing animation keys this slot's display.
    /// </summary>
    public int DisplayIndex
    {
        get { _armature.FlushPending(); return Shown; }
        set
        {
            if (_own == value) return;
            // A blend still waiting was asked for with the old value.
            _armature.FlushPending();
            _own = value;
            _armature.OnSlotChanged(this);
        }
    }

    /// <summary>The slot's own colour (from the data, or set by code); animation colour keys multiply it.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _armature.FlushPending();
            _color = value;
            _armature.OnSlotChanged(this);
        }
    }

    internal int Shown;
    internal int AnimIndex = NotDriven;
    internal int AnimLayer;
    internal float AnimWeight;
    internal Color AnimColor = Color.White;
    /// <summary>Shared with other armatures of the same data: never written.</summary>
    internal readonly Sprite?[] Sprites;
    /// <summary>Per display: image pivot correction, scale, rotation, offset, in bone space (shared, never written).</summary>
    internal readonly Matrix3x2[] DisplayMatrices;
    internal Vector3 LastPos = new(float.NaN), LastScale = new(float.NaN);
    internal float LastRot = float.NaN;

    internal int WantedIndex => AnimIndex != NotDriven ? AnimIndex : _own;

    /// <summary>As the slot of a freshly built armature: its data's display and colour, nothing driven, nothing written yet.</summary>
    internal void Rewind()
    {
        _own = Data.DisplayIndex;
        _color = Data.Color;
        Shown = Data.DisplayIndex;
        AnimIndex = NotDriven;
        AnimLayer = 0;
        AnimWeight = 0f;
        AnimColor = Color.White;
        LastPos = LastScale = new Vector3(float.NaN);
        LastRot = float.NaN;
    }

    internal void CopyOwnFrom(ArmatureSlot other)
    {
        _own = other._own;
        _color = other._color;
    }

    public override string ToString() => $"ArmatureSlot({Name}, {Shown})";
}

/// <summary>
/// What a listener receives: the event's type ("frameEvent" or "complete"), its name, the state and the armature.
/// An armature hands the same object again with its next event: read it while listening, keep what you need.
/// </summary>
public sealed class ArmatureEvent
{
    public const string FrameEvent = "frameEvent";
    /// <summary>A counted animation reached its end; <see cref="Name"/> is the animation's name.</summary>
    public const string Complete = "complete";

    public ArmatureEvent(string type, string name, AnimationState state, Armature armature)
    {
        Type = type;
        Name = name;
        State = state;
        Armature = armature;
    }

    public string Type { get; private set; }
    public string Name { get; private set; }
    public AnimationState State { get; private set; }
    public Armature Armature { get; private set; }

    internal ArmatureEvent Reuse(string type, string name, AnimationState state)
    {
        Type = type;
        Name = name;
        State = state;
        return this;
    }

    public override string ToString() => $"ArmatureEvent({Type}, {Name})";
}
