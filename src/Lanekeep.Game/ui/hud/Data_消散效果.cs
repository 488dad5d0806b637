/*
 * Turns elapsed frame time into a progress from 0 to 1 that drives both scale and alpha, and
 * destroys its object once that progress reaches 1.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>A one-shot puff: the sprite swells and fades over its life, then the object removes itself.</summary>
public sealed class Data_消散效果 : Component
{
    [ContentField("The sprite that swells and fades.")] public SpriteRenderer? 图像;
    [ContentField("Life of the puff.", Unit = "s", Min = 0)] public float 属性_时长 = 0.5f;
    [ContentField("Scale at the start.", Unit = "×", Min = 0)] public float 属性_起始尺寸 = 0.7f;
    [ContentField("Scale at the end.", Unit = "×", Min = 0)] public float 属性_结束尺寸 = 1.3f;

    private float _t;

    protected override void Start()
    {
        图像 ??= GetComponentInChildren<SpriteRenderer>();
        应用(0);
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // A duration of 0 or less counts as finished at once, which also avoids dividing by zero.
        float k = 属性_时长 > 0 ? Math.Clamp(_t / 属性_时长, 0, 1) : 1;
        应用(k);
        if (k >= 1) GameObject.World.Destroy(GameObject);
    }

    private void 应用(float k)
    {
        float s = 属性_起始尺寸 + (属性_结束尺寸 - 属性_起始尺寸) * k;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
        // The square keeps the sprite visible early on: k = 0.5 still gives alpha 0.75, at scale
        // 1.0 with the defaults.
        if (图像.IsAlive()) 图像.Color = 图像.Color with { A = 1 - k * k };
    }
}
