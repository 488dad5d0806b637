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
        var book = 记录表.GetOrCreateValue(gm);
        int side = d.判断_阵营;
        if (!book.按阵营.TryGetValue(side, out var last)) book.按阵营[side] = last = new 续期记录();
        if (last.仍然全满(gm, side)) return;

        // Each follower the rows hold, once: a renewal raises a unit's own time to the full time and nothing
        // else, so the order of the rows and a unit listed in two rows change nothing.
        last.未满.Clear();
        foreach (var e in book.跟随者(gm))
        {
            if (!e.IsAlive()) continue;
            if (判断_目标判断_旗帜(e)) 输出.输出_状态(e, "旗帜", 旗帜时间);
            else last.未满.Add(e);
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

    /// <summary>A battle's followers and, per side, what its last full renewal left behind.</summary>
    private sealed class 旗帜簿
    {
        public readonly Dictionary<int, 续期记录> 按阵营 = new();
        private readonly List<Data_单位主属性> _跟随者 = new();
        private readonly HashSet<Data_单位主属性> _已收 = new();
        private readonly int[] _已读 = new int[7];
        private int _版本 = -1, _总数 = -1, _删除次数;

        /// <summary>Every unit of a following kind the rows hold, each once; read on from where the rows were last read.</summary>
        public List<Data_单位主属性> 跟随者(Manager_游戏管理器 gm)
        {
            if (_版本 == gm.单位集_版本 && _总数 == gm.单位集_总数) return _跟随者;
            bool shrunk = _删除次数 != gm.单位集_删除次数;
            for (int r = 1; r <= 6 && !shrunk; r++) shrunk = gm.单位集_获取(r)!.Count < _已读[r];
            if (shrunk)
            {
                // A row lost an entry: read everything again.
                _跟随者.Clear();
                _已收.Clear();
                Array.Clear(_已读);
                _删除次数 = gm.单位集_删除次数;
            }
            for (int r = 1; r <= 6; r++)
            {
                var row = gm.单位集_获取(r)!;
                for (; _已读[r] < row.Count; _已读[r]++)
                {
                    var e = row[_已读[r]];
                    if (e.IsAlive() && 是跟随种类(e) && _已收.Add(e)) _跟随者.Add(e);
                }
            }
            _跟随者.RemoveAll(static e => !e.IsAlive());
            _版本 = gm.单位集_版本;
            _总数 = gm.单位集_总数;
            return _跟随者;
        }
    }

    private static readonly ConditionalWeakTable<Manager_游戏管理器, 旗帜簿> 记录表 = new();
    private static long _旗帜流逝;

    /// <summary>A unit's flag time ran down: the next renewal walks the rows again.</summary>
    public static void 旗帜已流逝() => Interlocked.Increment(ref _旗帜流逝);

    /// <summary>A living walker of the flag's own side and of one of the kinds that follow a flag.</summary>
    public bool 判断_目标判断_旗帜(Data_单位主属性 data) =>
        data.抗性_生命值 > 0
        && data.判断_阵营 == Data_主属性!.判断_阵营
        && 是跟随种类(data);
}
