using System.Runtime.CompilerServices;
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
        var memo = 记录表.GetOrCreateValue(gm);
        int side = d.判断_阵营;
        if (!memo.TryGetValue(side, out var last)) memo[side] = last = new 续期记录();
        if (last.仍然全满(gm, side)) return;

        // Rows in order, each registry whole: a unit listed twice is simply renewed twice.
        last.未满.Clear();
        for (int r = 1; r <= 6; r++)
        {
            var row = gm.单位集_获取(r);
            if (row == null) continue;
            for (int i = 0; i < row.Count; i++)
            {
                var e = row[i];
                if (!e.IsAlive()) continue;
                if (判断_目标判断_旗帜(e)) 输出.输出_状态(e, "旗帜", 旗帜时间);
                else if (是跟随种类(e)) last.未满.Add(e);
            }
        }
        last.记下(gm);
    }

    private static bool 是跟随种类(Data_单位主属性 data) => data.属性_名字 is "Drubb" or "Pelgrum" or "Voskel" or "Corvane";

    /// <summary>
    /// What the last full renewal of one side left behind. Renewing again changes nothing while no row took an
    /// entry, no flag ran down and none of the followers it passed over (dying, or of another side) now
    /// qualifies: every follower already holds the full time, so a crowd of bearers renews the field once per
    /// frame instead of once each.
    /// </summary>
    private sealed class 续期记录
    {
        public readonly List<Data_单位主属性> 未满 = new();
        private bool _有效;
        private int _版本, _总数;
        private long _流逝;

        public bool 仍然全满(Manager_游戏管理器 gm, int side)
        {
            if (!_有效 || _版本 != gm.单位集_版本 || _总数 != gm.单位集_总数 || _流逝 != Interlocked.Read(ref _旗帜流逝)) return false;
            foreach (var e in 未满)
                if (e.IsAlive() && e.抗性_生命值 > 0 && e.判断_阵营 == side) return false;
            return true;
        }

        public void 记下(Manager_游戏管理器 gm)
        {
            _有效 = true;
            _版本 = gm.单位集_版本;
            _总数 = gm.单位集_总数;
            _流逝 = Interlocked.Read(ref _旗帜流逝);
        }
    }

    private static readonly ConditionalWeakTable<Manager_游戏管理器, Dictionary<int, 续期记录>> 记录表 = new();
    private static long _旗帜流逝;

    /// <summary>A unit's flag time ran down: the next renewal walks the rows again.</summary>
    public static void 旗帜已流逝() => Interlocked.Increment(ref _旗帜流逝);

    /// <summary>A living walker of the flag's own side and of one of the kinds that follow a flag.</summary>
    public bool 判断_目标判断_旗帜(Data_单位主属性 data) =>
        data.抗性_生命值 > 0
        && data.判断_阵营 == Data_主属性!.判断_阵营
        && 是跟随种类(data);
}
