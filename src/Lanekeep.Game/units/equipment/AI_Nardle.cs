namespace Lanekeep.Game;

/// <summary>The sawtooth leaf: added damage for a leafy carrier.</summary>
public sealed class AI_Nardle : 装备行为
{
    protected override void 设置标记(Data_单位主属性 c, bool on) => c.装备_Nardle = on;
}
