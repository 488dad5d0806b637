using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// What sunshine and chlorophyll pickups share: the spinning glow, the thrown arc that collects itself on
/// landing, the straight fall that rests until picked, and the flight to the balance display once counted.
/// </summary>
public abstract class 货币拾取物 : Component
{
    public const float 重力 = 12;
    public const float 水平阻力 = 4;
    public const float 光芒转速 = 60;
    public const float 收集速度 = 4;

    [ContentField("Sideways speed of the pickup as it drops.", Unit = "units/s")] public float 速度_X速度;
    [ContentField("Upward speed of the pickup as it drops.", Unit = "units/s")] public float 速度_Y速度;
    [ContentField("World height where the dropping pickup comes to rest.", Unit = "units")] public float 位置_Y落点;
    [ContentField("Collection sounds; one plays when the pickup is taken.")] public List<AudioClip> 音效_收集 = new();

    /// <summary>0 produced, 1 sky-dropped, 2 being collected.</summary>
    protected abstract int 种类 { get; set; }
    protected abstract SpriteRenderer? 光芒 { get; }
    /// <summary>Whether the flight to the display runs on plain frame time (true) or game time.</summary>
    protected abstract bool 收集不受游戏速度影响 { get; }
    protected abstract void 入账(I战场界面 ui);
    protected abstract Vector2? 显示位置(I战场界面 ui);

    private const int 生产 = 0, 天降 = 1, 收集 = 2;

    public bool 已收集 => 种类 == 收集;


    protected override void Update()
    {
        float s = Manager_游戏管理器.当前游戏速度, dt = Time.DeltaTime;
        var glow = 光芒;
        if (glow.IsAlive()) glow.Transform.LocalRotation += s * dt * 光芒转速;
        switch (种类)
        {
            case 生产: 更新_生产(s, dt); break;
            case 天降: 更新_天降(s, dt); break;
            case 收集: 更新_收集(s, dt); break;
        }
    }

    /// <summary>Picks the pickup up: counted now, then it flies to its display. Counted once only.</summary>
    public void 事件_拾取()
    {
        if (种类 == 收集) return;
        输出.输出_随机音效(音效_收集);
        种类 = 收集;
        var ui = 战场界面.当前;
        if (ui != null) 入账(ui);
        var col = GetComponent<BoxCollider2D>();
        if (col != null) col.Enabled = false;
    }

    private void 更新_生产(float s, float dt)
    {
        Transform.Translate(s * 速度_X速度 * dt, s * 速度_Y速度 * dt);
        var p = Transform.Position;
        if (p.Y < 位置_Y落点)
        {
            Transform.Position = new Vector3(p.X, 位置_Y落点, 0);
            速度_X速度 = 0;
            事件_拾取();
        }
        速度_Y速度 -= s * dt * 重力;
        float drag = s * dt * 水平阻力;
        if (MathF.Abs(速度_X速度) < drag) 速度_X速度 = 0;
        else 速度_X速度 -= MathF.Sign(速度_X速度) * drag;
    }

    private void 更新_天降(float s, float dt)
    {
        Transform.Translate(s * 速度_X速度 * dt, s * 速度_Y速度 * dt);
        var p = Transform.Position;
        if (p.Y < 位置_Y落点) Transform.Position = new Vector3(p.X, 位置_Y落点, 0);
    }

    private void 更新_收集(float s, float dt)
    {
        var ui = 战场界面.当前;
        var screen = ui == null ? null : 显示位置(ui);
        var cam = GameObject.World.MainCamera;
        if (screen == null || cam == null)
        {
            GameObject.World.Destroy(GameObject);
            return;
        }
        var t2 = cam.ScreenToWorld(screen.Value);
        var target = new Vector3(t2.X, t2.Y, 0);
        float f = Math.Clamp((收集不受游戏速度影响 ? 1 : s) * dt * 收集速度, 0, 1);
        var p = Transform.Position;
        p += (target - p) * f;
        Transform.Position = p;
        if (Vector3.Distance(p, target) < 1) GameObject.World.Destroy(GameObject);
    }
}
