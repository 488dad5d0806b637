using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// A widget that takes the pointer and the keyboard focus. A tap goes to the first selectable at or above the
/// topmost raycast target under the pointer; one that is not interactable still blocks the tap.
/// Its target graphic is tinted by state (normal, hovered, pressed, disabled) without touching its colour.
/// </summary>
public abstract class UiSelectable : Component
{
    [ContentField("Takes taps and keys; a widget that does not shows its disabled colour.")] public bool Interactable = true;
    [ContentField("The graphic that shows the state; the first graphic on the object when not set.")] public UiGraphic? TargetGraphic;
    [ContentField("Tint of the target graphic at rest.")] public Color NormalColor = Color.White;
    [ContentField("Tint while the pointer is over it.")] public Color HoverColor = new(1.1f, 1.1f, 1.1f, 1f);
    [ContentField("Tint while it is held down.")] public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [ContentField("Tint while it does not take input.")] public Color DisabledColor = new(0.62f, 0.62f, 0.62f, 0.7f);

    private UiSystem Ui => GameObject.World.Ui;

    /// <summary>Not a template: values set while a template is built or loaded call nobody.</summary>
    internal bool Live => GameObject is { IsTemplate: false };

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;
    public bool IsFocused => Ui.Focused == this;

    /// <summary>Gives up the keyboard focus if it has it.</summary>
    public void Blur()
    {
        if (IsFocused) Ui.SetFocus(null, keyboard: false);
    }

    /// <summary>Called by the UI pass before this object is laid out; keeps parts (tint, fill, check mark) in step.</summary>
    internal void Prepare(UiSystem ui)
    {
        var g = TargetGraphic.IsAlive() ? TargetGraphic : TargetGraphic = GetComponent<UiGraphic>();
        if (g != null)
        {
            g.Tint = !IsInteractable ? DisabledColor
                : ui.Pressed == this && ui.Hovered == this ? PressedColor
                : ui.Hovered == this && ui.Pressed == null || ui.Pressed == this || ui.Focused == this && ui.FocusedByKeyboard ? HoverColor
                : NormalColor;
        }
        PrepareFrame();
    }

    protected internal override void OnDisable()
    {
        if (TargetGraphic.IsAlive()) TargetGraphic.Tint = Color.White;
    }

    protected internal virtual void PrepareFrame() { }
    protected internal virtual void PointerDown(Vector2 screen) { }
    /// <summary>Every frame the pointer stays held after a press on this widget, wherever it is.</summary>
    protected internal virtual void PointerDrag(Vector2 screen) { }
    protected internal virtual void PointerUp(Vector2 screen) { }
    /// <summary>Released over the same widget that was pressed.</summary>
    protected internal virtual void PointerClick() { }
    protected internal virtual void FocusGained() { }
    protected internal virtual void FocusLost() { }
    /// <summary>Each frame while focused from the keyboard (Tab), and for a text field while it has the focus at all.</summary>
    protected internal virtual void KeyboardInput(InputState input) { }
}

/// <summary>Runs its callbacks when tapped, or on Enter / Space while it has the focus from Tab.</summary>
public sealed class UiButton : UiSelectable
{
    [ContentField("Actions run when the button is tapped (set by code).")] public List<Action> OnClick = new();
    [ContentField("Bindings as data: target and method name (and an argument).")] public List<UiCall> OnClickCalls = new();

    /// <summary>Binds a method by name; returns the button for chaining.</summary>
    public UiButton Bind(EngineObject target, string method, object? argument = null)
    {
        OnClickCalls.Add(new UiCall(target, method, argument));
        return this;
    }

    /// <summary>Clicks it from code (nothing happens when not interactable).</summary>
    public void Click()
    {
        if (IsInteractable) UiEvents.Fire(this, OnClick, OnClickCalls);
    }

    protected internal override void PointerClick() => Click();

    protected internal override void KeyboardInput(InputState input)
    {
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space)) Click();
    }
}

/// <summary>
/// An on/off switch. In an active <see cref="UiToggleGroup"/> turning one on turns the others off, and unless
/// the group allows it the last one on cannot be turned off. <see cref="Graphic"/> is shown exactly while on.
/// </summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;
    private UiToggleGroup? _group;
    [ContentField("Graphic shown while the toggle is on.")] public UiGraphic? Graphic;
    [ContentField("Actions run when the toggle changes (set by code).")] public List<Action<bool>> OnValueChanged = new();
    [ContentField("Bindings; with PassValue the method receives the new state.")] public List<UiCall> OnValueChangedCalls = new();

    [ContentField("Whether the toggle is on.")] public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without running the callbacks (loading settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    [ContentField("Group in which only one toggle is on at a time.")] public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled) _group?.Register(this);
        }
    }

    private UiToggleGroup? ActiveGroup => _group.IsAlive() && _group.IsActiveAndEnabled && IsActiveAndEnabled ? _group : null;

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        var g = ActiveGroup;
        if (!value && g != null && !g.AllowSwitchOff && !g.AnyOtherOn(this)) return;
        _isOn = value;
        SyncGraphic();
        if (value && g != null) g.TurnOffOthers(this, notify);
        if (notify && Live) UiEvents.Fire(this, OnValueChanged, OnValueChangedCalls, value);
    }

    private void SyncGraphic()
    {
        if (Graphic.IsAlive() && Graphic.Enabled != _isOn) Graphic.Enabled = _isOn;
    }

    protected internal override void OnEnable() => _group?.Register(this);

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    protected internal override void PrepareFrame() => SyncGraphic();
    protected internal override void PointerClick() => IsOn = !IsOn;

    protected internal override void KeyboardInput(InputState input)
    {
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space)) IsOn = !IsOn;
    }
}

