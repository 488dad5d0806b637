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

    public void 单位集_添加(int i, Data_单位主属性 obj) => 单位集_获取(i)?.Add(obj);

    public void 单位集_删除(int i, Data_单位主属性 obj)
    {
        if (单位集_获取(i)?.Remove(obj) == true && i is >= 1 and <= 6) _按阵营[i - 1] = null;
    }

    /// <summary>One row's entries split by side, in the row's own order; kept up as the row grows.</summary>
    private sealed class 阵营索引
    {
        public int 已读;
        public readonly List<Data_单位主属性> 阵营1 = new(), 阵营2 = new();
        public bool 有其他阵营;
        public readonly 横向表 表1 = new(), 表2 = new();
    }

    /// <summary>
    /// One side's entries of a row ordered by world x, each with its index in the side's list and its half-width
    /// (collision reach × size). It is rebuilt when the frame, any transform or the list changed since, so a
    /// scan always sees the positions and widths as they are now.
    /// </summary>
    private sealed class 横向表
    {
        private long _帧 = -1, _变更 = -1;
        private int _数量 = -1;
        private int _有序数 ;
        private float[] _x = Array.Empty<float>();
        private int[] _序号 = Array.Empty<int>();
        /// <summary>Entries whose x or width is not a finite number: a window cannot rule them out.</summary>
        private readonly List<int> _总要检查 = new();
        private float _最大半宽;

        public void 刷新(List<Data_单位主属性> list)
        {
            long frame = Time.FrameCount, change = Transform.ChangeCount;
            if (frame == _帧 && change == _变更 && list.Count == _数量) return;
            if (_x.Length < list.Count)
            {
                int n = Math.Max(list.Count, 2 * _x.Length);
                _x = new float[n];
                _序号 = new int[n];
            }
            _有序数 = 0;
            _总要检查.Clear();
            _最大半宽 = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var u = list[i];
                // A destroyed entry never comes back; the scan's own check skips those that die later.
                if (!u.IsAlive()) continue;
                float x = u.Transform.Position.X, w = u.判断_碰撞范围 * u.属性_尺寸;
                if (!float.IsFinite(x) || !float.IsFinite(w)) { _总要检查.Add(i); continue; }
                if (w > _最大半宽) _最大半宽 = w;
                _x[_有序数] = x;
                _序号[_有序数] = i;
                _有序数++;
            }
            Array.Sort(_x, _序号, 0, _有序数);
            _帧 = frame;
            _变更 = Transform.ChangeCount;
            _数量 = list.Count;
        }

        /// <summary>
        /// Indices (ascending, so in the list's order) of every entry on the <paramref name="向右"/> side of
        /// <paramref name="x"/> whose edge distance from it can be at most <paramref name="边缘上限"/>; a few more
        /// may come along, never fewer.
        /// </summary>
        public void 取窗口(float x, float 边缘上限, bool 向右, List<int> 输出)
        {
            输出.Clear();
            // Widened a little so float rounding in the target tests can never admit one left outside.
            double r = ((double)边缘上限 + _最大半宽) * 1.0001 + 0.001;
            double lo = 向右 ? x - 0.001 : x - r, hi = 向右 ? x + r : x + 0.001;
            int a = 下界(lo);
            for (int k = a; k < _有序数 && _x[k] <= hi; k++) 输出.Add(_序号[k]);
            输出.AddRange(_总要检查);
            输出.Sort();
        }

        private int 下界(double v)
        {
            int lo = 0, hi = _有序数;
            while (lo < hi)
            {
                int m = (lo + hi) >>> 1;
                if (_x[m] < v) lo = m + 1; else hi = m;
            }
            return lo;
        }
    }

    private readonly List<int> _窗口 = new();

    /// <summary>
    /// Indices into <see cref="单位集_对方"/>'s list, in its order, of the entries ahead of <paramref name="x"/>
    /// (to the right when <paramref name="向右"/>) that can be within <paramref name="边缘上限"/> of it by edge
    /// distance; false when the row cannot be narrowed this way (walk the whole list then). The index list is only
    /// valid until the next call.
    /// </summary>
    public bool 单位集_对方_窗口(int i, int 阵营, float x, float 边缘上限, bool 向右, out List<Data_单位主属性>? list, out List<int>? 窗口)
    {
        list = 单位集_对方(i, 阵营);
        窗口 = null;
        if (list == null || !float.IsFinite(x) || !float.IsFinite(边缘上限)) return false;
        var index = _按阵营[i - 1]!;
        var 表 = 阵营 == 1 ? index.表2 : index.表1;
        表.刷新(list);
        表.取窗口(x, 边缘上限, 向右, _窗口);
        窗口 = _窗口;
        return true;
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

    /// <summary>Registers a behaviour's repeating scan with the next staggered first delay.</summary>
    public void 注册扫描(Component behaviour, string method)
    {
        behaviour.InvokeRepeating(method, 检测单位_时间点, 检测单位_时间间隔);
        检测单位_时间点 += Time.UnscaledDeltaTime * Time.TimeScale;
        if (检测单位_时间点 > 检测单位_时间上限) 检测单位_时间点 = 0;
    }
}
