using System.Numerics;

namespace Lanekeep.Engine.Tests.UI;

public class UiLayoutTests
{
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.02f, expected + 0.02f);

    [Theory]
    // window        anchorMin   anchorMax   pivot      position    size         → x, y, w, h in window pixels
    [InlineData(1920, 1080, .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100, 860, 490, 200, 100)]
    [InlineData(1280, 720, .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100, 573.333f, 326.667f, 133.333f, 66.667f)]
    // wider than 16:9: letterboxed, the reference area starts 320 px in
    [InlineData(2560, 1080, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 330, 1010, 100, 50)]
    [InlineData(1920, 1080, 1, 1, 1, 1, 1, 1, -10, -10, 100, 50, 1810, 10, 100, 50)]
    // taller than 16:9: bars above and below (720 px high area, 152 px down)
    [InlineData(1280, 1024, 1, 1, 1, 1, 1, 1, -10, -10, 100, 50, 1206.667f, 158.667f, 66.667f, 33.333f)]
    // stretched with margins: 20 left/right, 10 top/bottom
    [InlineData(1280, 720, 0, 0, 1, 1, .5f, .5f, 0, 0, -40, -20, 13.333f, 6.667f, 1253.333f, 706.667f)]
    public void Anchor_model_places_widgets_in_window_pixels(float sw, float sh, float amx, float amy, float aMx, float aMy,
        float px, float py, float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var world = new World { ScreenSize = new Vector2(sw, sh) };
        World.Current = world;
        var canvas = UiBuild.Canvas();
        var img = UiBuild.Image(canvas.Transform, "img", Vector2.Zero, Vector2.Zero, Color.White);
        var r = img.Rect();
        r.AnchorMin = new(amx, amy);
        r.AnchorMax = new(aMx, aMy);
        r.Pivot = new(px, py);
        r.AnchoredPosition = new(x, y);
        r.SizeDelta = new(w, h);

        // Asked before any frame: laid out on demand.
        var q = r.ScreenRect;
        world.Tick(1 / 60f);
        var drawn = Assert.Single(world.UiCommands).Rect;
        foreach (var rect in new[] { q, drawn })
        {
            Near(ex, rect.X); Near(ey, rect.Y); Near(ew, rect.W); Near(eh, rect.H);
        }
    }

    [Fact]
    public void Children_follow_their_parent_its_scale_and_changes_in_the_same_frame()
    {
        var world = new World();
        World.Current = world;
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Node(canvas.Transform, "panel", new Vector2(100, 0), new Vector2(400, 200));
        var child = UiBuild.Image(panel.Transform, "child", Vector2.Zero, new Vector2(50, 50), Color.White);
        child.Rect().Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(50, 50)); // top-left corner, inset 10
        world.Tick(1 / 60f);
        // panel spans x 860..1260, y (down) 440..640; the child sits 10 px inside its top-left corner.
        Assert.Equal(new RectF(870, 450, 50, 50), world.UiCommands[0].Rect);

        // Changed between frames and read straight away: no frame of delay.
        panel.Scale = new Vector2(2, 2);
        var r = child.Rect().ScreenRect;
        Assert.Equal(new RectF(1060 - 2 * 190, 540 - 2 * 90, 100, 100), r);
        world.Tick(1 / 60f);
        Assert.Equal(r, world.UiCommands[0].Rect);
        Assert.Equal(new Vector2(680, 360), child.Rect().ScreenPosition);
    }

    [Fact]
    public void World_canvas_stands_over_its_object_through_the_camera_and_is_not_mirrored()
    {
        var world = new World { ScreenSize = new Vector2(1920, 1080) };
        World.Current = world;
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var unit = new GameObject("unit");
        unit.Transform.LocalPosition = new Vector3(2, 1, 0);
        unit.Transform.LocalScale = new Vector3(-1, 1, 1); // facing left
        var bar = UiBuild.WorldCanvas(unit.Transform, "bar", new Vector2(100, 20), pixelsPerUnit: 100);
        bar.Transform.LocalPosition = new Vector3(0, 1, 0);
        var fill = UiBuild.Image(bar.Transform, "fill", Vector2.Zero, Vector2.Zero, Color.White);
        fill.Rect().Stretch();
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0.4f;
        world.Tick(1 / 60f);

        float ppu = 1080 / 13.5f; // camera half-height 6.75
        var cmd = Assert.Single(world.UiCommands);
        // 1 × 0.2 units centred on (2, 2) in the world; the fill still runs from the left edge.
        Near(960 + (2 - 0.5f) * ppu, cmd.Rect.X);
        Near(540 - (2 + 0.1f) * ppu, cmd.Rect.Y);
        Near(0.4f * ppu, cmd.Rect.W);
        Near(0.2f * ppu, cmd.Rect.H);

        // World canvases never take the pointer.
        world.Input.PointerPosition = new Vector2(cmd.Rect.X + 5, cmd.Rect.Y + 5);
        world.Tick(1 / 60f);
        Assert.False(world.Ui.PointerOverUi);
    }
}
