using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The battle's registries of unit records, the stagger of target scans and the game speed.
/// Registries are never pruned: a destroyed unit's entry stays and reads as absent.
/// </summary>
public sealed class Manager_游戏管理器 : Component
{
    public static Manager_游戏管理器? GetManager;

    [ContentField("Every unit record that has started, friend and foe, in starting order.")] public List<Data_单位主属性> Obj总单位集 = new();
    [ContentField("Units that entered row 1.")] public List<Data_单位主属性> Obj单位集1 = new();
    [ContentField("Units that entered row 2.")] public List<Data_单位主属性> Obj单位集2 = new();
    [ContentField("Units that entered row 3.")] public List<Data_单位主属性> Obj单位集3 = new();
    [ContentField("Units that entered row 4.")] public List<Data_单位主属性> Obj单位集4 = new();
    [ContentField("Units that entered row 5.")] public List<Data_单位主属性> Obj单位集5 = new();
    [ContentField("Units that entered row 6.")] public List<Data_单位主属性> Obj单位集6 = new();

    [ContentField("The staggered first delay of target scans wraps to 0 above this.", Unit = "s", Min = 0)] public float 检测单位_时间上限 = 1;
    [ContentField("Period of every unit's repeating target scan.", Unit = "s", Min = 0)] public float 检测单位_时间间隔 = 0.01f;
    [ContentField("First delay handed to the next unit that starts its scan.", Unit = "s", Min = 0)] public float 检测单位_时间点;

    [ContentField("0 stops the battle, 1 normal, 2 fast.", Unit = "×", Min = 0)] public float 游戏属性_游戏速度 = 1;

    /// <summary>The running battle's game speed; outside a battle (menus, tests without a manager) time runs at 1.</summary>
    public static float 当前游戏速度 => GetManager.IsAlive() ? GetManager.游戏属性_游戏速度 : 1f;

    protected override void Awake() => GetManager = this;

    /// <summary>
    /// The units of <see cref="Obj总单位集"/> still standing, in its order. Brought up to date on each read by
    /// taking the newly started and dropping the gone, so a per-frame question walks tens of units, not every
    /// unit of the battle.
    /// </summary>
    public List<Data_单位主属性> 在场单位
    {
        get
        {
            var all = Obj总单位集;
            // Someone replaced or shortened the registry: start over.
            if (!ReferenceEquals(all, _在场来源) || _在场已取 > all.Count)
            {
                _在场来源 = all;
                _在场已取 = 0;
                _在场.Clear();
            }
            _在场.RemoveAll(static u => !u.IsAlive());
            for (; _在场已取 < all.Count; _在场已取++)
                if (all[_在场已取].IsAlive()) _在场.Add(all[_在场已取]);
            return _在场;
        }
    }

