/*
 * Builds a scene that shows one armature at a time on a stage object, surrounded by text labels.
 * Build creates the camera and the viewer and calls Setup, which fills the name list, resolves the
 * start name and calls Show. Show tears down and rebuilds whatever belongs to the selected
 * armature, then ends in PlayCurrent, which starts the animation at _anim. Update turns keys into
 * changes of _index, _anim, _speed and _paused, while the armature's events feed back through
 * _restartIn and the flash labels. LateUpdate keeps the slot labels on their parts.
 */
using System.Globalization;
using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// The "viewer" scene: one armature large on a neutral background, its animations listed, its events flashing as
/// they fire. Left/Right: armature; Up/Down: animation; Space: pause; +/−: speed; R: restart; S: slot names.
/// Counted animations replay after a short hold so deaths and hits can be watched again and again.
/// </summary>
public sealed class ArmatureViewer : Component
{
    public const string SceneName = "viewer";
    /// <summary>
    /// Counted at playback speed, not in real seconds: at speed x2 the hold lasts 0.4 s.
    /// </summary>
    private const float HoldAfterEnd = 0.8f;
    /// <summary>
    /// Seconds a flash takes to fade. The label then stays at a quarter of its opacity until newer
    /// events push it out or the armature changes.
    /// </summary>
    private const float FlashTime = 1.6f;
    private const int Layer = 1000;

    private static readonly Color Ink = new(0.12f, 0.12f, 0.14f, 1f);
    private static readonly Color Dim = new(0.30f, 0.31f, 0.34f, 1f);
    private static readonly Color Mark = Color.FromHex("#FFD54A");
    private static readonly Color Flash = Color.FromHex("#FF8F3A");

    [ContentField("Armature (or template) name to open with.")] public string? StartName;

    private readonly List<string> _names = new();
    private int _index;
    /// <summary>
    /// May lie outside the list right after a key press; PlayCurrent wraps it before use.
    /// </summary>
    private int _anim;
    private bool _paused;
    private float _speed = 1f;
    private bool _showSlots;
    /// <summary>
    /// Countdown to the next replay; negative means none is due. Complete sets it and PlayCurrent
    /// clears it.
    /// </summary>
    private float _restartIn = -1f;

    private GameObject _stage = null!;
    private Armature? _arm;
    private TextRenderer _title = null!, _line = null!, _help = null!;
    private readonly List<TextRenderer> _list = new();
    /// <summary>
    /// Newest first, because the index decides the row a label is drawn in.
    /// </summary>
    private readonly List<(TextRenderer text, float age)> _flashes = new();
    /// <summary>
    /// Parallel to the armature's Slots: the label at index i follows slot i.
    /// </summary>
    private readonly List<TextRenderer> _slotLabels = new();

    /// <summary>Registers the scene; <paramref name="start"/> picks the first armature (by armature or template name).</summary>
    public static void Register(World world, string? start = null)
    {
        world.RegisterScene(SceneName, w => Build(w, start));
    }

