namespace Lanekeep.Game;

/// <summary>The flower arrangement: its carrier counts as a flower for the blossom defenders.</summary>
public sealed class AI_Lisseth : 装备行为
{
    protected override void 设置标记(Data_单位主属性 c, bool on) => c.标签_花朵 = on;
}
