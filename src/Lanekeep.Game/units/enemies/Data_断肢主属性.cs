/*
 * Animates one broken-off limb from launch until it returns to the object pool. Start draws the
 * random speeds; Update then moves, spins, ages and fades the limb each frame, and finally holds
 * the image above its resting height. The speeds, remaining life and landing count carry the
 * motion between frames, so 重用前 restores them from the template before a pooled limb flies again.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A body part that breaks off: thrown up and sideways with a spin, falls, bounces twice on its unit's
/// ground line, rests, fades and removes itself. The root moves sideways; the image moves up and spins.
/// </summary>
public sealed class Data_断肢主属性 : Component, I可重用
{
    [ContentField("Child that carries the drawn part: the root moves sideways, the image rises, falls and spins.")] public Transform? 图像;
    [ContentField("Scales the sideways and vertical motion and the resting height.", Unit = "×", Min = 0)] public float 尺寸;
    [ContentField("World height of the ground line the part lands on; set to the unit's height when it falls.", Unit = "units")] public float Y落点;
    [ContentField("Upward speed, before the size; random at start.", Unit = "units/s")] public float Y速度;
    [ContentField("The part rests this far above the ground line, times the size.", Unit = "units")] public float Y厚度;
    [ContentField("Sideways speed, before the size; random at start.", Unit = "units/s")] public float X速度;
    [ContentField("Spin; random at start.", Unit = "°/s")] public float R速度;
    [ContentField("Life left; the part fades during its last second and is removed at 0.", Unit = "s", Min = 0)] public float 生命周期 = 3;
    [ContentField("How many times the part has hit the ground.", Min = 0)] public int 落地次数;

    private SpriteRenderer? _sprite;

    protected override void Start()
    {
        Y速度 = GameRandom.Range(3f, 5f);
        X速度 = GameRandom.Range(-4f, 4f);
        float r = GameRandom.Range(-1f, 1f);
        R速度 = r > 0 ? GameRandom.Range(200, 400) : -GameRandom.Range(200, 400);
    }

    protected override void Update()
    {
        if (图像 == null || !图像.IsAlive()) return;
        _sprite ??= 图像.GameObject.GetComponent<SpriteRenderer>();
        float dt = Time.DeltaTime;
        float k = Manager_游戏管理器.当前游戏速度;

        // Sorted by the root's height, which the bounce leaves alone, so a rising image keeps its
        // depth.
        if (_sprite != null) _sprite.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y) + 100;
        Transform.Translate(X速度 * 尺寸 * dt * k, 0);
        图像.Translate(0, Y速度 * 尺寸 * dt * k);
        // Mirroring on just one axis makes the product negative and reverses the spin.
        图像.LocalRotation += R速度 * dt * k * MathF.Sign(图像.LossyScale.X * 图像.LossyScale.Y);
        Y速度 += -16 * dt * k;

        // The clamp stops a long frame from reversing the speeds: at 0.5 s, c is 1 and both drop
        // to zero.
        float c = Math.Clamp(dt * 3, 0, 1);
        X速度 += (0 - X速度) * c;
        R速度 += (0 - R速度) * c;

        // A life of 3 lasts 2 s at game speed 1, with fading over the final 0.67 s.
        生命周期 -= 1.5f * dt * k;
        if (生命周期 <= 1 && _sprite != null) _sprite.Color = new Color(1, 1, 1, MathF.Max(0, 生命周期));
        if (生命周期 <= 0) 对象池.放回(GameObject);

        float ground = Y落点 + Y厚度 * 尺寸;
        var p = 图像.Position;
        if (p.Y < ground)
        {
            图像.Position = new Vector3(p.X, ground, 0);
            落地次数++;
            // Later landings set no upward speed, so the clamp above holds the limb down while the
            // count keeps rising.
            if (落地次数 == 1) Y速度 = 3;
            else if (落地次数 == 2) Y速度 = 1.5f;
        }
    }

    /// <summary>A limb thrown again starts from the template's numbers; its Start draws its flight afresh.</summary>
    public void 重用前(Component 模板)
    {
        var t = (Data_断肢主属性)模板;
        尺寸 = t.尺寸;
        Y落点 = t.Y落点;
        Y速度 = t.Y速度;
        Y厚度 = t.Y厚度;
        X速度 = t.X速度;
        R速度 = t.R速度;
        // A spent life would send the limb straight back to the pool.
        生命周期 = t.生命周期;
        落地次数 = t.落地次数;
    }
}