    private readonly List<Data_单位主属性> _在场 = new();
    private List<Data_单位主属性>? _在场来源;
    private int _在场已取;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GetManager, this)) GetManager = null;
    }

    public List<Data_单位主属性>? 单位集_获取(int i) => i switch
    {
        1 => Obj单位集1,
        2 => Obj单位集2,
        3 => Obj单位集3,
        4 => Obj单位集4,
        5 => Obj单位集5,
        6 => Obj单位集6,
        _ => null,
    };

    public void 单位集_添加(int i, Data_单位主属性 obj)
    {
        var row = 单位集_获取(i);
        if (row == null) return;
        row.Add(obj);
        单位集_版本++;
    }

    public void 单位集_删除(int i, Data_单位主属性 obj)
    {
        if (单位集_获取(i)?.Remove(obj) != true) return;
        单位集_版本++;
        单位集_删除次数++;
        if (i is >= 1 and <= 6) _按阵营[i - 1] = null;
    }

    /// <summary>Moves on whenever a row registry takes or loses an entry, so a cache of the rows knows when to look again.</summary>
    public int 单位集_版本 { get; private set; }

    /// <summary>Moves on whenever a row registry loses an entry: a cache that reads the rows on from where it stopped must start over.</summary>
    public int 单位集_删除次数 { get; private set; }

    /// <summary>The six rows' entries together; with <see cref="单位集_版本"/> it tells a cache the rows are as it saw them.</summary>
    public int 单位集_总数 => Obj单位集1.Count + Obj单位集2.Count + Obj单位集3.Count + Obj单位集4.Count + Obj单位集5.Count + Obj单位集6.Count;

    /// <summary>One row's entries split by side, in the row's own order; kept up as the row grows.</summary>
    private sealed class 阵营索引
    {
        public int 已读;
        public readonly List<Data_单位主属性> 阵营1 = new(), 阵营2 = new();
        public bool 有其他阵营;
        public readonly 位置表 表1 = new(), 表2 = new();
    }

    /// <summary>
    /// One side's entries of a row as flat numbers, in the list's order: world x and hit half-width (collision
    /// reach × size), and the live ones ordered by x, so a scan can take just the stretch of the row it reaches.
    /// Read again whenever the frame, any transform of the world or the list changed since; a unit's size and
    /// collision reach do not change within a frame.
    /// </summary>
    public sealed class 位置表
    {
        private float[] _x = Array.Empty<float>(), _半宽 = Array.Empty<float>();
        private long _帧 = -1, _变换 = -1;
        private int _数量 = -1;
        private World? _世界;

        // Live entries with finite numbers, by x (kept from the last reading, so re-sorting is a short insertion pass).
        private int[] _序 = Array.Empty<int>(), _已排 = Array.Empty<int>();
        private float[] _序X = Array.Empty<float>();
        private int _有序数, _轮次;
        private float _最大半宽, _最大绝对;
        private int _读数次数;
        private readonly 近序 _向右 = new(), _向左 = new(), _排名向右 = new(), _排名向左 = new();
        private List<Data_单位主属性>? _列表;
        /// <summary>Live entries whose x or width is not a finite number: no window can rule them out.</summary>
        private readonly List<int> _总要看 = new();
        /// <summary>The last window's indices, in the list's order.</summary>
        public readonly List<int> 窗口 = new();

        public ReadOnlySpan<float> X => _x.AsSpan(0, _数量);
        /// <summary>The entries alive at the last reading, in the list's order: a destroyed one never comes back, so a walk of the row needs no others.</summary>
        public ReadOnlySpan<int> 在场 => _活.AsSpan(0, _活数);
        private int[] _活 = Array.Empty<int>();
        private int _活数;
        public ReadOnlySpan<float> 半宽 => _半宽.AsSpan(0, _数量);

        internal void 刷新(List<Data_单位主属性> list, World world)
        {
            long frame = world.Clock.FrameCount, change = world.TransformVersion;
            if (frame == _帧 && change == _变换 && list.Count == _数量 && ReferenceEquals(world, _世界)) return;
            int n = list.Count;
            if (_x.Length < n)
            {
                int size = Math.Max(n, 2 * _x.Length);
                Array.Resize(ref _x, size);
                Array.Resize(ref _半宽, size);
                Array.Resize(ref _序, size);
                Array.Resize(ref _序X, size);
                Array.Resize(ref _已排, size);
                Array.Resize(ref _活, size);
            }
            _总要看.Clear();
            _活数 = 0;
            _最大半宽 = 0;
            _最大绝对 = 0;
            // Numbers that come out bit for bit as last time leave every order drawn from them as it is.
            bool same = n == _数量 && ReferenceEquals(list, _列表) && ReferenceEquals(world, _世界);
            _列表 = list;
            var counted = 单位行为.扫描计数;
            if (counted != null) { counted.行表读数++; counted.行表条目 += n; }
            for (int i = 0; i < n; i++)
            {
                var u = list[i];
                if (u.IsAlive())
                {
                    _活[_活数++] = i;
                    float x = u.Transform.Position.X, w = u.判断_碰撞范围 * u.属性_尺寸;
                    if (same && (BitConverter.SingleToInt32Bits(x) != BitConverter.SingleToInt32Bits(_x[i])
                        || BitConverter.SingleToInt32Bits(w) != BitConverter.SingleToInt32Bits(_半宽[i]))) same = false;
                    _x[i] = x;
                    _半宽[i] = w;
                    if (!float.IsFinite(x) || !float.IsFinite(w)) _总要看.Add(i);
                    else
                    {
                        if (w > _最大半宽) _最大半宽 = w;
                        _最大绝对 = MathF.Max(_最大绝对, MathF.Abs(x) + MathF.Abs(w));
                    }
                }
                else
                {
                    // A destroyed entry never comes back: no scan takes it.
                    if (same && !(_x[i] == float.PositiveInfinity && _半宽[i] == float.NegativeInfinity)) same = false;
                    _x[i] = float.PositiveInfinity;
                    _半宽[i] = float.NegativeInfinity;
                }
            }
            _帧 = frame;
            _变换 = change;
            _数量 = n;
            _世界 = world;
            if (same)
            {
                if (counted != null) counted.行表未变++;
                return;
            }
            _读数次数++;

            // Last reading's order first, then whoever joined; an insertion pass puts the few that moved back.
            int stamp = ++_轮次, m = 0;
            for (int k = 0; k < _有序数; k++)
            {
                int i = _序[k];
                if (i < n && 可排(i)) { _序[m++] = i; _已排[i] = stamp; }
            }
            for (int i = 0; i < n; i++)
                if (_已排[i] != stamp && 可排(i)) _序[m++] = i;
            _有序数 = m;
            for (int k = 0; k < m; k++)
            {
                int i = _序[k];
                float x = _x[i];
                int j = k - 1;
                while (j >= 0 && _序X[j] > x)
                {
                    _序X[j + 1] = _序X[j];
                    _序[j + 1] = _序[j];
                    j--;
                }
                _序X[j + 1] = x;
                _序[j + 1] = i;
            }
        }

        private bool 可排(int i) => float.IsFinite(_x[i]) && float.IsFinite(_半宽[i]);

        /// <summary>
        /// The live entries ordered by how near their edge comes to a scanner facing <paramref name="向右"/>: by
        /// x − half-width for one facing right, by −(x + half-width) for one facing left (then x, half-width and
        /// place in the list), with runs of entries at the very same x and width marked. With
        /// <paramref name="排名"/>, first in groups of equal rank, the highest first; <paramref name="排名版本"/> must
        /// move whenever a rank may have changed. Null when an entry's numbers (or rank) are not finite or a
        /// number: no order can place it.
        /// </summary>
        public 近序? 取近序(bool 向右, Func<Data_单位主属性, float>? 排名 = null, long 排名版本 = 0)
        {
            if (_总要看.Count > 0) return null;
            var order = 排名 == null ? 向右 ? _向右 : _向左 : 向右 ? _排名向右 : _排名向左;
            if (order.读数次数 != _读数次数 || !ReferenceEquals(order.排名, 排名) || order.排名版本 != 排名版本)
            {
                order.排(_序, _有序数, _x, _半宽, 向右, _读数次数, _列表!, 排名, 排名版本);
                if (单位行为.扫描计数 is { } counted) { counted.近序排序++; counted.近序条目 += order.数量; }
            }
            return order.可用 ? order : null;
        }

        /// <summary>
        /// The most by which an edge distance the scan works out in single precision from this row's numbers and
        /// <paramref name="x"/> can differ from the exact one, generously (a few units in the last place of the
        /// largest number involved).
        /// </summary>
        public double 误差界(float x) => 1e-6 * (1.0 + Math.Abs((double)x) + _最大绝对);

        /// <summary>The lowest key a scanner at <paramref name="x"/> facing <paramref name="向右"/> can find in front of it.</summary>
        public double 前方最低键(float x, bool 向右) => 向右 ? (double)x - _最大半宽 : -((double)x + _最大半宽);

        /// <summary>
        /// Fills <see cref="窗口"/> with the indices, in the list's order, of every entry that can be on the
        /// <paramref name="向右"/> side of <paramref name="x"/> within <paramref name="边缘上限"/> by edge distance (a
        /// few more may come along, never fewer); false when a window would not narrow the row much, or cannot
        /// be drawn: test every entry then.
        /// </summary>
        public bool 取窗口(float x, float 边缘上限, bool 向右)
        {
            窗口.Clear();
            if (!float.IsFinite(x) || !float.IsFinite(边缘上限)) return false;
            // Widened so the rounding of the scan's own arithmetic can never admit one left outside.
            double r = (double)边缘上限 + _最大半宽;
            r += Math.Abs(r) * 1e-4 + 1e-3;
            double lo = 向右 ? x - 1e-3 : x - r, hi = 向右 ? x + r : x + 1e-3;
            int a = 下界(lo), b = 上界(hi, a);
            if (4 * (b - a + _总要看.Count) > _数量) return false;
            for (int k = a; k < b; k++) 窗口.Add(_序[k]);
            窗口.AddRange(_总要看);
            窗口.Sort();
            return true;
        }

        private int 下界(double v)
        {
            int lo = 0, hi = _有序数;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_序X[mid] < v) lo = mid + 1; else hi = mid;
            }
            return lo;
        }

        /// <summary>The first place from <paramref name="from"/> on whose x is above <paramref name="v"/>.</summary>
        private int 上界(double v, int from)
        {
            int lo = from, hi = _有序数;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_序X[mid] <= v) lo = mid + 1; else hi = mid;
            }
            return lo;
        }
    }

    /// <summary>
    /// One row side's live entries in the order a scanner facing one way meets their edges: nearest first, ties by
    /// x, half-width and place in the list. Kept from the last reading, so re-sorting is a short insertion pass.
    /// </summary>
    public sealed class 近序
    {
        private int[] _序 = Array.Empty<int>(), _段尾 = Array.Empty<int>(), _组尾 = Array.Empty<int>();
        private double[] _键 = Array.Empty<double>();
        private float[] _x = Array.Empty<float>(), _w = Array.Empty<float>(), _名 = Array.Empty<float>(), _名表 = Array.Empty<float>();
        private int _数量;
        internal int 读数次数 = -1;
        internal Func<Data_单位主属性, float>? 排名;
        internal long 排名版本;
        internal bool 可用;

        /// <summary>Ranks beyond this many make the order unusable.</summary>
        public const int 最多组数 = 16;

        public int 数量 => _数量;
        /// <summary>The entry's index in the list.</summary>
        public ReadOnlySpan<int> 序 => _序.AsSpan(0, _数量);
        /// <summary>x − half-width (facing right) or −(x + half-width) (facing left): the edge distance is about this − or + the scanner's x.</summary>
        public ReadOnlySpan<double> 键 => _键.AsSpan(0, _数量);
        /// <summary>Where the run of entries at the same x and half-width (and rank) as this one ends.</summary>
        public ReadOnlySpan<int> 段尾 => _段尾.AsSpan(0, _数量);
        /// <summary>Where the group of entries of the same rank as this one ends (the whole order without ranks).</summary>
        public ReadOnlySpan<int> 组尾 => _组尾.AsSpan(0, _数量);

        internal void 排(int[] byX, int count, float[] xs, float[] ws, bool 向右, int stamp, List<Data_单位主属性> list,
            Func<Data_单位主属性, float>? 排名, long 排名版本)
        {
            读数次数 = stamp;
            this.排名 = 排名;
            this.排名版本 = 排名版本;
            if (_序.Length < count)
            {
                int size = Math.Max(count, 2 * _序.Length);
                Array.Resize(ref _序, size);
                Array.Resize(ref _段尾, size);
                Array.Resize(ref _组尾, size);
                Array.Resize(ref _键, size);
                Array.Resize(ref _x, size);
                Array.Resize(ref _w, size);
                Array.Resize(ref _名, size);
            }
            if (_名表.Length < xs.Length) Array.Resize(ref _名表, xs.Length);
            if (排名 != null)
                for (int k = 0; k < count; k++)
                {
                    int i = byX[k];
                    float r = 排名(list[i]);
                    // Ranks are compared as the scan's own test compares them; a rank that is not a number has no place.
                    if (float.IsNaN(r)) { 可用 = false; _数量 = 0; return; }
                    _名表[i] = r;
                }
            可用 = true;
            // The same entries as the x order holds; last reading's order first, so the pass moves only the few
            // that changed place. A mark per list index tells who is still there.
            int n = 0;
            if (_在.Length < xs.Length) Array.Resize(ref _在, xs.Length);
            ++_轮次;
            for (int k = 0; k < count; k++) _在[byX[k]] = _轮次;
            for (int k = 0; k < _数量; k++)
            {
                int i = _序[k];
                if (i < _在.Length && _在[i] == _轮次) { _序[n++] = i; _在[i] = -_轮次; }
            }
            for (int k = 0; k < count; k++)
                if (_在[byX[k]] == _轮次) _序[n++] = byX[k];
            for (int k = 0; k < n; k++)
            {
                int i = _序[k];
                float x = xs[i], w = ws[i], r = 排名 == null ? 0 : _名表[i];
                double key = 向右 ? (double)x - w : -((double)x + w);
                int j = k - 1;
                while (j >= 0 && 后于(_名[j], _键[j], _x[j], _w[j], _序[j], r, key, x, w, i))
                {
                    _名[j + 1] = _名[j];
                    _键[j + 1] = _键[j];
                    _x[j + 1] = _x[j];
                    _w[j + 1] = _w[j];
                    _序[j + 1] = _序[j];
                    j--;
                }
                _名[j + 1] = r;
                _键[j + 1] = key;
                _x[j + 1] = x;
                _w[j + 1] = w;
                _序[j + 1] = i;
            }
            int groupCount = 0;
            for (int k = n - 1; k >= 0; k--)
            {
                bool sameRank = k + 1 < n && _名[k + 1] == _名[k];
                if (!sameRank) groupCount++;
                _组尾[k] = sameRank ? _组尾[k + 1] : k + 1;
                _段尾[k] = sameRank && _x[k + 1] == _x[k] && _w[k + 1] == _w[k] ? _段尾[k + 1] : k + 1;
            }
            _数量 = n;
            // Each rank costs a scan a search of its own: with many, walking the reach is cheaper.
            可用 = groupCount <= 最多组数;
        }

        private int[] _在 = Array.Empty<int>();
        private int _轮次;

        // Highest rank first, then nearest.
        private static bool 后于(float ra, double ka, float xa, float wa, int ia, float rb, double kb, float xb, float wb, int ib) =>
            ra != rb ? ra < rb : ka != kb ? ka > kb : xa != xb ? xa > xb : wa != wb ? wa > wb : ia > ib;

        /// <summary>The first place from <paramref name="from"/> up to <paramref name="to"/> whose key is at least <paramref name="v"/>.</summary>
        public int 下界(double v, int from, int to)
        {
            int lo = from, hi = to;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_键[mid] < v) lo = mid + 1; else hi = mid;
            }
            return lo;
        }
    }

    private readonly 阵营索引?[] _按阵营 = new 阵营索引?[6];

    /// <summary>
    /// The row's entries of the other side than <paramref name="阵营"/>, in the row's order; null when the row
    /// holds a third side (walk the whole row then). A scan whose target test turns down its own side walks
    /// this instead of the whole row: a crowded lane costs each scanner only the enemies in it. A unit's side
    /// is set when it starts, before any row takes it.
    /// </summary>
    public List<Data_单位主属性>? 单位集_对方(int i, int 阵营)
    {
        var row = 单位集_获取(i);
        if (row == null || 阵营 is not (1 or 2)) return null;
        var index = _按阵营[i - 1];
        if (index == null || index.已读 > row.Count) _按阵营[i - 1] = index = new 阵营索引();
        for (; index.已读 < row.Count; index.已读++)
        {
            var u = row[index.已读];
            if (u.判断_阵营 == 1) index.阵营1.Add(u);
            else if (u.判断_阵营 == 2) index.阵营2.Add(u);
            else index.有其他阵营 = true;
        }
        if (index.有其他阵营) return null;
        return 阵营 == 1 ? index.阵营2 : index.阵营1;
    }

    /// <summary>
    /// <see cref="单位集_对方"/> with its entries' current x and half-widths beside it (same indices); false where
    /// the row holds a third side or none is given.
    /// </summary>
    public bool 单位集_对方_位置(int i, int 阵营, out List<Data_单位主属性>? list, out 位置表? 表)
    {
        list = 单位集_对方(i, 阵营);
        表 = null;
        if (list == null) return false;
        var index = _按阵营[i - 1]!;
        表 = 阵营 == 1 ? index.表2 : index.表1;
        表.刷新(list, GameObject.World);
        return true;
    }

    /// <summary>Registers a behaviour's repeating scan with the next staggered first delay.</summary>
    public void 注册扫描(Component behaviour, string method)
    {
        behaviour.InvokeRepeating(method, 检测单位_时间点, 检测单位_时间间隔);
        检测单位_时间点 += Time.UnscaledDeltaTime * Time.TimeScale;
        if (检测单位_时间点 > 检测单位_时间上限) 检测单位_时间点 = 0;
    }
}
