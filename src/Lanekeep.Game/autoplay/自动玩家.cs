using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The built-in player. It plays through the pointer as a person does — taps cards, taps cells, moves over
/// pickups — and decides only from what the screen shows: balances, card costs and cool-downs, where units
/// stand and how hurt they look. Producers go in the back column early, shooters in front where enemies come,
/// walls and twin flowers as a screen where heavy walkers come, lobbers when sunshine is plentiful, and lost
/// defenders are replanted.
/// </summary>
public sealed class 自动玩家 : Component
{
    [ContentField("Producers wanted before the first wave arrives, and in all.", Min = 0)] public int 早期生产者 = 3;
    [ContentField("Most producers it plants in a battle.", Min = 0)] public int 生产者上限 = 8;
    [ContentField("Frames between decisions, so the player does not act faster than a quick person.", Unit = "frames", Min = 1)] public int 思考间隔 = 6;
    [ContentField("The cards it takes into battle, by unit name, in the order it taps them.")] public string[] 卡组 = 默认卡组;
    /// <summary>
    /// Once earned, the promotion takes the shovel's slot: this player never digs anything up, and its shooters
    /// level sooner. Only as many cards as the loadout holds are taken.
    /// </summary>
    public static readonly string[] 默认卡组 = { "Merrowin", "Jaskin", "Holbrast", "Olmberd", "Yrsolin", "晋升", "铲子" };
    /// <summary>
    /// A stored preference that replaces the loadout ("Jaskin,Kestrune"), so the balance bench can also play a
    /// careless one; unknown names are skipped.
    /// </summary>
    public const string 键_卡组 = "AutoplayLoadout";

    private readonly Queue<(Vector2 at, bool held)> _steps = new();
    private Action<InputState>? _driver;
    private int _cooldown;
    /// <summary>Units of the game manager's list still standing, in its order, with what this player has counted them as.</summary>
    private readonly List<(Data_单位主属性 unit, bool enemy, bool defender)> _live = new();
    /// <summary>How far into the manager's list (it only grows) units have been taken into <see cref="_live"/>.</summary>
    private int _taken;
    private int _enemiesSeen, _enemiesKilled, _defendersLost;

    /// <summary>The field's grid, read when the battle starts (the lawn's when the scene has no field).</summary>
    private 战场网格 _grid = 战场网格.草坪();

    protected override void Awake()
    {
        _driver = Drive;
        GameObject.World.InputDrivers.Add(_driver);
        var stored = Prefs.GetString(键_卡组, "");
        if (stored.Length > 0) 卡组 = stored.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    protected override void Start()
    {
        if (战场布局.当前网格(GameObject.World) is { } grid) _grid = grid;
    }

    protected override void OnDestroy()
    {
        if (_driver != null) GameObject.World.InputDrivers.Remove(_driver);
    }

    private void Drive(InputState input)
    {
        if (_steps.Count == 0) return;
        // Steps are screen points of the layout they were planned on: a window that took another size since
        // (its saved size comes a frame after the start) would have them land elsewhere, so think again.
        if (GameObject.World.ScreenSize != _plannedFor)
        {
            _steps.Clear();
            _replan = true;
            input.SetPointer(PointerButton.Left, false);
            return;
        }
        var (at, held) = _steps.Dequeue();
        input.PointerPosition = at;
        input.SetPointer(PointerButton.Left, held);
    }

    private Vector2 _plannedFor;
    private bool _replan;

    private void Tap(Vector2 screen)
    {
        _plannedFor = GameObject.World.ScreenSize;
        _steps.Enqueue((screen, false));
        _steps.Enqueue((screen, true));
        _steps.Enqueue((screen, false));
    }

    private void Hover(Vector2 screen)
    {
        _plannedFor = GameObject.World.ScreenSize;
        _steps.Enqueue((screen, false));
    }

    protected override void Update()
    {
        var ui = Manager_UI管理器.GetManager;
        if (!ui.IsAlive()) return;
        Count();
        Report();
        if (_steps.Count > 0) return;
        if (_replan)
        {
            // Picks that never landed are picked again; a pick that did is skipped as taken.
            _replan = false;
            _picked = false;
            _cooldown = 0;
        }
        if (--_cooldown > 0) return;
        _cooldown = 思考间隔;

        if (!ui.状态_开始战斗) { ChooseLoadout(ui); return; }
        // The world's result outlives a scene (a window run goes on to the next level): this battle's own state counts.
        if (ui.状态_失败 || _spawner is { 未胜利: false }) return;
        if (CollectPickup()) return;
        Plant(ui);
    }

    // ------------------------------------------------------------ before the battle

    private bool _picked;

    private void ChooseLoadout(Manager_UI管理器 ui)
    {
        if (!_picked)
        {
            _picked = true;
            int taken = Data_UI_卡牌.子卡牌(ui.UI_携带卡牌框).Count(c => c.属性_单位 != null);
            foreach (var name in 卡组)
            {
                if (taken >= 战斗UI布局.卡槽数) break;
                // A remembered loadout may have taken it already; a tap would put it back.
                var card = Data_UI_卡牌.子卡牌(ui.UI_选择卡牌框).FirstOrDefault(c => c.属性_单位名字 == name && !c.状态_选中);
                if (card == null) continue;
                // A card on another page of the pool: turn to it first, and pick the rest next time.
                if (翻到(ui, card)) { _picked = false; return; }
                Tap(Centre(card));
                taken++;
            }
            return;
        }
        var start = ui.UI_选卡界面?.GameObject.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.Name == "开始战斗");
        if (start != null) Tap(Centre(start));
    }

