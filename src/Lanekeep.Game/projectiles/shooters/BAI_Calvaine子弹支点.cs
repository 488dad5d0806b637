using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Turns the blossom guard's ring of orb slots: 80° a second, clockwise for a right-facing guard.</summary>
public sealed class BAI_Calvaine子弹支点 : Component
{
    [ContentField("The guard whose facing sets the way the ring turns.")] public Data_单位主属性? Data_主属性;

    public const float 转速 = -80f;

    private static float 游戏速度 => Manager_游戏管理器.当前游戏速度;

    protected override void Update()
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        Transform.LocalRotation += Time.DeltaTime * 游戏速度 * 转速 * d.移动_前进方向;
    }
}