/// <summary>Makes its toggles radio buttons: at most one on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class UiToggleGroup : Component
{
    [ContentField("Lets the last toggle that is on be switched off, leaving none on.")] public bool AllowSwitchOff;
    private List<UiToggle> _members = new();

    internal void Register(UiToggle t)
    {
        if (!_members.Contains(t)) _members.Add(t);
    }

    internal void Unregister(UiToggle t) => _members.Remove(t);

    // A copy's members join it when they wake; the source's list would point at the wrong toggles.
    protected internal override void OnCloned(Component source) => _members = new List<UiToggle>();

    internal bool AnyOtherOn(UiToggle except)
    {
        foreach (var t in _members)
            if (t != except && t.IsAlive() && t.IsOn) return true;
        return false;
    }

    internal void TurnOffOthers(UiToggle on, bool notify)
    {
        foreach (var t in _members.ToArray())
        {
            if (t == on || !t.IsAlive() || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> chosen by dragging. The fill and handle
/// rectangles are moved to the value each frame; dragging maps the pointer across the handle's parent
/// (or the fill's parent, or the slider itself).
/// </summary>
public sealed class UiSlider : UiSelectable
{
    [ContentField("Value at the start of the track.")] public float MinValue;
    [ContentField("Value at the end of the track.")] public float MaxValue = 1f;
    [ContentField("The value snaps to whole numbers.")] public bool WholeNumbers;
    [ContentField("Which way the value grows along the track.")] public SliderDirection Direction = SliderDirection.LeftToRight;
    [ContentField("Rectangle stretched to show the value.")] public UiRect? FillRect;
    [ContentField("Rectangle moved to the value, for dragging.")] public UiRect? HandleRect;
    [ContentField("Actions run when the value changes (set by code).")] public List<Action<float>> OnValueChanged = new();
    [ContentField("Bindings called when the value changes; with the value passed they receive it.")] public List<UiCall> OnValueChangedCalls = new();
    private float _value;

    [ContentField("Current value, kept between the minimum and the maximum.")] public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    [ContentField("The value as 0..1 of the range.", Unit = "share", Min = 0, Max = 1)] public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value), old = Clamp(_value);
        _value = v;
        if (notify && v != old && Live) UiEvents.Fire(this, OnValueChanged, OnValueChangedCalls, v);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void PrepareFrame()
    {
        float n = NormalizedValue;
        if (Reversed) n = 1 - n;
        int axis = Horizontal ? 0 : 1;
        if (FillRect.IsAlive())
        {
            FillRect.AnchorMin = With(FillRect.AnchorMin, axis, Reversed ? n : 0f);
            FillRect.AnchorMax = With(FillRect.AnchorMax, axis, Reversed ? 1f : n);
        }
        if (HandleRect.IsAlive())
        {
            HandleRect.AnchorMin = With(HandleRect.AnchorMin, axis, n);
            HandleRect.AnchorMax = With(HandleRect.AnchorMax, axis, n);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    protected internal override void PointerDown(Vector2 screen) => DragTo(screen);
    protected internal override void PointerDrag(Vector2 screen) => DragTo(screen);

    private void DragTo(Vector2 screen)
    {
        var area = (HandleRect.IsAlive() ? HandleRect.Transform.Parent?.GameObject : null)
                   ?? (FillRect.IsAlive() ? FillRect.Transform.Parent?.GameObject : null)
                   ?? GameObject;
        if (UiLayout.ScreenRectOf(area, out _) is not { } r) return;
        float n = Horizontal
            ? (r.W > 0 ? (screen.X - r.X) / r.W : 0f)
            : (r.H > 0 ? (r.Y + r.H - screen.Y) / r.H : 0f);
        n = Math.Clamp(n, 0f, 1f);
        NormalizedValue = Reversed ? 1 - n : n;
    }

    protected internal override void KeyboardInput(InputState input)
    {
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;
        Key less = Horizontal ? Key.Left : Key.Down, more = Horizontal ? Key.Right : Key.Up;
        if (Reversed) (less, more) = (more, less);
        if (input.KeyPressedOrRepeat(less)) Value -= step;
        if (input.KeyPressedOrRepeat(more)) Value += step;
    }
}
