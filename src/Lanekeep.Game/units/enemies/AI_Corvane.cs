using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The flag bearer: an ordinary walker that, while it lives and still has its head, keeps the flag status on
/// every walker of the ordinary kinds of its own side, anywhere on the field and itself included, so they march
/// faster for as long as it leads them and a little while after.
/// </summary>
public class AI_Corvane : AI_Drubb
{
    /// <summary>Seconds of the flag status each scan grants; the scan repeats far more often than this runs out.</summary>
    private const float 旗帜时间 = 3f;

    public override void 更新_目标集判断()
    {
        var d = Data_主属性;
        // A bearer that has not entered a row yet leads nobody.
        if (!d.IsAlive() || d.判断_行 == 0) return;
        base.更新_目标集判断();

        if (d.抗性_生命值 <= d.抗性_生命值_尸体) return;
        var gm = Manager_游戏管理器.GetManager;
        if (!gm.IsAlive()) return;
        // Rows in order, each registry whole: a unit listed twice is simply renewed twice.
        for (int r = 1; r <= 6; r++)
        {
            var row = gm.单位集_获取(r);
            if (row == null) continue;
            for (int i = 0; i < row.Count; i++)
            {
                var e = row[i];
                if (e.IsAlive() && 判断_目标判断_旗帜(e)) 输出.输出_状态(e, "旗帜", 旗帜时间);
            }
        }
    }

    /// <summary>A living walker of the flag's own side and of one of the kinds that follow a flag.</summary>
    public bool 判断_目标判断_旗帜(Data_单位主属性 data) =>
        data.抗性_生命值 > 0
        && data.判断_阵营 == Data_主属性!.判断_阵营
        && data.属性_名字 is "Drubb" or "Pelgrum" or "Voskel" or "Corvane";
}