    public static ArmatureViewer Build(World world, string? start)
    {
        var cam = new GameObject("Main Camera", world, template: false) { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.Background = Color.FromHex("#B9C0C4");
        var go = new GameObject("Viewer", world, template: false);
        var viewer = go.AddComponent<ArmatureViewer>();
        viewer.StartName = start;
        // Setup reads StartName once, so the field has to be set before this call.
        viewer.Setup();
        return viewer;
    }

    private void Setup()
    {
        var world = GameObject.World;
        var lib = ArmatureLibrary.Of(world);
        // The library's names keep their own order; without a library, the names of the loaded
        // armature assets are sorted so the order is the same each run.
        _names.AddRange(lib?.Names ?? (IEnumerable<string>)world.Assets.Names<ArmatureData>().Order(StringComparer.Ordinal));
        _stage = new GameObject("Stage", world, template: false);

        if (world.Assets.Load<Sprite>("dev/square") is { } square)
        {
            // A ground line and a soft shadow under the feet give the pose something to stand on.
            var ground = new GameObject("Ground", world, template: false);
            // The height -3.2 is the same ground line Fit stands the armature on; change both
            // together. Dividing by the sprite's size makes the bar 14 wide and 0.04 high whatever
            // the sprite measures.
            ground.Transform.LocalPosition = new Vector3(0, -3.2f, 0);
            ground.Transform.LocalScale = new Vector3(14f / square.Size.X, 0.04f / square.Size.Y, 1);
            var sr = ground.AddComponent<SpriteRenderer>();
            sr.Sprite = square;
            sr.Color = new Color(0.42f, 0.45f, 0.47f, 1f);
            sr.SortingOrder = -1000;
        }

        _title = Text("Title", new Vector2(0, 6.05f), 0.62f, TextAlign.Center, Ink);
        _line = Text("Line", new Vector2(0, 5.3f), 0.36f, TextAlign.Center, Dim);
        _help = Text("Help", new Vector2(0, -6.3f), 0.32f, TextAlign.Center, Dim);
        _help.Text = "Left/Right armature   Up/Down animation   Space pause   +/- speed   R restart   S slot names";

        if (StartName != null)
        {
            var name = StartName;
            // A template name shows the armature its tree carries.
            if (world.Assets.Load<GameObject>(StartName)?.GetComponentInChildren<Armature>()?.Data is { } d) name = d.Name;
            // An unknown name leaves _index at 0, so the first armature is shown after the
            // warning.
            int i = _names.IndexOf(name);
            if (i >= 0) _index = i;
            else Log.Warning($"viewer: no armature or template '{StartName}'");
        }
        Show();
    }

    /// <summary>
    /// Labels are not children of the stage, so the scale Fit gives the stage does not reach them.
    /// </summary>
    private TextRenderer Text(string name, Vector2 at, float size, TextAlign align, Color color)
    {
        var go = new GameObject(name, GameObject.World, template: false);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var t = go.AddComponent<TextRenderer>();
        t.Size = size;
        t.Align = align;
        t.Color = color;
        t.OutlineColor = new Color(1, 1, 1, 0.55f);
        t.Outline = size * 0.08f;
        t.SortingOrder = Layer;
        return t;
    }

    /// <summary>
    /// Expects _index to be in range whenever _names is not empty. With no names or no data it
    /// returns early with _arm null, which the other methods check for.
    /// </summary>
    private void Show()
    {
        if (_arm.IsAlive()) Objects.Destroy(_arm.GameObject);
        foreach (var l in _slotLabels) Objects.Destroy(l.GameObject);
        _slotLabels.Clear();
        foreach (var l in _list) Objects.Destroy(l.GameObject);
        _list.Clear();
        // The event labels belong to the armature that fired them.
        foreach (var (text, _) in _flashes) Objects.Destroy(text.GameObject);
        _flashes.Clear();
        _arm = null;
        _anim = 0;
        if (_names.Count == 0)
        {
            _title.Text = "no armatures loaded";
            _line.Text = "";
            return;
        }
        var world = GameObject.World;
        var data = ArmatureLibrary.Of(world)?.Get(_names[_index]) ?? world.Assets.Load<ArmatureData>(_names[_index]);
        if (data == null) return;
        var arm = Armature.Create(world, data, _stage.Transform);
        // Set before PlayCurrent runs, since that method plays on _arm and both listeners below
        // compare against it.
        _arm = arm;
        // An armature being replaced may still fire in this frame: only the shown one is listened to.
        arm.AddEventListener(ArmatureEvent.FrameEvent, (_, e) => { if (ReferenceEquals(arm, _arm)) OnFrameEvent(e); });
        arm.AddEventListener(ArmatureEvent.Complete, (_, _) => { if (ReferenceEquals(arm, _arm)) _restartIn = HoldAfterEnd; });
        Fit(_arm);
        _title.Text = $"{data.Name}   ({_index + 1}/{_names.Count})";
        // One line per animation down the left edge; the playing one is marked.
        float step = Math.Clamp(10.5f / MathF.Max(1, data.Animations.Count), 0.22f, 0.42f);
        for (int i = 0; i < data.Animations.Count; i++)
        {
            var line = Text("anim " + data.Animations[i].Name, new Vector2(-11.6f, 4.6f - i * step), MathF.Max(step * 0.75f, 0.3f), TextAlign.Left, Dim);
            line.Text = data.Animations[i].Name;
            _list.Add(line);
        }
        foreach (var s in _arm.Slots)
        {
            var label = Text("slot " + s.Name, Vector2.Zero, 0.16f, TextAlign.Center, new Color(0.05f, 0.2f, 0.55f, 1f));
            label.Text = s.Name;
            // Taking the state from _showSlots lets the S toggle survive a change of armature.
            label.GameObject.SetActive(_showSlots);
            _slotLabels.Add(label);
        }
        PlayCurrent();
    }

    /// <summary>Scales and places the stage so the rest pose fills most of the view height above the ground line.</summary>
    private void Fit(Armature arm)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        _stage.Transform.LocalScale = Vector3.One;
        _stage.Transform.LocalPosition = Vector3.Zero;
        foreach (var s in arm.Slots)
        {
            var sr = s.Renderer;
            if (sr?.Sprite is not { } sp) continue;
            // The local matrix leaves out the stage's own scale, which is what this measurement is
            // about to decide.
            var m = sr.Transform.LocalMatrix;
            foreach (var c in new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) })
            {
                // Turns a corner of the unit square into an offset from the pivot: a 2 x 4 sprite
                // with its pivot at the centre gives corners at ±1, ±2.
                var p = Vector2.Transform((c - sp.Pivot) * sp.Size, m);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        }
        // Still inverted when no slot shows a sprite; a 1 x 1 box then keeps the scale finite.
        if (minX > maxX) { minX = -0.5f; maxX = 0.5f; minY = 0; maxY = 1; }
        // Height runs from the origin, or from the lowest point if that is below it. With x from
        // -2 to 2 and y from -1 to 3, h and w are 4, k is min(2.05, 3.25) = 2.05 and the stage
        // sits at y = -1.15, which puts the lowest point at -3.2.
        float h = MathF.Max(maxY - MathF.Min(minY, 0), 0.1f), w = MathF.Max(maxX - minX, 0.1f);
        float k = MathF.Min(8.2f / h, 13f / w);
        _stage.Transform.LocalScale = new Vector3(k, k, 1);
        // Feet (the rig's origin) on the ground line, centred sideways.
        _stage.Transform.LocalPosition = new Vector3(-(minX + maxX) * 0.5f * k, -3.2f - MathF.Min(minY, 0) * k, 0);
    }

    private IReadOnlyList<AnimationData> Animations => _arm?.Data?.Animations ?? [];

    private void PlayCurrent()
    {
        _restartIn = -1f;
        if (_arm == null || Animations.Count == 0) { _line.Text = "no animations"; return; }
        // The remainder keeps the sign of its left side in C#, so Count is added before the second
        // one: with 5 animations, -1 becomes 4 and 5 becomes 0.
        _anim = (_anim % Animations.Count + Animations.Count) % Animations.Count;
        _arm.Animation.FadeIn(Animations[_anim].Name);
        for (int i = 0; i < _list.Count; i++)
        {
            bool current = i == _anim;
            _list[i].Text = (current ? "> " : "") + Animations[i].Name;
            _list[i].Color = current ? Ink : Dim;
            _list[i].OutlineColor = current ? Mark : new Color(1, 1, 1, 0.55f);
        }
    }

    private void OnFrameEvent(ArmatureEvent e)
    {
        // Created at the origin; the flash loop in Update gives it its row, colour and size.
        var t = Text("event " + e.Name, Vector2.Zero, 0.42f, TextAlign.Right, Flash);
        t.Text = $"{e.Name}  @{e.State.CurrentTime.ToString("0.00", CultureInfo.InvariantCulture)}s";
        _flashes.Insert(0, (t, 0f));
        while (_flashes.Count > 9)
        {
            Objects.Destroy(_flashes[^1].text.GameObject);
            _flashes.RemoveAt(_flashes.Count - 1);
        }
    }

    protected internal override void Update()
    {
        var input = Input.State;
        if (_names.Count > 0)
        {
            if (input.KeyPressed(Key.Right)) { _index = (_index + 1) % _names.Count; Show(); }
            // Adding Count first keeps the index from going negative: with 3 names, 0 steps back
            // to 2.
            if (input.KeyPressed(Key.Left)) { _index = (_index - 1 + _names.Count) % _names.Count; Show(); }
        }
        if (input.KeyPressed(Key.Down)) { _anim++; PlayCurrent(); }
        if (input.KeyPressed(Key.Up)) { _anim--; PlayCurrent(); }
        if (input.KeyPressed(Key.R)) PlayCurrent();
        if (input.KeyPressed(Key.Space)) _paused = !_paused;
        // Each press is a factor of 1.25, so ten presses from x1 reach the cap of 8.
        if (input.KeyPressed(Key.Equal)) _speed = MathF.Min(_speed * 1.25f, 8f);
        if (input.KeyPressed(Key.Minus)) _speed = MathF.Max(_speed / 1.25f, 0.05f);
        if (input.KeyPressed(Key.S))
        {
            _showSlots = !_showSlots;
            foreach (var l in _slotLabels) l.GameObject.SetActive(_showSlots);
        }

        float dt = Time.DeltaTime;
        // Written every frame, so a newly shown armature takes on the current speed and pause
        // without any code in Show.
        if (_arm != null) _arm.TimeScale = _paused ? 0f : _speed;
        if (_restartIn >= 0f && !_paused)
        {
            _restartIn -= dt * _speed;
            if (_restartIn < 0f) PlayCurrent();
        }

        for (int i = 0; i < _flashes.Count; i++)
        {
            var (text, age) = _flashes[i];
            age += _paused ? 0f : dt;
            // The tuple read above is a copy, so the new age must be stored back.
            _flashes[i] = (text, age);
            // Colour and size finish changing in the first third of the fade while opacity drops
            // over all of it. At age 0.8 s, k is 0.5: the text is already Dim and 0.32 high, with
            // alpha 0.625.
            float k = Math.Clamp(age / FlashTime, 0f, 1f);
            var c = Color.Lerp(Flash, Dim, MathF.Min(1f, k * 3f));
            c.A = 1f - 0.75f * k;
            text.Color = c;
            text.Size = 0.42f - 0.1f * MathF.Min(1f, k * 3f);
            text.Transform.LocalPosition = new Vector3(11.4f, 4.4f - i * 0.5f, 0);
        }

        if (_arm?.Animation.LastAnimationState is { } st)
        {
            var time = st.CurrentTime.ToString("0.00", CultureInfo.InvariantCulture);
            var dur = st.Data.Duration.ToString("0.00", CultureInfo.InvariantCulture);
            var loops = st.PlayTimes == 0 ? "loops" : $"plays {st.PlayTimes}x";
            var speed = _speed.ToString("0.##", CultureInfo.InvariantCulture);
            _line.Text = $"{st.Name}   {time} / {dur} s   {loops}   speed x{speed}{(_paused ? "   PAUSED" : "")}";
        }
    }

    protected internal override void LateUpdate()
    {
        if (!_showSlots || _arm == null) return;
        for (int i = 0; i < _slotLabels.Count && i < _arm.Slots.Count; i++)
        {
            var part = _arm.Slots[i].Renderer;
            if (part == null) continue;
            var p = part.Transform.Position;
            _slotLabels[i].Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
            // Reddish marks a slot that shows no sprite at the moment.
            _slotLabels[i].Color = part.Sprite == null ? new Color(0.5f, 0.1f, 0.1f, 0.6f) : new Color(0.05f, 0.2f, 0.55f, 1f);
        }
    }
}
