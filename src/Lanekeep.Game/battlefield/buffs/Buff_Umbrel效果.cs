namespace Lanekeep.Game;

/// <summary>Follows a unit while it is watered.</summary>
public sealed class Buff_Umbrel效果 : 状态效果
{
    protected override bool 持续(Data_单位主属性 u) => u.状态_Umbrel > 0;
}
