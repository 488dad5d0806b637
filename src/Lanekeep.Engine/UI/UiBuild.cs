using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// Builders for the usual widget trees, in the interface's wood-and-parchment look. Each places its widget at
/// <c>position</c> (reference pixels from the parent's centre) with <c>size</c>; change the returned widget's
/// <see cref="UiRect"/> for other anchors. Under a template parent the parts are template objects too.
/// </summary>
public static class UiBuild
{
    public static readonly Color Wood = Color.FromHex("#C8894A");
    public static readonly Color DarkWood = Color.FromHex("#6B4423");
    public static readonly Color Parchment = Color.FromHex("#F4E3B5");
    public static readonly Color Ink = Color.FromHex("#3B2412");
    public static readonly Color Leaf = Color.FromHex("#7BD36B");
    public static readonly Color Cream = Color.FromHex("#FFF8E7");

    /// <summary>The widget's rectangle.</summary>
    public static UiRect Rect(this Component c) => UiRect.Of(c.GameObject);

    /// <summary>A screen canvas as a new scene root.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UiRect>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A world canvas of <paramref name="size"/> reference pixels, <paramref name="pixelsPerUnit"/> to a world unit, under <paramref name="parent"/>.</summary>
    public static Canvas WorldCanvas(Transform? parent, string name, Vector2 size, float pixelsPerUnit = 100f)
    {
        var go = parent != null && parent.GameObject.IsTemplate ? GameObject.CreateTemplate(name, parent.GameObject.World) : new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.AddComponent<UiRect>().SizeDelta = size;
        var c = go.AddComponent<Canvas>();
        c.Mode = CanvasMode.World;
        c.PixelsPerUnit = pixelsPerUnit;
        return c;
    }

    /// <summary>An empty widget object with a rectangle.</summary>
    public static UiRect Node(Transform parent, string name, Vector2 position = default, Vector2? size = null)
    {
        var go = parent.GameObject.IsTemplate ? GameObject.CreateTemplate(name, parent.GameObject.World) : new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var r = go.AddComponent<UiRect>();
        r.AnchoredPosition = position;
        r.SizeDelta = size ?? new Vector2(100, 100);
        return r;
    }

    public static UiImage Image(Transform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Node(parent, name, position, size).GameObject.AddComponent<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A shade over the whole parent that also takes every tap, so nothing under it can be pressed.</summary>
    public static UiImage Shade(Transform parent, string name, Color color)
    {
        var shade = Image(parent, name, Vector2.Zero, Vector2.Zero, color);
        shade.Rect().Stretch();
        return shade;
    }

    /// <summary>A dark wooden frame with a parchment face set into its border, centred at <paramref name="position"/>.</summary>
    public static (UiImage frame, UiImage face) Panel(Transform parent, string name, string faceName, Vector2 position, Vector2 size,
        float radius = 28, float faceRadius = 20)
    {
        var frame = Image(parent, name, position, size, DarkWood);
        frame.CornerRadius = radius;
        var face = Image(frame.Transform, faceName, Vector2.Zero, Vector2.Zero, Parchment);
        face.Rect().Stretch(10, 10, 10, 10);
        face.CornerRadius = faceRadius;
        return (frame, face);
    }

    public static UiText Text(Transform parent, string name, string text, float fontSize, Vector2 position, Vector2 size, Color? color = null)
    {
        var t = Node(parent, name, position, size).GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Ink;
        return t;
    }

    /// <summary>A rounded wooden button with a centred label child named "Label".</summary>
    public static UiButton Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var bg = Image(parent, name, position, size, Wood);
        bg.CornerRadius = MathF.Min(size.Y * 0.25f, 18f);
        var b = bg.GameObject.AddComponent<UiButton>();
        b.TargetGraphic = bg;
        if (onClick != null) b.OnClick.Add(onClick);
        var t = Text(bg.Transform, "Label", label, MathF.Min(size.Y * 0.5f, 40f), Vector2.Zero, Vector2.Zero);
        t.Rect().Stretch(8, 4, 8, 4);
        t.AutoShrink = true;
        return b;
    }

