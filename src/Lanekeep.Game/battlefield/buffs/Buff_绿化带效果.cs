namespace Lanekeep.Game;

/// <summary>Follows a unit while its green-belt status lasts.</summary>
public sealed class Buff_绿化带效果 : 状态效果
{
    protected override bool 持续(Data_单位主属性 u) => u.状态_Buff_绿化带 > 0;
}
