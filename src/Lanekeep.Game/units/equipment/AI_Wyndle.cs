namespace Lanekeep.Game;

/// <summary>The leaf mark: more damage and armour break for its carrier, and armour too if the carrier is leafy.</summary>
public sealed class AI_Wyndle : 装备行为
{
    protected override void 设置标记(Data_单位主属性 c, bool on) => c.装备_Wyndle = on;
}
