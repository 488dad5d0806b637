using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The light over a battlefield: a veil drawn over the units (the dunes' heat haze, the snowfield's cold air) that
/// drifts and breathes, and on the snowfield a few flakes falling through it. Only a look: it runs on the frame
/// time and a random stream of its own, so it never touches the battle or a seeded run.
/// </summary>
public sealed class Data_场景光照 : Component
{
    /// <summary>Over every unit and effect, under the interface.</summary>
    public const int 绘制顺序 = 20000;

    [ContentField("The veil drawn over the field: heat haze or cold air.")] public SpriteRenderer? 面纱;
    [ContentField("How far the veil drifts to either side.", Unit = "units", Min = 0)] public float 漂移 = 0.3f;
    [ContentField("Seconds of one sideways sway of the veil (frame time, not game time).", Unit = "s", Min = 0.1)] public float 周期 = 9f;
    [ContentField("How much of the veil's strength comes and goes as it breathes.", Unit = "share", Min = 0, Max = 1)] public float 呼吸 = 0.3f;
    [ContentField("The picture of one falling snowflake (none: no snow).")] public Sprite? 雪花;
    [ContentField("How many snowflakes fall at once.", Min = 0)] public int 雪花数;

    private readonly List<(Transform t, float speed, float phase)> _flakes = new();
    private readonly Random _random = new(20261225);
    private float _time;

    /// <summary>Lays a light over the scene; nothing when the art is missing (the headless host has none).</summary>
    public static Data_场景光照? 创建(World w, string? veil, bool snow)
    {
        var veilSprite = veil != null ? w.Assets.Load<Sprite>(veil) : null;
        var flake = snow ? w.Assets.Load<Sprite>("field/snowflake") : null;
        if (veilSprite == null && flake == null) return null;
        var go = new GameObject("光照");
        var light = go.AddComponent<Data_场景光照>();
        if (veilSprite != null)
        {
            var child = new GameObject("面纱");
            child.Transform.SetParent(go.Transform, worldPositionStays: false);
            var r = child.AddComponent<SpriteRenderer>();
            r.Sprite = veilSprite;
            r.SortingOrder = 绘制顺序;
            light.面纱 = r;
        }
        light.雪花 = flake;
        light.雪花数 = flake != null ? 70 : 0;
        return light;
    }

    protected override void Start()
    {
        for (int i = 0; i < 雪花数 && 雪花 != null; i++)
        {
            var go = new GameObject("雪花");
            go.Transform.SetParent(Transform, worldPositionStays: false);
            go.Transform.Position = new Vector3(Range(-13, 13), Range(-7, 8), 0);
            float size = Range(0.5f, 1.3f);
            go.Transform.LocalScale = new Vector3(size, size, 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = 雪花;
            r.SortingOrder = 绘制顺序 + 1;
            r.Color = new Color(1, 1, 1, Range(0.45f, 0.9f));
            _flakes.Add((go.Transform, Range(0.35f, 0.9f), Range(0, 6.3f)));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _time += dt;
        if (面纱.IsAlive())
        {
            float wave = MathF.Sin(_time * MathF.Tau / 周期);
            面纱!.Transform.LocalPosition = new Vector3(漂移 * wave, 0, 0);
            面纱.Color = new Color(1, 1, 1, 1 - 呼吸 * (0.5f + 0.5f * MathF.Sin(_time * MathF.Tau / (周期 * 0.7f))));
        }
        foreach (var (t, speed, phase) in _flakes)
        {
            if (!t.IsAlive()) continue;
            var p = t.Position;
            p.Y -= speed * dt;
            p.X += 0.25f * MathF.Sin(_time * 0.9f + phase) * dt;
            if (p.Y < -7.3f) p = new Vector3(Range(-13, 13), 7.5f, 0);
            t.Position = p;
        }
    }

    private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);
}
