using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The heavy fruit: lands like the leaf bud, and when it bursts it splashes the walkers around the spot in its
/// own row and the two beside it; the one it struck directly takes the full hit and no splash.
/// </summary>
public class BAI_Brisbek子弹 : BAI_Olmberd子弹
{
    [ContentField("The unit struck directly, which the splash leaves out.")] public Data_单位主属性? 判断_击中目标;

    public override void 重用前(Component 模板)
    {
        base.重用前(模板);
        判断_击中目标 = ((BAI_Brisbek子弹)模板).判断_击中目标;
    }

    /// <summary>Edge distance from the burst within which a walker is splashed, in front or behind.</summary>
    public const float 溅射范围 = 2f;

    /// <summary>Share of the damage by how many were splashed before: five at 40 %, six at 20 %, the rest 10 %.</summary>
    public static float 溅射比例(int i) => i < 5 ? 0.4f : i < 11 ? 0.2f : 0.1f;

    protected override void 事件_击中(Data_子弹主属性 d, Data_单位主属性 u)
    {
        d.判断_当前目标 = u;
        判断_击中目标 = u;
    }

    /// <summary>Own row first, then the one below (row + 1), then the one above; rows off the map add nothing.</summary>
    protected override void 事件_结束(Data_子弹主属性 d)
    {
        var gm = Manager_游戏管理器.GetManager;
        if (!gm.IsAlive()) return;
        var list = new List<Data_单位主属性>();
        foreach (int row in new[] { d.判断_行, d.判断_行 + 1, d.判断_行 - 1 })
        {
            var units = gm.单位集_获取(row);
            if (units != null) list.AddRange(units);
        }

        int i = 0;
        foreach (var u in list)
        {
            if (!u.IsAlive() || !判断_目标判断_范围(u)) continue;
            float r2 = GameRandom.Range(0.75f, 1.25f);
            输出.输出_伤害(u.GameObject, GameObject, d.攻击_伤害 * 溅射比例(i), r2 * d.攻击_力度 * 0.5f, r2 * d.攻击_击退 * 0.5f,
                d.移动_移动方向.X, 伤害_属性类型.物理, 伤害_弹药类型.投掷, d.攻击_破甲比例 * 0.5f, d.攻击_防具穿透);
            i++;
        }
    }

    /// <summary>The splash test: no height band, no facing; a reach of two around the burst over three rows.</summary>
    public bool 判断_目标判断_范围(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (!可见目标(data, 含低矮: true) || ReferenceEquals(data, 判断_击中目标)) return false;
        if (单位行为.边缘距离(Transform.Position.X, data) > 溅射范围) return false;
        return Math.Abs(data.判断_行 - d.判断_行) < 2;
    }
}
