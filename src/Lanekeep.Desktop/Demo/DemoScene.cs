/*
 * Builds a showcase scene in code and supplies the small components that animate it. Build creates
 * the objects through the Quad and Text helpers, then links them by setting fields, so the panel
 * can read the ball's pause state and the typed text. While the scene runs, DemoMover carries the
 * ball and its trigger box across the blocks, and DemoHitFlash recolours what overlaps and counts
 * the hits that DemoPanel adds up. Missing pictures and music are tolerated: sprites fall back to
 * plain quads and the music player is left out.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Desktop.Demo;

/// <summary>
/// The start scene until the game's own scenes exist: sprites (plain, mirrored, skewed, translucent),
/// world text in both languages, screen UI with a clickable button, and a ball whose trigger box
/// lights up the blocks it passes.
/// </summary>
internal static class DemoScene
{
    public const string Name = "demo";

    private static readonly Color LawnLight = Color.FromHex("#5DAA3C");
    private static readonly Color LawnDark = Color.FromHex("#4F9A33");
    private static readonly Color Soil = Color.FromHex("#8B5A2B");

    public static void Build(World world)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.Background = Color.FromHex("#7EC8E3");

        // Without the atlas (headless without content) every picture is a flat quad of its own size.
        Sprite Art(string name, Vector2 fallbackSize, Vector2? pivot = null) =>
            world.Assets.Load<Sprite>(name) ?? new Sprite(name, fallbackSize, pivot ?? new Vector2(0.5f, 0.5f));
        // One unit on each side, so the size passed to Quad for the lawn and soil becomes the
        // scale unchanged.
        var flat = new Sprite("demo/flat", Vector2.One, new Vector2(0.5f, 0.5f));

        // Lawn: five stripes of plain quads over a soil band.
        Quad("soil", flat, new Vector3(0, -4.35f, 0), new Vector2(40, 4.8f), Soil, -20);
        // Stripe centres run from y 1.2 down to -3.6 in steps of 1.2, the stripe height, so they
        // meet without gaps and end at -4.2. The soil reaches up to -1.95 but has a lower sorting
        // order, so it shows only below the lawn.
        for (int row = 0; row < 5; row++)
            Quad($"lawn {row}", flat, new Vector3(0, 1.2f - row * 1.2f, 0), new Vector2(40, 1.2f), row % 2 == 0 ? LawnLight : LawnDark, -10);

        Text("title", "绿径守卫 Lanekeep", new Vector3(0, 5.0f, 0), 1.1f, Color.White, 0.07f);
        Text("subtitle", "Engine demo · 引擎演示", new Vector3(0, 3.95f, 0), 0.5f, Color.FromHex("#FFE066"), 0.05f);

        // Two blocks on the middle row light up while the ball's trigger box overlaps them.
        var square = Art("dev/square", new Vector2(0.5f, 0.5f));
        foreach (float x in new[] { -3.5f, 4f })
        {
            // Dividing by the sprite's size makes the block 1.7 units wide whatever picture was
            // loaded: the 0.5 fallback gets a factor of 3.4. DemoPanel picks out the blocks by the
            // "block" prefix of their names, so renaming them would drop their hits from its
            // total.
            var block = Quad($"block {x}", square, new Vector3(x, -1.2f, 0), new Vector2(1.7f, 1.7f) / square.Size, Color.White, 5, scaleIsFactor: true);
            var col = block.AddComponent<BoxCollider2D>();
            // This is the sprite's unscaled size, not the 1.7 units at which the block is drawn.
            col.Size = square.Size;
            // Quad has already added the renderer and set its colour, both of which DemoHitFlash
            // reads in Awake.
            block.AddComponent<DemoHitFlash>().Lit = Color.FromHex("#FF8FB1");
        }

        var circle = Art("dev/circle", Vector2.One, new Vector2(0.5f, 0.05f));
        var ball = Quad("ball", circle, new Vector3(-9, -1.75f, 0), Vector2.One, Color.White, 10, scaleIsFactor: true);
        var ballBox = ball.AddComponent<BoxCollider2D>();
        ballBox.Size = new Vector2(0.9f, 0.9f);
        // Lifts the box from the ball's origin at y -1.75 to a centre at -1.25, close to the
        // blocks' centre at -1.2.
        ballBox.Offset = new Vector2(0, 0.5f);
        ball.AddComponent<DemoHitFlash>().Lit = Color.FromHex("#FFD54A");
        var mover = ball.AddComponent<DemoMover>();
        // The 18 units between the ends take about 5.6 seconds at speed 3.2.
        mover.From = -9f;
        mover.To = 9f;
        mover.Speed = 3.2f;
        var label = Text("ball label", "ball 球", Vector3.Zero, 0.36f, Color.White, 0.04f);
        label.Transform.SetParent(ball.Transform, false);
        // Set after parenting, so 1.35 is measured from the ball and the label travels with it.
        label.Transform.LocalPosition = new Vector3(0, 1.35f, 0);

        // Arrows: plain, mirrored by a negative scale, and skewed by a rotated child of a squashed parent.
        var arrow = Art("dev/arrow", new Vector2(1.5f, 0.5f), new Vector2(0, 0.5f));
        var spinner = new GameObject("spinner");
        spinner.Transform.LocalPosition = new Vector3(-8.5f, 2.4f, 0);
        spinner.AddComponent<DemoSpin>().DegreesPerSecond = 60;
        Quad("arrow", arrow, Vector3.Zero, new Vector2(1.5f, 1.5f), Color.White, 8, scaleIsFactor: true).Transform.SetParent(spinner.Transform, false);

        var mirror = new GameObject("mirror");
        mirror.Transform.LocalPosition = new Vector3(-4.5f, 2.4f, 0);
        // The flip sits on the parent, so the arrow keeps a positive scale of its own and is
        // mirrored only through its parent.
        mirror.Transform.LocalScale = new Vector3(-1, 1, 1);
        mirror.AddComponent<DemoSpin>().DegreesPerSecond = 60;
        Quad("mirrored arrow", arrow, Vector3.Zero, new Vector2(1.5f, 1.5f), Color.FromHex("#A9D8FF"), 8, scaleIsFactor: true).Transform.SetParent(mirror.Transform, false);

        var squash = new GameObject("squash");
        squash.Transform.LocalPosition = new Vector3(5.5f, 2.4f, 0);
        squash.Transform.LocalScale = new Vector3(1.6f, 0.6f, 1);
        var skewed = Quad("skewed arrow", arrow, Vector3.Zero, new Vector2(1.5f, 1.5f), Color.FromHex("#FFB38A"), 8, scaleIsFactor: true);
        skewed.Transform.SetParent(squash.Transform, false);
        // The spin belongs on the child: turning inside a parent scaled 1.6 by 0.6 is what shears
        // the arrow, while turning the parent would only rotate a squashed one.
        skewed.AddComponent<DemoSpin>().DegreesPerSecond = -45;

        var glow = Quad("glow", Art("dev/glow", new Vector2(0.75f, 0.75f)), new Vector3(9, 2.4f, 0), new Vector2(2.2f, 2.2f), Color.White, 9, scaleIsFactor: true);
        glow.AddComponent<DemoPulse>();

        var ui = new GameObject("demo ui");
        var panel = ui.AddComponent<DemoPanel>();
        panel.Ball = mover;
        panel.Icon = world.Assets.Load<Sprite>("dev/circle");
        var click = ui.AddComponent<AudioSource>();
        click.Clip = world.Assets.Load<AudioClip>("button_click");
        panel.Click = click;

        // Stays null when the music clip is missing; the slider is still built, but nothing is
        // attached to it.
        AudioSource? player = null;
        if (world.Assets.Load<AudioClip>("music_menu") is { } music)
        {
            player = new GameObject("music").AddComponent<AudioSource>();
            player.Clip = music;
            player.Loop = true;
            player.Volume = 0.35f;
            player.PlayOnAwake = true;
        }

        // Real widgets next to the hand-drawn ones: a text field and the music volume.
        var canvas = UiBuild.Canvas("demo widgets");
        var field = UiBuild.InputField(canvas.Transform, "name field", "type here · 在此输入", Vector2.Zero, new Vector2(520, 64));
        field.Rect().Place(Vector2.Zero, new Vector2(50, 140), new Vector2(520, 64), Vector2.Zero);
        // The panel echoes this field's text.
        panel.Field = field;
        var volumeLabel = UiBuild.Text(canvas.Transform, "volume label", "music 音乐", 30, Vector2.Zero, Vector2.Zero, Color.White);
        volumeLabel.Rect().Place(Vector2.Zero, new Vector2(50, 60), new Vector2(170, 48), Vector2.Zero);
        volumeLabel.Align = TextAlign.Left;
        // The fallback repeats the player's starting volume, so the slider looks the same with or
        // without music.
        var volume = UiBuild.Slider(canvas.Transform, "music volume", Vector2.Zero, new Vector2(330, 22), player?.Volume ?? 0.35f);
        volume.Rect().Place(Vector2.Zero, new Vector2(230, 73), new Vector2(330, 22), Vector2.Zero);
        // The handler can outlive the audio source, so it checks on each change that the player is
        // still alive.
        if (player != null) volume.OnValueChanged.Add(v => { if (player.IsAlive()) player.Volume = v; });
    }

    /// <summary>
    /// The size has two meanings. By default it is the wanted size in world units; with
    /// scaleIsFactor it multiplies the sprite's own size, so 1.5 turns a 1.5 by 0.5 arrow into 2.25
    /// by 0.75.
    /// </summary>
    private static GameObject Quad(string name, Sprite sprite, Vector3 position, Vector2 size, Color color, int order, bool scaleIsFactor = false)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var scale = scaleIsFactor ? size : size / sprite.Size;
        go.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        return go;
    }

    private static GameObject Text(string name, string text, Vector3 position, float size, Color color, float outline)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var t = go.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        t.Outline = outline;
        // Above the highest order given to a quad in this scene, 10, so text is not hidden behind
        // the pictures.
        t.SortingOrder = 50;
        return go;
    }
}

/// <summary>Moves back and forth along x; Space pauses it.</summary>
internal sealed class DemoMover : Component
{
    /// <summary>
    /// From has to be below To, since the turning points are tested as upper and lower limits.
    /// Speed is in units per second.
    /// </summary>
    public float From, To, Speed = 1;
    public bool Paused;
    private float _direction = 1;

    protected override void Update()
    {
        // Space typed into the text field is text, not a command.
        if (Input.KeyPressed(Key.Space) && !GameObject.World.Ui.KeyboardCaptured) Paused = !Paused;
        // Comes after the Space test; returning earlier would leave a paused ball with no way to
        // resume.
        if (Paused) return;
        var p = Transform.LocalPosition;
        p.X += _direction * Speed * Time.DeltaTime;
        // Any overshoot is dropped, so 9.02 becomes 9, and the direction is set outright rather
        // than negated, which keeps it pointing inward.
        if (p.X > To) { p.X = To; _direction = -1; }
        if (p.X < From) { p.X = From; _direction = 1; }
        // The position was changed in a local copy of a struct, so it must be written back to take
        // effect.
        Transform.LocalPosition = p;
    }
}

/// <summary>Takes another colour while any trigger box overlaps this object's.</summary>
internal sealed class DemoHitFlash : Component
{
    public Color Lit = Color.White;
    /// <summary>
    /// Number of boxes overlapping right now; Hits, by contrast, only grows and is what the panel
    /// totals.
    /// </summary>
    public int Touching;
    public int Hits;
    private SpriteRenderer? _renderer;
    private Color _normal;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
        // Remembered once, so a colour given to the renderer later is replaced by this one when
        // the last overlap ends.
        if (_renderer.IsAlive()) _normal = _renderer.Color;
    }

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        Touching++;
        Hits++;
        if (_renderer.IsAlive()) _renderer.Color = Lit;
    }

    protected override void OnTriggerExit(BoxCollider2D other)
    {
        // Held at zero, so an exit without a matching enter cannot push the count negative and
        // upset later overlaps.
        Touching = Math.Max(0, Touching - 1);
        // With two boxes inside, the first exit leaves the count at 1 and the object stays lit;
        // only the last one restores the colour.
        if (Touching == 0 && _renderer.IsAlive()) _renderer.Color = _normal;
    }
}

/// <summary>
/// Turns its object at a steady rate whatever the frame rate, by scaling with the frame time: 60
/// makes a full turn in 6 seconds, and -45 takes 8 seconds the other way.
/// </summary>
internal sealed class DemoSpin : Component
{
    public float DegreesPerSecond;
    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}

/// <summary>
/// Fades its object's sprite in and out by rewriting the renderer's colour on each update, so a
/// tint set elsewhere does not last.
/// </summary>
internal sealed class DemoPulse : Component
{
    private SpriteRenderer? _renderer;
    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (!_renderer.IsAlive()) return;
        // Swings between 0.1 and 1, so the sprite never vanishes completely; one cycle takes 2π /
        // 2.5, about 2.5 seconds.
        float a = 0.55f + 0.45f * MathF.Sin(Time.Now * 2.5f);
        _renderer.Color = new Color(1, 1, 1, a);
    }
}