    /// <summary>Taps the pool's page button towards the card's page; false when the card is in view already.</summary>
    private bool 翻到(Manager_UI管理器 ui, Data_UI_卡牌 card)
    {
        if (card.GameObject.ActiveInHierarchy) return false;
        var grid = ui.UI_选择卡牌框?.GameObject.GetComponent<Data_UI_卡牌网格>();
        if (grid == null) return false;
        int page = grid.所在页(card);
        if (page < 0 || page == grid.当前页) return false;
        var button = ui.UI_选卡界面?.GameObject.GetComponentsInChildren<UiButton>()
            .FirstOrDefault(b => b.Name == (page > grid.当前页 ? "下一页" : "上一页"));
        if (button == null) return false;
        Tap(Centre(button));
        return true;
    }

    // ------------------------------------------------------------ in battle

    private bool CollectPickup()
    {
        var cam = GameObject.World.MainCamera;
        if (cam == null) return false;
        // Only what shows clear of the interface can be reached: over a panel the pointer touches the panel.
        if (Data_镜头取景.可见场地(GameObject.World) is not { } free) return false;
        foreach (var tag in 拾取标签)
        {
            foreach (var go in GameObject.World.Tagged(tag))
            {
                var p = go.Transform.Position;
                if (p.X < free.X + 0.3f || p.X > free.X + free.W - 0.3f || p.Y < free.Y + 0.3f || p.Y > free.Y + free.H - 0.5f) continue;
                var col = go.GetComponentInChildren<BoxCollider2D>();
                var at = col != null ? (col.WorldBounds().min + col.WorldBounds().max) / 2 : new Vector2(p.X, p.Y);
                Hover(cam.WorldToScreen(at));
                Hover(cam.WorldToScreen(at));
                return true;
            }
        }
        return false;
    }

    private static readonly string[] 拾取标签 = { "阳光", "叶绿素" };

