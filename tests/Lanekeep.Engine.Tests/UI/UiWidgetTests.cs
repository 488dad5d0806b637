using System.Numerics;

namespace Lanekeep.Engine.Tests.UI;

public class UiWidgetTests : UiFixture
{
    private static void Near(RectF e, RectF a)
    {
        foreach (var (x, y) in new[] { (e.X, a.X), (e.Y, a.Y), (e.W, a.W), (e.H, a.H) }) Assert.Equal(x, y, 2);
    }

    [Fact]
    public void Toggles_in_a_group_behave_as_radio_buttons()
    {
        var group = Root.GameObject.AddComponent<UiToggleGroup>();
        var log = new List<string>();
        UiToggle Make(string name, float y, bool on)
        {
            var t = UiBuild.Toggle(Root.Transform, name, name, new Vector2(0, y), new Vector2(300, 60), on, group);
            t.OnValueChanged.Add(v => log.Add($"{name}={v}"));
            return t;
        }
        var zh = Make("zh", 100, true);
        var en = Make("en", 0, false);
        Frame(Screen(0, 300));
        Assert.False(en.Graphic!.Enabled);

        Tap(Screen(0, 0));
        Assert.Equal((false, true), (zh.IsOn, en.IsOn));
        Assert.Equal(new[] { "zh=False", "en=True" }, log);
        Assert.True(en.Graphic.Enabled);
        Assert.False(zh.Graphic!.Enabled);

        // The one that is on cannot be switched off by tapping it again...
        Tap(Screen(0, 0));
        Assert.True(en.IsOn);
        Assert.Equal(2, log.Count);
        // ...unless the group allows none.
        group.AllowSwitchOff = true;
        Tap(Screen(0, 0));
        Assert.False(en.IsOn);

        // Loading state from settings runs no callbacks.
        zh.SetIsOnWithoutNotify(true);
        Assert.Equal(3, log.Count);
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.25f, false, 2.5f)]
    [InlineData(0.66f, true, 7f)]
    [InlineData(1.5f, false, 10f)] // beyond the end: clamped
    public void Dragging_a_slider_maps_the_pointer_across_its_track(float along, bool whole, float expected)
    {
        var s = UiBuild.Slider(Root.Transform, "vol", Vector2.Zero, new Vector2(420, 20), value: 0);
        s.MaxValue = 10;
        s.WholeNumbers = whole;
        var seen = new List<float>();
        s.OnValueChanged.Add(seen.Add);
        // The handle travels over the track minus 10 px at each end: 400 px from x = -200.
        Frame(Screen(-150, 0), true);
        Frame(Screen(-200 + 400 * along, 0), true);
        Frame(Screen(-200 + 400 * along, 0), false);
        Assert.Equal(expected, s.Value, 3);
        Assert.Equal(expected, seen[^1], 3);

        // The fill covers the same share of its area when drawn (an empty one is not drawn at all).
        float fillW = W.UiCommands.Where(c => c.Kind == UiDrawKind.Rect && c.Color == UiBuild.Leaf)
            .Select(c => c.Rect.W).DefaultIfEmpty(0).Single();
        Assert.Equal(420 * s.NormalizedValue * Root.ScaleFactor, fillW, 2);
    }

    [Fact]
    public void Input_field_types_edits_and_submits_with_the_keyboard()
    {
        var f = UiBuild.InputField(Root.Transform, "hp", "health", Vector2.Zero, new Vector2(300, 60), InputContentType.Integer);
        f.Text = "300";
        var ends = new List<string>();
        var submits = new List<string>();
        f.OnEndEdit.Add(ends.Add);
        f.OnSubmit.Add(submits.Add);

        Tap(Screen(0, 0));
        Assert.True(f.IsEditing);
        Assert.True(W.Ui.KeyboardCaptured);
        // Everything is selected at first: typing replaces it; letters and a late minus are refused.
        Frame(typed: "1a2-");
        Assert.Equal("12", f.Text);
        Frame(typed: "", keys: Key.Backspace);
        Assert.Equal("1", f.Text);
        Frame(typed: "5", keys: Key.Left); // the caret moves before the frame's text goes in
        Frame(typed: "9");
        Assert.Equal("591", f.Text);
        Frame(keys: Key.Home);
        Frame(typed: "-");
        Frame(keys: Key.Delete);
        Frame(typed: "0", keys: Key.End);
        Assert.Equal("-910", f.Text);
        Frame(keys: Key.Enter);
        Assert.False(f.IsEditing);
        Assert.Equal(new[] { "-910" }, ends);
        Assert.Equal(new[] { "-910" }, submits);

        // Esc puts the old text back and does not count as an end of edit.
        Tap(Screen(0, 0));
        Frame(typed: "77");
        Assert.Equal("77", f.Text);
        Frame(keys: Key.Escape);
        Assert.Equal("-910", f.Text);
        Assert.False(f.IsEditing);
        Assert.Single(ends);

        // Tapping elsewhere ends the edit and keeps the text.
        Tap(Screen(0, 0));
        Frame(typed: "8");
        Tap(Screen(0, 400));
        Assert.False(f.IsEditing);
        Assert.Equal(new[] { "-910", "8" }, ends);
        Assert.Equal("8", Commands(UiDrawKind.Text).Single().Text);
    }

    [Theory]
    [InlineData(InputContentType.Decimal, "-1.2.3x", "-1.23")]
    [InlineData(InputContentType.Integer, "--4.5", "-45")]
    [InlineData(InputContentType.Standard, "a b\u0001!", "a b!")]
    public void Content_type_filters_what_can_be_typed(InputContentType type, string typed, string expected)
    {
        var f = UiBuild.InputField(Root.Transform, "f", "", Vector2.Zero, new Vector2(300, 60), type);
        Tap(Screen(0, 0));
        Frame(typed: typed);
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void Images_emit_their_fill_and_hidden_things_emit_nothing()
    {
        var icon = new Sprite("icon", Vector2.One, new Vector2(0.5f, 0.5f));
        var mask = UiBuild.Image(Root.Transform, "cooldown", Vector2.Zero, new Vector2(100, 140), new Color(0, 0, 0, 0.5f), icon);
        mask.Fill = FillMethod.Vertical;
        mask.FillAmount = 0.25f;
        // Plain rectangles are cut before they go out; a pie of one goes as a picture without pixels.
        var bar = UiBuild.Image(Root.Transform, "bar", Vector2.Zero, new Vector2(200, 20), Color.White);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0.3f;
        var tall = UiBuild.Image(Root.Transform, "tall", Vector2.Zero, new Vector2(20, 200), Color.White);
        tall.Fill = FillMethod.Vertical;
        tall.FillAmount = 0.3f;
        var pie = UiBuild.Image(Root.Transform, "pie", Vector2.Zero, new Vector2(50, 50), Color.White);
        pie.Fill = FillMethod.Radial;
        pie.FillAmount = 0.6f;
        var panel = UiBuild.Node(Root.Transform, "panel");
        UiBuild.Text(panel.Transform, "label", "文字", 30, Vector2.Zero, new Vector2(100, 40));
        var off = UiBuild.Image(Root.Transform, "off", Vector2.Zero, new Vector2(10, 10), Color.White);
        off.Enabled = false;
        UiBuild.Image(Root.Transform, "clear", Vector2.Zero, new Vector2(10, 10), Color.Clear);
        Frame();
        var sprites = Commands(UiDrawKind.Sprite);
        Assert.Equal((icon, FillMethod.Vertical, 0.25f), (sprites[0].Sprite, sprites[0].Fill, sprites[0].FillAmount));
        Assert.Equal((null, FillMethod.Radial, 0.6f), (sprites[1].Sprite, sprites[1].Fill, sprites[1].FillAmount));
        var rects = Commands(UiDrawKind.Rect);
        Near(new RectF(860, 530, 60, 20), rects[0].Rect);   // left 30 % kept
        Near(new RectF(950, 580, 20, 60), rects[1].Rect);   // bottom 30 % kept
        Assert.All(rects, r => Assert.Equal(FillMethod.None, r.Fill));
        Assert.Single(Commands(UiDrawKind.Text));

        panel.GameObject.SetActive(false);
        foreach (var img in new[] { mask, bar, tall, pie }) img.FillAmount = 0f; // a finished cool-down shows nothing
        Frame();
        Assert.Empty(W.UiCommands);

        // A canvas that is switched off hides its whole tree.
        panel.GameObject.SetActive(true);
        Root.GameObject.SetActive(false);
        Frame();
        Assert.Empty(W.UiCommands);
    }

    private sealed class LateChange : Component
    {
        public UiImage? Target;
        public bool AddOwn;
        protected internal override void LateUpdate()
        {
            if (Target != null) Target.Color = new Color(1, 0, 0);
            // Reading the list mid-frame must not draw the widgets early, and what is added stays.
            if (AddOwn) GameObject.World.UiCommands.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Color = new Color(0, 0, 1) });
        }
    }

    [Fact]
    public void Widgets_are_drawn_when_first_read_after_the_frame_as_they_stood_at_its_end()
    {
        var img = UiBuild.Image(Root.Transform, "img", Vector2.Zero, new Vector2(10, 10), Color.White);
        var late = new GameObject("late").AddComponent<LateChange>();
        late.Target = img;
        late.AddOwn = true;
        // Frames nobody reads draw nothing, and leave nothing behind for the frame that is read.
        Frame();
        Frame();
        var cmds = W.UiCommands;
        Assert.Equal(new[] { new Color(0, 0, 1), new Color(1, 0, 0) }, cmds.Select(c => c.Color));
        // A second read is the same drawing, not a second one.
        Assert.Same(cmds, W.UiCommands);
        Assert.Equal(2, W.UiCommands.Count);
        // A change after the frame is drawn next frame.
        img.Color = Color.White;
        Assert.Equal(new Color(1, 0, 0), W.UiCommands[1].Color);
    }

    [Fact]
    public void Canvases_paint_by_sort_order_and_widgets_by_hierarchy()
    {
        var front = UiBuild.Canvas("front", sortOrder: 2);
        UiBuild.Image(front.Transform, "f", Vector2.Zero, new Vector2(10, 10), new Color(1, 0, 0));
        var back = UiBuild.Image(Root.Transform, "b1", Vector2.Zero, new Vector2(10, 10), new Color(0, 1, 0));
        UiBuild.Image(back.Transform, "b1child", Vector2.Zero, new Vector2(10, 10), new Color(0, 0, 1));
        var b2 = UiBuild.Image(Root.Transform, "b2", Vector2.Zero, new Vector2(10, 10), new Color(1, 1, 0));
        b2.Transform.SetAsFirstSibling();
        Frame();
        var order = W.UiCommands.Select(c => (c.Color.R, c.Color.G, c.Color.B)).ToArray();
        Assert.Equal(new[] { (1f, 1f, 0f), (0f, 1f, 0f), (0f, 0f, 1f), (1f, 0f, 0f) }, order);
    }

    [Fact]
    public void Canvases_of_one_sort_order_paint_in_the_order_of_their_roots_while_other_roots_come_and_go()
    {
        var between = Enumerable.Range(0, 5).Select(i => new GameObject("unit" + i)).ToList();
        var later = UiBuild.Canvas("later");
        UiBuild.Image(Root.Transform, "first", Vector2.Zero, new Vector2(10, 10), new Color(1, 0, 0));
        UiBuild.Image(later.Transform, "second", Vector2.Zero, new Vector2(10, 10), new Color(0, 1, 0));
        (float, float, float)[] Order() => W.UiCommands.Select(c => (c.Color.R, c.Color.G, c.Color.B)).ToArray();
        Frame();
        Assert.Equal(new[] { (1f, 0f, 0f), (0f, 1f, 0f) }, Order());
        // Roots between the two go, leaving holes in the list of roots.
        foreach (var u in between.Take(4)) W.Destroy(u);
        Frame();
        Assert.Equal(new[] { (1f, 0f, 0f), (0f, 1f, 0f) }, Order());
        later.Transform.SetSiblingIndex(0);
        Frame();
        Assert.Equal(new[] { (0f, 1f, 0f), (1f, 0f, 0f) }, Order());
    }

    [Fact]
    public void Text_wraps_to_its_width_and_shrinks_to_fit_when_asked()
    {
        // The headless measurer: latin 0.55 × size per character, CJK 1 × size, lines 1.2 × size.
        var t = UiBuild.Text(Root.Transform, "desc", "aaaa bbbb cccc", 20, Vector2.Zero, new Vector2(100, 200));
        t.Wrap = true;
        var cjk = UiBuild.Text(Root.Transform, "zh", "一二三四五六七", 20, Vector2.Zero, new Vector2(61, 200));
        cjk.Wrap = true;
        var fit = UiBuild.Text(Root.Transform, "fit", "abcdefghij", 40, Vector2.Zero, new Vector2(110, 50));
        fit.AutoShrink = true;
        Frame();
        var texts = Commands(UiDrawKind.Text);
        Assert.Equal("aaaa bbbb\ncccc", texts[0].Text);
        Assert.Equal("一二三\n四五六\n七", texts[1].Text);
        Assert.InRange(texts[2].FontSize, 19f, 20.01f); // 10 chars × 0.55 × size ≤ 110
    }

    [Theory]
    [InlineData("树苗会慢慢长大（约三十秒）。长成后每隔一段时间结出种子（Jaskin）。")]
    [InlineData("对敌人造成伤害，并使其晕厥「三秒」；冷却《十五秒》。")]
    [InlineData("Lobs a heavy fruit (splash damage) over walls; the fruit breaks \"armour\" pieces, too.")]
    [InlineData("射手（Jaskin）发射豌豆。Shooter [x2] fires, (slowly)!")]
    public void Wrapped_lines_never_start_with_closing_or_end_with_opening_punctuation(string text)
    {
        var m = new EstimatingTextMeasurer();
        // From the width of the widest unbreakable run (a character with its punctuation) up.
        for (float width = 80; width <= 600; width += 7)
        {
            var lines = UiText.WrapText(m, text, 20, width).Split('\n');
            foreach (var line in lines.Skip(1))
                Assert.False(line.Length > 0 && UiText.IsClosing(line[0]), $"width {width}: a line starts with '{line[0]}': {string.Join(" | ", lines)}");
            foreach (var line in lines.SkipLast(1))
                Assert.False(line.Length > 0 && UiText.IsOpening(line[^1]), $"width {width}: a line ends with '{line[^1]}': {string.Join(" | ", lines)}");
            // Nothing is lost or moved: only spaces at a break go.
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        }
    }
}
