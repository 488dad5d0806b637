namespace Lanekeep.Game;

/// <summary>The shell: armour for its carrier.</summary>
public sealed class AI_Quenlet : 装备行为
{
    protected override void 设置标记(Data_单位主属性 c, bool on) => c.装备_Quenlet = on;
}
