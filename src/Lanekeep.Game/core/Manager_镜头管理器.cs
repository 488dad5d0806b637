using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Keeps the camera's rest position, jolts it on request and eases it back.</summary>
public sealed class Manager_镜头管理器 : Component
{
    public static Manager_镜头管理器? GetMannger;

    [ContentField("The camera's rest position, where it returns after every shake.", Unit = "units")] public Vector3 位置;

    protected override void Awake() => GetMannger = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GetMannger, this)) GetMannger = null;
    }

    protected override void Start() => 位置 = Transform.Position;

    protected override void Update()
    {
        var p = Transform.Position;
        if (Vector3.DistanceSquared(p, 位置) < 1e-10f) return;
        float c = Math.Clamp(Time.DeltaTime * 5, 0, 1);
        Transform.Position = p + (位置 - p) * c;
    }

    /// <summary>Jolts the camera <paramref name="a"/> units up or down from its rest position; shakes do not add up.</summary>
    public void 震动(float a)
    {
        float r = GameRandom.Range(-1f, 1f);
        float sign = MathF.Abs(r) <= 0.00001f ? 0 : MathF.Sign(r);
        Transform.Position = 位置 + new Vector3(0, sign * a, 0);
    }
}
