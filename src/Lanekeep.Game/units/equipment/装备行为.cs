using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// What every kind of equipment does: sets its flag on the carrier before its first frame and clears it when
/// the piece goes. A carrier that is already gone is left alone.
/// </summary>
public abstract class 装备行为 : Component
{
    [ContentField("The equipment record of the same object.")] public Data_装备主属性? Data_主属性;

    protected abstract void 设置标记(Data_单位主属性 carrier, bool on);

    protected override void Start()
    {
        var c = Data_主属性?.Data_主属性;
        if (c.IsAlive()) 设置标记(c, true);
    }

    protected override void OnDestroy()
    {
        var c = Data_主属性?.Data_主属性;
        if (c.IsAlive()) 设置标记(c, false);
    }
}
