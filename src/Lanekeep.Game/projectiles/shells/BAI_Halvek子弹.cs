using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The racket player's ball: flies straight along its row, spinning, strikes the first suitable defender it
/// touches and is spent. Nothing reflects it and it never bounces.
/// </summary>
public class BAI_Halvek子弹 : 子弹行为
{
    /// <summary>Degrees per second of spin at game speed 1.</summary>
    public const float 旋转速度 = 600f;

    [ContentField("A ball that strayed this far from the field's centre removes itself, border or not.", Unit = "units", Min = 0)] public float 移动_最远距离 = 40f;

    protected override float 最远飞行距离 => 移动_最远距离;

    protected override void 更新_飞行(Data_子弹主属性 d, Armature? arm)
    {
        // Clockwise for a ball flying right.
        float s = d.移动_移动方向.X >= 0 ? 1 : -1;
        if (arm.IsAlive()) arm.Transform.LocalRotation += s * -旋转速度 * Time.DeltaTime * 游戏速度;
        base.更新_飞行(d, arm);
    }
}
