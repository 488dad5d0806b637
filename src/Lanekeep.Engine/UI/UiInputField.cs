/*
 * Edits a single string in response to focus, key and pointer calls, and draws the caret or
 * selection over it. Gaining focus opens an edit and stores the text to go back to; key input then
 * changes the text through SetText, the one place that writes it, which also trims it, clamps the
 * caret and raises the change event. Enter, CancelEdit or a loss of focus closes the edit. Each
 * frame the string is copied to the text component, and caret placement reads back the rectangle
 * and font size that component recorded when it was last drawn.
 */
using System.Numerics;

namespace Lanekeep.Engine;

public enum InputContentType { Standard, Integer, Decimal }

/// <summary>
/// A one-line text box. Tapping it (or tabbing to it) starts editing: typed text goes in at the caret,
/// Backspace, Delete, Left, Right, Home and End edit and move (with key repeat), Enter ends the edit and submits,
/// Esc puts the text back as it was and ends the edit without an end-edit call, and tapping anywhere else ends
/// the edit. Integer and Decimal fields refuse characters that cannot make a number.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private string _text = "";
    [ContentField("Shows the text; the field writes it each frame.")] public UiText? TextComponent;
    [ContentField("Shown while the text is empty.")] public UiGraphic? Placeholder;
    [ContentField("What may be typed: any text, whole numbers or decimals.")] public InputContentType ContentType = InputContentType.Standard;
    [ContentField("Most characters allowed; 0 means no limit.", Min = 0)] public int CharacterLimit;
    [ContentField("Starting an edit selects everything, so typing replaces the old value.")] public bool SelectAllOnFocus = true;
    [ContentField("Colour of the text cursor.")] public Color CaretColor = new(0.1f, 0.08f, 0.05f, 1f);
    [ContentField("Colour behind selected text.")] public Color SelectionColor = new(0.35f, 0.6f, 1f, 0.35f);

    [ContentField("Actions run on every change of the text (set by code).")] public List<Action<string>> OnValueChanged = new();
    [ContentField("Actions run when an edit ends (set by code).")] public List<Action<string>> OnEndEdit = new();
    [ContentField("Actions run when Enter submits the text (set by code).")] public List<Action<string>> OnSubmit = new();
    [ContentField("Bindings called on every change of the text, as data.")] public List<UiCall> OnValueChangedCalls = new();
    [ContentField("Bindings called when an edit ends, as data.")] public List<UiCall> OnEndEditCalls = new();
    [ContentField("Bindings called when Enter submits the text, as data.")] public List<UiCall> OnSubmitCalls = new();

    private string _original = "";
    /// <summary>
    /// Insertion index from 0 to the text's length: 0 stands before the first character, the length
    /// after the last.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Selection is all or nothing; there is no partial range. While it is set, typing or deleting
    /// replaces the whole text.
    /// </summary>
    private bool _allSelected;
    private float _blinkFrom;

    public bool IsEditing { get; private set; }

    [ContentField("The text in the field.")] public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>
    /// Trims and clamps like the Text setter, but runs no change actions, so a change handler can
    /// call it without setting itself off again.
    /// </summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // An equal string raises no event, so cancelling an untouched edit is silent.
        if (value == _text) return;
        _text = value;
        // Clamped before the event fires, so handlers run with a caret that fits the new text.
        _caret = Math.Clamp(_caret, 0, _text.Length);
        if (notify && Live) UiEvents.Fire(this, OnValueChanged, OnValueChangedCalls, _text);
    }

    protected internal override void FocusGained()
    {
        IsEditing = true;
        _original = _text;
        _caret = _text.Length;
        _allSelected = SelectAllOnFocus && _text.Length > 0;
        _blinkFrom = Time.UnscaledNow;
    }

    protected internal override void FocusLost()
    {
        // Enter and CancelEdit clear IsEditing before they call Blur, so a focus loss that follows
        // from it raises no second end-edit.
        if (!IsEditing) return;
        IsEditing = false;
        _allSelected = false;
        UiEvents.Fire(this, OnEndEdit, OnEndEditCalls, _text);
    }

    /// <summary>Ends the edit and puts back the text it started with, as Esc does.</summary>
    public void CancelEdit()
    {
        if (!IsEditing) return;
        IsEditing = false;
        _allSelected = false;
        // Notifies, so listeners that followed the typing also receive the restored value.
        SetText(_original, notify: true);
        Blur();
    }

    protected internal override void PointerDown(Vector2 screen)
    {
        // A tap inside a field being edited moves the caret; the first tap selects all instead.
        if (!IsEditing || !IsFocused) return;
        if (Ui.JustFocused == this) return;
        _allSelected = false;
        _caret = CaretIndexAt(screen.X);
        _blinkFrom = Time.UnscaledNow;
    }

    private UiSystem Ui => GameObject.World.Ui;

    protected internal override void KeyboardInput(InputState input)
    {
        if (!IsEditing) return;
        // Within one frame: moving and deleting first (End then typing appends), the typed text, then Enter or Esc.
        if (input.KeyPressedOrRepeat(Key.Backspace)) DeleteBack();
        if (input.KeyPressedOrRepeat(Key.Delete)) DeleteForward();
        // With everything selected, Left drops the selection to the start and Right to the end
        // instead of stepping by one.
        if (input.KeyPressedOrRepeat(Key.Left)) Move(_allSelected ? 0 : _caret - 1);
        if (input.KeyPressedOrRepeat(Key.Right)) Move(_allSelected ? _text.Length : _caret + 1);
        if (input.KeyPressed(Key.Home)) Move(0);
        if (input.KeyPressed(Key.End)) Move(_text.Length);
        foreach (var ch in input.TypedText) Insert(ch);
        if (input.KeyPressed(Key.Enter))
        {
            // The edit is closed before any handler runs. Submit comes after end-edit and reads
            // the text afresh, so it carries a value that an end-edit handler has corrected.
            IsEditing = false;
            _allSelected = false;
            UiEvents.Fire(this, OnEndEdit, OnEndEditCalls, _text);
            UiEvents.Fire(this, OnSubmit, OnSubmitCalls, _text);
            Blur();
        }
        else if (input.KeyPressed(Key.Escape)) CancelEdit();
    }

    private void Move(int to)
    {
        _allSelected = false;
        _caret = Math.Clamp(to, 0, _text.Length);
        _blinkFrom = Time.UnscaledNow;
    }

    private void Insert(char ch)
    {
        // Control characters are refused in every field, surrogate halves only in number fields; a
        // Standard field takes a pair as two successive inserts.
        if (char.IsControl(ch) || char.IsSurrogate(ch) && ContentType != InputContentType.Standard) return;
        // A selection counts as already removed for the checks below, so a full field can still be
        // overtyped. A refused character returns before anything changes and leaves the selection
        // in place.
        string baseText = _allSelected ? "" : _text;
        int at = _allSelected ? 0 : _caret;
        if (!Accepts(baseText, at, ch)) return;
        if (CharacterLimit > 0 && baseText.Length >= CharacterLimit) return;
        _allSelected = false;
        _caret = at + 1;
        SetText(baseText.Insert(at, ch.ToString()), notify: true);
        // Set again because a change handler may have replaced the text, which can leave it
        // shorter than the caret.
        _caret = Math.Clamp(at + 1, 0, _text.Length);
        _blinkFrom = Time.UnscaledNow;
    }

    /// <summary>
    /// Checks one character against the text before insertion. Nothing may go in front of a leading
    /// minus: in "-5" a 3 is refused at index 0 but gives "-35" at index 1. Unfinished input such
    /// as "-" or "." is accepted, so the text need not parse as a number.
    /// </summary>
    private bool Accepts(string text, int at, char ch)
    {
        switch (ContentType)
        {
            case InputContentType.Integer:
            case InputContentType.Decimal:
                if (ch >= '0' && ch <= '9') return !(at == 0 && text.StartsWith('-'));
                if (ch == '-') return at == 0 && !text.StartsWith('-');
                if (ch == '.' && ContentType == InputContentType.Decimal)
                    return !text.Contains('.') && !(at == 0 && text.StartsWith('-'));
                return false;
            default:
                return true;
        }
    }

    private void DeleteBack()
    {
        if (_allSelected) { ClearAll(); return; }
        if (_caret == 0) return;
        int at = _caret - 1;
        // Moved before the text changes, so handlers see the final position: "abc" with the caret
        // at 1 becomes "bc" with it at 0.
        _caret = at;
        SetText(_text.Remove(at, 1), notify: true);
        _blinkFrom = Time.UnscaledNow;
    }

    private void DeleteForward()
    {
        if (_allSelected) { ClearAll(); return; }
        if (_caret >= _text.Length) return;
        SetText(_text.Remove(_caret, 1), notify: true);
        _blinkFrom = Time.UnscaledNow;
    }

    private void ClearAll()
    {
        _allSelected = false;
        _caret = 0;
        SetText("", notify: true);
    }

    protected internal override void PrepareFrame()
    {
        if (TextComponent.IsAlive()) TextComponent.Text = _text;
        if (Placeholder.IsAlive() && Placeholder.Enabled != (_text.Length == 0)) Placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>Left edge of the drawn text in window pixels, the pixel size and the line box.</summary>
    private bool TextFrame(ITextMeasurer m, out float x0, out float px, out RectF line)
    {
        // Returns false until the text component has been drawn with a positive size and width, as
        // there is nothing to measure against.
        x0 = 0; px = 0; line = default;
        if (!TextComponent.IsAlive()) return false;
        var t = TextComponent;
        var r = t.LastRect;
        px = t.LastFontPx;
        if (px <= 0 || r.W <= 0) return false;
        float w = _text.Length == 0 ? 0 : m.Measure(_text, px).X;
        // For a rectangle at x 100, 200 wide, and text 60 wide, the left edge is 100 for Left, 240
        // for Right and 170 when centred.
        x0 = t.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.W - w,
            _ => r.X + (r.W - w) * 0.5f,
        };
        // Measures fixed letters so that an empty field still has a line height for its caret.
        float lh = m.Measure("Ag", px).Y;
        float y = r.Y + (r.H - lh) * Math.Clamp(t.VAlign, 0f, 1f);
        line = new RectF(x0, y, w, lh);
        return true;
    }

    /// <summary>
    /// Picks the character boundary nearest the tap by measuring every prefix. With boundaries at
    /// 0, 10 and 20, a tap at 14 gives index 1; a tie at 15 keeps the lower index, also 1. Without
    /// a drawn frame the caret goes to the end.
    /// </summary>
    private int CaretIndexAt(float screenX)
    {
        var m = GameObject.World.TextMeasurer;
        if (!TextFrame(m, out float x0, out float px, out _)) return _text.Length;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i <= _text.Length; i++)
        {
            float x = x0 + (i == 0 ? 0 : m.Measure(_text[..i], px).X);
            float d = MathF.Abs(x - screenX);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Caret or selection, drawn over the text after the field's children.</summary>
    internal void EmitLate(UiEmitContext ctx)
    {
        if (!IsEditing || !TextFrame(ctx.Measurer, out float x0, out float px, out var line)) return;
        if (_allSelected && _text.Length > 0)
        {
            ctx.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = line, Color = SelectionColor });
            return;
        }
        // Shown for the first 0.53 s of each 1.06 s cycle. Edits and moves restart the cycle, so
        // the caret is visible right after a key: 0.6 s later it is hidden, at 1.1 s it is back.
        if ((ctx.UnscaledTime - _blinkFrom) % 1.06f > 0.53f) return;
        float cx = x0 + (_caret == 0 ? 0 : ctx.Measurer.Measure(_text[.._caret], px).X);
        // Scales with the font but stays at least 2 pixels wide: 2.8 at size 40, 2 at size 20.
        float cw = MathF.Max(2f, px * 0.07f);
        ctx.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new RectF(cx - cw * 0.5f, line.Y, cw, line.H), Color = CaretColor });
    }
}
