using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Desktop.Demo;

/// <summary>
/// The demo's screen layer, drawn straight as UI commands: an info panel echoing the text field,
/// a button that counts clicks, a cool-down dial, a bar and a scrolling text inside a clip box.
/// Esc ends the run.
/// </summary>
internal sealed class DemoPanel : Component
{
    public DemoMover? Ball;
    public Sprite? Icon;
    public AudioSource? Click;
    public UiInputField? Field;
    public int Clicks;
    private bool _pressedOnButton;
    private bool _fieldWasEditing;

    private static readonly Color Parchment = Color.FromHex("#F4E3B5");
    private static readonly Color Wood = Color.FromHex("#C8894A");
    private static readonly Color WoodDark = Color.FromHex("#6B4423");
    private static readonly Color Ink = Color.FromHex("#2B2B2B");

    /// <summary>The button's rectangle for a screen of this size (bottom right, scaled with the height).</summary>
    public static RectF ButtonRect(Vector2 screen)
    {
        float k = screen.Y / 1080f;
        return new RectF(screen.X - 380 * k, screen.Y - 150 * k, 330 * k, 100 * k);
    }

    protected override void Update()
    {
        var input = Input.State;
        // Esc first leaves the text field; only then does it end the demo.
        if (input.KeyPressed(Key.Escape) && !GameObject.World.Ui.KeyboardCaptured && !_fieldWasEditing)
            GameObject.World.QuitRequested = true;
        _fieldWasEditing = GameObject.World.Ui.KeyboardCaptured;

        var button = ButtonRect(GameObject.World.ScreenSize);
        bool over = button.Contains(input.PointerPosition);
        if (input.PointerPressed()) _pressedOnButton = over;
        if (input.PointerReleased())
        {
            if (_pressedOnButton && over)
            {
                Clicks++;
                if (Click.IsAlive()) Click.Play();
            }
            _pressedOnButton = false;
        }
    }

    protected override void LateUpdate()
    {
        var world = GameObject.World;
        var screen = world.ScreenSize;
        float k = screen.Y / 1080f;
        // The UI system empties the list at the start of the frame and adds the widgets after this.
        var cmds = world.UiCommands;

        // Info panel, top left.
        var panel = new RectF(30 * k, 30 * k, 560 * k, 250 * k);
        cmds.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = panel, Color = Parchment * new Color(1, 1, 1, 0.93f), Radius = 18 * k });
        cmds.Add(Label(new RectF(panel.X + 24 * k, panel.Y + 14 * k, panel.W - 48 * k, 56 * k), "演示场景 Demo scene", 44 * k, Ink, TextAlign.Left));
        int hits = 0;
        foreach (var f in world.FindAll<DemoHitFlash>()) if (f.GameObject.Name.StartsWith("block", StringComparison.Ordinal)) hits += f.Hits;
        string ball = Ball.IsAlive() && Ball.Paused ? "paused 暂停" : "moving 移动";
        cmds.Add(Label(new RectF(panel.X + 24 * k, panel.Y + 78 * k, panel.W - 48 * k, 40 * k),
            $"frame {Time.FrameCount}  ·  hits 碰撞 {hits}  ·  ball {ball}", 28 * k, Ink, TextAlign.Left));
        string typed = Field.IsAlive() && Field.Text.Length > 0 ? Field.Text : "—";
        cmds.Add(Label(new RectF(panel.X + 24 * k, panel.Y + 124 * k, panel.W - 48 * k, 40 * k),
            $"typed 输入: {typed}", 28 * k, Ink, TextAlign.Left));
        cmds.Add(Label(new RectF(panel.X + 24 * k, panel.Y + 170 * k, panel.W - 48 * k, 60 * k),
            "Space pauses the ball · Esc quits\n空格暂停 · Esc 退出", 22 * k, WoodDark, TextAlign.Left));

        // Button, bottom right: lighter under the pointer, darker while held on it.
        var b = ButtonRect(screen);
        bool over = b.Contains(Input.PointerPosition);
        var face = _pressedOnButton && over && Input.PointerHeld() ? WoodDark : over ? Color.Lerp(Wood, Color.White, 0.2f) : Wood;
        cmds.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new RectF(b.X + 4 * k, b.Y + 6 * k, b.W, b.H), Color = new Color(0, 0, 0, 0.3f), Radius = 24 * k });
        cmds.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = b, Color = face, Radius = 24 * k });
        cmds.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = b, Text = Clicks == 0 ? "点我 Click me" : $"点击 Clicks: {Clicks}", FontSize = 40 * k,
            Align = TextAlign.Center, VAlign = 0.5f, Color = Color.White, OutlineColor = WoodDark, Outline = 3 * k,
        });

        // Cool-down dial and a bar, left of the button.
        var dial = new RectF(b.X - 130 * k, b.Y, 100 * k, 100 * k);
        float t = Time.Now % 3f / 3f;
        cmds.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = dial, Color = new Color(0, 0, 0, 0.35f), Radius = 50 * k });
        cmds.Add(new UiDrawCommand { Kind = UiDrawKind.Sprite, Rect = dial, Sprite = Icon, Color = Color.White, Fill = FillMethod.Radial, FillAmount = t });
        var bar = new RectF(b.X - 470 * k, b.Y + 35 * k, 320 * k, 30 * k);
        cmds.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = bar, Color = new Color(0, 0, 0, 0.4f), Radius = 8 * k });
        cmds.Add(new UiDrawCommand { Kind = UiDrawKind.Sprite, Rect = bar, Color = Color.FromHex("#7BD36B"), Fill = FillMethod.Horizontal, FillAmount = 1 - t });

        // A ribbon of text scrolling through a clip box, top right.
        var clip = new RectF(screen.X - 560 * k, 40 * k, 520 * k, 60 * k);
        cmds.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = clip, Color = new Color(0, 0, 0, 0.35f), Radius = 10 * k });
        float scroll = Time.UnscaledNow * 120 * k % (clip.W + 700 * k);
        cmds.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = new RectF(clip.X + clip.W - scroll, clip.Y, 700 * k, clip.H), Text = "欢迎来到绿径守卫 · Welcome to Lanekeep",
            FontSize = 34 * k, Align = TextAlign.Left, VAlign = 0.5f, Color = Color.FromHex("#FFE066"), Clip = clip,
        });
    }

    private static UiDrawCommand Label(RectF rect, string text, float size, Color color, TextAlign align) => new()
    {
        Kind = UiDrawKind.Text, Rect = rect, Text = text, FontSize = size, Align = align, VAlign = 0.5f, Color = color,
    };
}