    private void Plant(Manager_UI管理器 ui)
    {
        // The field's cells stay for the battle: found once, found again only if one went.
        if (_cells == null || _cells.Count == 0 || _cells.Exists(static c => !c.IsAlive()))
        {
            _cells = GameObject.World.FindAll<Data_地图格子>().ToList();
            _cellAt.Clear();
        }
        var cells = _cells;
        if (cells.Count == 0) return;

        int rows = _grid.行数;
        if (_shooters.Length != rows) { _shooters = new int[rows]; _threat = new float[rows]; _producersIn = new int[rows]; }
        var shooters = _shooters;
        var threat = _threat;
        var producersIn = _producersIn;
        Array.Clear(shooters);
        Array.Clear(threat);
        Array.Clear(producersIn);
        int producers = 0;
        // One walk in the manager's order, so each row's threat adds up in the same order every time.
        foreach (var (u, _, _) in _live)
        {
            if (u.判断_阵营 == 1)
            {
                if (u.属性_名字 == "Merrowin") { producers++; producersIn[RowOf(u.Transform.Position.Y)]++; }
                else if (u.属性_名字 is "Jaskin" or "Olmberd") shooters[RowOf(u.Transform.Position.Y)]++;
            }
            else if (u.判断_阵营 == 2 && u.抗性_生命值 > 0 && u.Transform.Position.X < 10.5f)
            {
                int r = RowOf(u.Transform.Position.Y);
                // What a player sees: bigger, armoured walkers and ones close to the house are worse.
                float weight = u.抗性_防具 switch { "铁桶" => 3.5f, "路障" => 2f, _ => 1f };
                threat[r] += weight * (u.Transform.Position.X < -2 ? 1.5f : 1f);
            }
        }

        BattleCards(ui);
        var jaskin = Card("Jaskin");
        var merrowin = Card("Merrowin");
        var yrsolin = Card("Yrsolin");
        var wall = Card("Holbrast");
        var lobber = Card("Olmberd");

        // An undefended lane with a walker in it comes before anything else: it is where a battle is lost.
        for (int r = 0; r < rows; r++)
            if (threat[r] > 0 && shooters[r] == 0 && Ready(ui, jaskin) && TryPlant(ui, jaskin!, cells, r, 1, 4)) return;

        // Then enough producers early, and more as the battle goes on, since every later plant is paid from them.
        int wanted = _enemiesSeen == 0 ? 早期生产者 : Math.Min(生产者上限, 早期生产者 + _enemiesSeen / 4);
        if (producers < wanted && Ready(ui, merrowin))
        {
            // The row with fewest producers, nearest the middle on a tie, then the lower row.
            int row = 0;
            for (int r = 1; r < rows; r++)
                if (producersIn[r] < producersIn[row] || producersIn[r] == producersIn[row] && Math.Abs(r - rows / 2) < Math.Abs(row - rows / 2)) row = r;
            if (TryPlant(ui, merrowin!, cells, row, 0, 0) || TryPlant(ui, merrowin!, cells, row, 0, 1)) return;
        }

        // A wall goes in front of the shooters where heavy walkers come, before more shooters.
        if (Ready(ui, wall))
        {
            for (int r = 0; r < rows; r++)
                if (threat[r] >= 2.5f && shooters[r] > 0 && TryPlant(ui, wall!, cells, r, 6, 7)) return;
        }

        // Next the lane where pressure per shooter is highest is strengthened; every lane gets one eventually.
        //    With sunshine to spare a lobber joins instead: it throws over the wall.
        var extra = Ready(ui, lobber) && ui.属性_阳光 >= 250 ? lobber : jaskin;
        if (Ready(ui, extra))
        {
            foreach (int r in RowsByPressure(rows))
            {
                int cap = threat[r] > 3 ? 5 : threat[r] > 0 ? 3 : 2;
                if (shooters[r] >= cap) continue;
                if (TryPlant(ui, extra!, cells, r, 1, 5)) return;
            }
        }

        // Last, a screen in front of the shooters where heavy walkers come.
        if (Ready(ui, yrsolin))
        {
            for (int r = 0; r < rows; r++)
                if (threat[r] >= 3 && TryPlant(ui, yrsolin!, cells, r, 6, 7)) return;
        }
    }

    private int[] _shooters = [], _producersIn = [];
    private float[] _threat = [];
    private int[] _rowOrder = [];

    /// <summary>
    /// Rows by pressure per shooter, highest first, then by fewer shooters, then top to bottom (a stable sort of
    /// a handful of rows).
    /// </summary>
    private int[] RowsByPressure(int rows)
    {
        if (_rowOrder.Length != rows) _rowOrder = new int[rows];
        Span<float> key = stackalloc float[rows];
        for (int r = 0; r < rows; r++)
        {
            key[r] = (_threat[r] + 0.5f) / (_shooters[r] + 1);
            int i = r;
            while (i > 0 && After(_rowOrder[i - 1], r, key)) { _rowOrder[i] = _rowOrder[i - 1]; i--; }
            _rowOrder[i] = r;
        }
        return _rowOrder;

        bool After(int a, int b, Span<float> k)
        {
            int c = k[b].CompareTo(k[a]);
            return c != 0 ? c > 0 : _shooters[a] > _shooters[b];
        }
    }

    private int RowOf(float y) => _grid.最近行(y);

    /// <summary>The first six cards of the bar, null where the place holds no battle card.</summary>
    private readonly Data_UI_卡牌?[] _bar = new Data_UI_卡牌?[6];

    private void BattleCards(Manager_UI管理器 ui)
    {
        Array.Clear(_bar);
        int i = 0;
        foreach (var c in Data_UI_卡牌.子卡牌(ui.UI_携带卡牌框))
        {
            if (i >= _bar.Length) break;
            _bar[i++] = c.属性_战斗卡牌框 ? c : null;
        }
    }

    private Data_UI_卡牌? Card(string unit)
    {
        foreach (var c in _bar)
            if (c != null && c.属性_单位名字 == unit) return c;
        return null;
    }

