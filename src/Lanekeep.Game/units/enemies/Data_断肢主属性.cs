using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A body part that breaks off: thrown up and sideways with a spin, falls, bounces twice on its unit's
/// ground line, rests, fades and removes itself. The root moves sideways; the image moves up and spins.
/// </summary>
public sealed class Data_断肢主属性 : Component
{
    public Transform? 图像;
    public float 尺寸;
    public float Y落点;
    public float Y速度;
    public float Y厚度;
    public float X速度;
    public float R速度;
    public float 生命周期 = 3;
    public int 落地次数;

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

        if (_sprite != null) _sprite.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y) + 100;
        Transform.Translate(X速度 * 尺寸 * dt * k, 0);
        图像.Translate(0, Y速度 * 尺寸 * dt * k);
        图像.LocalRotation += R速度 * dt * k * MathF.Sign(图像.LossyScale.X * 图像.LossyScale.Y);
        Y速度 += -16 * dt * k;

        float c = Math.Clamp(dt * 3, 0, 1);
        X速度 += (0 - X速度) * c;
        R速度 += (0 - R速度) * c;

        生命周期 -= 1.5f * dt * k;
        if (生命周期 <= 1 && _sprite != null) _sprite.Color = new Color(1, 1, 1, MathF.Max(0, 生命周期));
        if (生命周期 <= 0) GameObject.World.Destroy(GameObject);

        float ground = Y落点 + Y厚度 * 尺寸;
        var p = 图像.Position;
        if (p.Y < ground)
        {
            图像.Position = new Vector3(p.X, ground, 0);
            落地次数++;
            if (落地次数 == 1) Y速度 = 3;
            else if (落地次数 == 2) Y速度 = 1.5f;
        }
    }
}