    /// <summary>A check box (child "Box" with check mark "Box/Check") and a label child "Label" to its right.</summary>
    public static UiToggle Toggle(Transform parent, string name, string label, Vector2 position, Vector2 size, bool isOn, UiToggleGroup? group = null)
    {
        var root = Node(parent, name, position, size);
        var hit = root.GameObject.AddComponent<UiImage>();
        hit.Color = Color.Clear; // the whole row takes the tap
        float s = size.Y;
        var box = Image(root.Transform, "Box", Vector2.Zero, new Vector2(s, s), DarkWood);
        box.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(s, s));
        box.CornerRadius = s * 0.2f;
        var face = Image(box.Transform, "Face", Vector2.Zero, Vector2.Zero, Cream);
        face.Rect().Stretch(s * 0.08f, s * 0.08f, s * 0.08f, s * 0.08f);
        face.CornerRadius = s * 0.15f;
        face.RaycastTarget = false;
        var check = Image(box.Transform, "Check", Vector2.Zero, Vector2.Zero, DarkWood);
        check.Rect().Stretch(s * 0.2f, s * 0.2f, s * 0.2f, s * 0.2f);
        check.CornerRadius = s * 0.12f;
        check.RaycastTarget = false;
        var t = Text(root.Transform, "Label", label, s * 0.6f, Vector2.Zero, Vector2.Zero);
        t.Rect().Stretch(s * 1.3f, 0, 0, 0);
        t.Align = TextAlign.Left;
        var tg = root.GameObject.AddComponent<UiToggle>();
        tg.TargetGraphic = face;
        tg.Graphic = check;
        tg.Group = group;
        tg.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        return tg;
    }

    /// <summary>A horizontal slider: track, "Fill Area/Fill", "Handle Area/Handle".</summary>
    public static UiSlider Slider(Transform parent, string name, Vector2 position, Vector2 size, float value = 1f)
    {
        var track = Image(parent, name, position, size, DarkWood);
        track.CornerRadius = size.Y * 0.5f;
        var fillArea = Node(track.Transform, "Fill Area").Stretch();
        var fill = Image(fillArea.Transform, "Fill", Vector2.Zero, Vector2.Zero, Leaf);
        fill.Rect().AnchorMin = Vector2.Zero;
        fill.Rect().AnchorMax = new Vector2(1, 1);
        fill.Rect().SizeDelta = Vector2.Zero;
        fill.CornerRadius = size.Y * 0.5f;
        var handleArea = Node(track.Transform, "Handle Area").Stretch(size.Y * 0.5f, 0, size.Y * 0.5f, 0);
        float hs = size.Y * 1.6f;
        var handle = Image(handleArea.Transform, "Handle", Vector2.Zero, new Vector2(hs, hs), Parchment);
        handle.Rect().AnchorMin = new Vector2(0, 0.5f);
        handle.Rect().AnchorMax = new Vector2(0, 0.5f);
        handle.CornerRadius = hs * 0.5f;
        var sl = track.GameObject.AddComponent<UiSlider>();
        sl.TargetGraphic = handle;
        sl.FillRect = fill.Rect();
        sl.HandleRect = handle.Rect();
        sl.SetValueWithoutNotify(value);
        return sl;
    }

    /// <summary>A framed cream box with children "Face", "Placeholder" and "Text".</summary>
    public static UiInputField InputField(Transform parent, string name, string placeholder, Vector2 position, Vector2 size,
        InputContentType content = InputContentType.Standard)
    {
        var bg = Image(parent, name, position, size, DarkWood);
        bg.CornerRadius = 10f;
        var face = Image(bg.Transform, "Face", Vector2.Zero, Vector2.Zero, Cream);
        face.Rect().Stretch(3, 3, 3, 3);
        face.CornerRadius = 8f;
        face.RaycastTarget = false;
        float fs = size.Y * 0.55f;
        var ph = Text(bg.Transform, "Placeholder", placeholder, fs, Vector2.Zero, Vector2.Zero, new Color(Ink.R, Ink.G, Ink.B, 0.45f));
        ph.Rect().Stretch(12, 2, 12, 2);
        ph.Align = TextAlign.Left;
        var tx = Text(bg.Transform, "Text", "", fs, Vector2.Zero, Vector2.Zero);
        tx.Rect().Stretch(12, 2, 12, 2);
        tx.Align = TextAlign.Left;
        bg.Rect().ClipChildren = true;
        var f = bg.GameObject.AddComponent<UiInputField>();
        f.TargetGraphic = face;
        f.TextComponent = tx;
        f.Placeholder = ph;
        f.ContentType = content;
        return f;
    }
}