    private static bool Ready(Manager_UI管理器 ui, Data_UI_卡牌? c) =>
        c != null && c.已冷却 && ui.属性_阳光 >= c.属性_阳光花费 && ui.属性_叶绿素 >= c.属性_叶绿素花费;

    /// <summary>Taps the card, then the first free cell of the row between the two columns (back first).</summary>
    private bool TryPlant(Manager_UI管理器 ui, Data_UI_卡牌 card, List<Data_地图格子> cells, int row, int fromCol, int toCol)
    {
        var cam = GameObject.World.MainCamera;
        if (cam == null) return false;
        for (int c = fromCol; c <= toCol; c++)
        {
            var at = new Vector2(_grid.列X(c), _grid.行Y[row]);
            var cell = CellAt(cells, at);
            if (cell == null || cell.状态_存在普通单位 || Occupied(cell)) continue;
            if (!ReferenceEquals(ui.卡牌_选中卡牌, card)) Tap(Centre(card));
            Tap(cam.WorldToScreen(at));
            return true;
        }
        return false;
    }

    /// <summary>The first cell standing on the point; cells never move, so each point is looked up once.</summary>
    private Data_地图格子? CellAt(List<Data_地图格子> cells, Vector2 at)
    {
        if (_cellAt.TryGetValue(at, out var known)) return known;
        Data_地图格子? found = null;
        foreach (var x in cells)
            if (Vector2.Distance(new Vector2(x.Transform.Position.X, x.Transform.Position.Y), at) < 0.2f) { found = x; break; }
        _cellAt[at] = found;
        return found;
    }

    private readonly Dictionary<Vector2, Data_地图格子?> _cellAt = new();

    private static bool Occupied(Data_地图格子 cell)
    {
        foreach (var u in cell.属性_存在单位)
            if (u.IsAlive()) return true;
        return false;
    }

    private static Vector2 Centre(Component widget)
    {
        var r = widget.Rect().ScreenRect;
        return new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
    }

    // ------------------------------------------------------------ figures for the summary

    /// <summary>
    /// Every standing unit is looked at each frame (a unit may change sides): one seen on the enemy side counts
    /// as an enemy, a defender of the five kinds as a defender, each once; when it goes, it counts as killed or lost.
    /// Only the units still standing are walked: the manager's list keeps every unit of the battle.
    /// </summary>
    private void Count()
    {
        var all = Manager_游戏管理器.GetManager?.Obj总单位集;
        if (all != null)
        {
            if (_taken > all.Count) _taken = all.Count;
            for (; _taken < all.Count; _taken++)
                if (all[_taken].IsAlive()) _live.Add((all[_taken], false, false));
        }
        int kept = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var (u, enemy, defender) = _live[i];
            if (!u.IsAlive())
            {
                if (enemy) _enemiesKilled++;
                if (defender) _defendersLost++;
                continue;
            }
            if (u.判断_阵营 == 2)
            {
                if (!enemy) { enemy = true; _enemiesSeen++; }
            }
            else if (!defender && u.属性_名字 is "Jaskin" or "Merrowin" or "Yrsolin" or "Holbrast" or "Olmberd") defender = true;
            _live[kept++] = (u, enemy, defender);
        }
        _live.RemoveRange(kept, _live.Count - kept);
    }

    private void Report()
    {
        var world = GameObject.World;
        // The spawner is looked up once, not by walking the scene every frame.
        if (!_spawner.IsAlive()) _spawner = world.FindAll<Data_刷怪器>().FirstOrDefault();
        if (_area == null || _areaScene != world.ActiveSceneName) { _areaScene = world.ActiveSceneName; _area = 战区.当前(world); }
        Put(world.SummaryExtras, "level", Prefs.GetInt(_area.选择键, 1), ref _shownLevel);
        Put(world.SummaryExtras, "wavesSpawned", _spawner?.波数 ?? 0, ref _shownWaves);
        Put(world.SummaryExtras, "enemiesKilled", _enemiesKilled, ref _shownKilled);
        Put(world.SummaryExtras, "defendersLost", _defendersLost, ref _shownLost);
    }

    private Data_刷怪器? _spawner;
    private 战区? _area;
    private string? _areaScene;
    private List<Data_地图格子>? _cells;
    private int? _shownLevel, _shownWaves, _shownKilled, _shownLost;

    /// <summary>Writes a figure only when it changed since this player last wrote it, so a frame does not box four numbers.</summary>
    private static void Put(Dictionary<string, object?> extras, string key, int value, ref int? shown)
    {
        if (shown == value) return;
        shown = value;
        extras[key] = value;
    }
}
