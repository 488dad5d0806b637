/*
 * Runs a battle's enemy waves as a small state machine stepped by Update. 关卡数据.应用 fills the lists
 * and templates, which has to happen before Start, because Start caps the wave count by their
 * lengths. Update then alternates between counting 波数_时间 down and, while 状态_刷怪状态 is set, letting
 * 更新_刷怪 send enemies until the wave's counts are used up. After the last wave it checks for living
 * enemies and declares victory once. Kinds and waves are numbered from 1, so wave lists are read
 * at 波数 - 1.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Brings the enemies on in numbered waves following the level's timetable and declares victory once the
/// last wave has been spawned and no enemy is left. The number of waves is the stored chosen level ("EnemyNum"
/// on the lawn; each area has its own key): level N plays the first N waves of the timetable. All timing runs
/// on game time.
/// </summary>
public sealed class Data_刷怪器 : Component
{
    /// <summary>
    /// Every loop over kinds runs from 1 to this number, and 关卡数据 takes its limit from it. Raising
    /// it needs new fields and a new case in each switch below, or the lookups throw.
    /// </summary>
    public const int 种类数 = 10;

    [ContentField("The victory panel, shown when the last wave is beaten.")] public GameObject? WinPanl;
    [ContentField("The spawn points of the field, one per row.")] public List<Transform> 位置_刷怪点配置 = new();
    /// <summary>
    /// Draws remove points from this list and 事件_重置刷怪点 refills it when empty, so it must stay
    /// separate from the configured list.
    /// </summary>
    [ContentField("Spawn points still free in the current round of draws.")] public List<Transform> 位置_刷怪点 = new();
    /// <summary>
    /// The ten count lists are live counters: 更新_刷怪 lowers the current wave's entry with each
    /// spawn. 关卡数据.应用 copies the numbers in, so the loaded level keeps its own.
    /// </summary>
    [ContentField("Enemies of kind 1 still to come, one entry per wave.", Min = 0)] public List<int> 数量1 = new();
    [ContentField("Enemies of kind 2 still to come, one entry per wave.", Min = 0)] public List<int> 数量2 = new();
    [ContentField("Enemies of kind 3 still to come, one entry per wave.", Min = 0)] public List<int> 数量3 = new();
    [ContentField("Enemies of kind 4 still to come, one entry per wave.", Min = 0)] public List<int> 数量4 = new();
    [ContentField("Enemies of kind 5 still to come, one entry per wave.", Min = 0)] public List<int> 数量5 = new();
    [ContentField("Enemies of kind 6 still to come, one entry per wave.", Min = 0)] public List<int> 数量6 = new();
    [ContentField("Enemies of kind 7 still to come, one entry per wave.", Min = 0)] public List<int> 数量7 = new();
    [ContentField("Enemies of kind 8 still to come, one entry per wave.", Min = 0)] public List<int> 数量8 = new();
    [ContentField("Enemies of kind 9 still to come, one entry per wave.", Min = 0)] public List<int> 数量9 = new();
    [ContentField("Enemies of kind 10 still to come, one entry per wave.", Min = 0)] public List<int> 数量10 = new();
    [ContentField("Template of enemy kind 1; none when the kind is not used.")] public GameObject? 物体_敌人1;
    [ContentField("Template of enemy kind 2; none when the kind is not used.")] public GameObject? 物体_敌人2;
    [ContentField("Template of enemy kind 3; none when the kind is not used.")] public GameObject? 物体_敌人3;
    [ContentField("Template of enemy kind 4; none when the kind is not used.")] public GameObject? 物体_敌人4;
    [ContentField("Template of enemy kind 5; none when the kind is not used.")] public GameObject? 物体_敌人5;
    [ContentField("Template of enemy kind 6; none when the kind is not used.")] public GameObject? 物体_敌人6;
    [ContentField("Template of enemy kind 7; none when the kind is not used.")] public GameObject? 物体_敌人7;
    [ContentField("Template of enemy kind 8; none when the kind is not used.")] public GameObject? 物体_敌人8;
    [ContentField("Template of enemy kind 9; none when the kind is not used.")] public GameObject? 物体_敌人9;
    [ContentField("Template of enemy kind 10; none when the kind is not used.")] public GameObject? 物体_敌人10;
    [ContentField("Game seconds between two enemies of kind 1, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人1 = new();
    [ContentField("Game seconds between two enemies of kind 2, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人2 = new();
    [ContentField("Game seconds between two enemies of kind 3, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人3 = new();
    [ContentField("Game seconds between two enemies of kind 4, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人4 = new();
    [ContentField("Game seconds between two enemies of kind 5, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人5 = new();
    [ContentField("Game seconds between two enemies of kind 6, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人6 = new();
    [ContentField("Game seconds between two enemies of kind 7, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人7 = new();
    [ContentField("Game seconds between two enemies of kind 8, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人8 = new();
    [ContentField("Game seconds between two enemies of kind 9, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人9 = new();
    [ContentField("Game seconds between two enemies of kind 10, one entry per wave.", Unit = "s", Min = 0)] public List<float> 刷怪时间_敌人10 = new();
    /// <summary>
    /// Game seconds until the next enemy of each kind may come, reached by number through 刷怪时间(k).
    /// A value of zero or less means ready.
    /// </summary>
    private float 刷怪时间1;
    private float 刷怪时间2;
    private float 刷怪时间3;
    private float 刷怪时间4;
    private float 刷怪时间5;
    private float 刷怪时间6;
    private float 刷怪时间7;
    private float 刷怪时间8;
    private float 刷怪时间9;
    private float 刷怪时间10;
    [ContentField("Per wave: marks a huge wave (the wave meter flags it and calls it out).")] public List<bool> 时间点_一大波攻势 = new();
    [ContentField("Per wave: marks the final wave, kept with the level data.")] public List<bool> 时间点_最后一波 = new();
    [ContentField("Current wave number; 0 before the first.", Min = 0)] public int 波数;
    [ContentField("Number of waves of this battle.", Min = 0)] public int 波数_上限;
    /// <summary>
    /// Stands still while a wave is being sent; it is then already at or below zero, which lets
    /// Update reach the spawning branch.
    /// </summary>
    [ContentField("Game seconds until the next wave starts.", Unit = "s")] public float 波数_时间 = 40;
    [ContentField("Pause after each wave is fully sent, before the next, one entry per wave.", Unit = "s", Min = 0)] public List<float> 波数_每波时间 = new();
    [ContentField("A wave is being sent.")] public bool 状态_刷怪状态;
    [ContentField("Initial spawn time kept with the scene data; the spawner does not read it.", Unit = "s")] public float 状态_初始刷怪时间;
    private bool a = true;
    [ContentField("Preference key holding the level chosen in this battle's area.")] public string 键_选择关卡 = "EnemyNum";
    [ContentField("Preference key holding how many levels of this battle's area are open.")] public string 键_开放关卡 = "UnlockLevel";
    [ContentField("The open-level key of the next area, which a won last level opens (none: no area follows).")] public string? 键_下一区开放;
    [ContentField("Level number whose victory opens the next area.", Min = 1)] public int 最后关卡 = 15;

    /// <summary>Victory is still to be declared.</summary>
    public bool 未胜利 => a;

    /// <summary>
    /// Returns the list itself, not a copy: 关卡数据.应用 fills it and 更新_刷怪 counts it down through this
    /// method.
    /// </summary>
    public List<int> 数量(int k) => k switch
    {
        1 => 数量1,
        2 => 数量2,
        3 => 数量3,
        4 => 数量4,
        5 => 数量5,
        6 => 数量6,
        7 => 数量7,
        8 => 数量8,
        9 => 数量9,
        10 => 数量10,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    public List<float> 刷怪时间_敌人(int k) => k switch
    {
        1 => 刷怪时间_敌人1,
        2 => 刷怪时间_敌人2,
        3 => 刷怪时间_敌人3,
        4 => 刷怪时间_敌人4,
        5 => 刷怪时间_敌人5,
        6 => 刷怪时间_敌人6,
        7 => 刷怪时间_敌人7,
        8 => 刷怪时间_敌人8,
        9 => 刷怪时间_敌人9,
        10 => 刷怪时间_敌人10,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    public GameObject? 物体_敌人(int k) => k switch
    {
        1 => 物体_敌人1,
        2 => 物体_敌人2,
        3 => 物体_敌人3,
        4 => 物体_敌人4,
        5 => 物体_敌人5,
        6 => 物体_敌人6,
        7 => 物体_敌人7,
        8 => 物体_敌人8,
        9 => 物体_敌人9,
        10 => 物体_敌人10,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    /// <summary>
    /// Passing null switches a kind off: it is then left out of the wave cap, the remaining count
    /// and the spawning.
    /// </summary>
    public void 设置敌人(int k, GameObject? 模板)
    {
        switch (k)
        {
            case 1: 物体_敌人1 = 模板; break;
            case 2: 物体_敌人2 = 模板; break;
            case 3: 物体_敌人3 = 模板; break;
            case 4: 物体_敌人4 = 模板; break;
            case 5: 物体_敌人5 = 模板; break;
            case 6: 物体_敌人6 = 模板; break;
            case 7: 物体_敌人7 = 模板; break;
            case 8: 物体_敌人8 = 模板; break;
            case 9: 物体_敌人9 = 模板; break;
            case 10: 物体_敌人10 = 模板; break;
            default: throw new ArgumentOutOfRangeException(nameof(k));
        }
    }

    /// <summary>
    /// Returns a reference so that callers can lower or reload the timer in place; a plain float
    /// would change only a copy.
    /// </summary>
    private ref float 刷怪时间(int k)
    {
        switch (k)
        {
            case 1: return ref 刷怪时间1;
            case 2: return ref 刷怪时间2;
            case 3: return ref 刷怪时间3;
            case 4: return ref 刷怪时间4;
            case 5: return ref 刷怪时间5;
            case 6: return ref 刷怪时间6;
            case 7: return ref 刷怪时间7;
            case 8: return ref 刷怪时间8;
            case 9: return ref 刷怪时间9;
            case 10: return ref 刷怪时间10;
            default: throw new ArgumentOutOfRangeException(nameof(k));
        }
    }

    protected override void Start()
    {
        事件_重置刷怪点();
        // With no stored level the cap is 0, and Update then returns before any wave or victory.
        波数_上限 = Math.Min(Prefs.GetInt(键_选择关卡, 0), 时刻表波数());
    }

    /// <summary>
    /// How many waves the lists can serve: a stored wave count beyond it (an edited preference) would read past
    /// the end of the timetable, so the battle ends with the timetable instead.
    /// </summary>
    private int 时刻表波数()
    {
        // The last wave needs no pause after it, so 9 pauses serve 10 waves. If a kind with a
        // template has only 8 counts or 8 intervals, the result drops to 8.
        int n = 波数_每波时间.Count + 1;
        for (int k = 1; k <= 种类数; k++)
            if (物体_敌人(k) != null) n = Math.Min(n, Math.Min(数量(k).Count, 刷怪时间_敌人(k).Count));
        return n;
    }

    protected override void Update()
    {
        // Without spawn points no enemy could be placed, and the random draw would index an empty
        // list.
        if (位置_刷怪点配置.Count == 0)
        {
            GameObject.World.Destroy(GameObject);
            return;
        }
        if (波数_上限 <= 0 || 波数 > 波数_上限) return;

        // At game speed 0 this is 0, so both the wave countdown and the spawn timers stand still.
        float Δ = Time.DeltaTime * Manager_游戏管理器.当前游戏速度;

        // The pause starts to run only after the wave has been fully sent, however long the
        // sending took.
        if (!状态_刷怪状态) 波数_时间 -= Δ;

        // Hastening: a cleared field brings the next wave on within a second.
        if (波数 >= 1 && !判断_刷怪状态判断() && !判断_敌人存活判断() && 波数_时间 > 1) 波数_时间 = 1;

        if (波数_时间 > 0) return;

        if (状态_刷怪状态)
        {
            if (判断_刷怪状态判断())
            {
                for (int k = 1; k <= 种类数; k++)
                {
                    ref float t = ref 刷怪时间(k);
                    // Timers may end slightly below zero; the reload after a spawn sets the full
                    // interval and does not carry the remainder over.
                    if (t > 0) t -= Δ;
                }
                更新_刷怪();
                return;
            }
            状态_刷怪状态 = false;
            // Entry 0 is the pause after wave 1. After the last wave the countdown is left at or
            // below zero, so the next frames go straight on to the victory check.
            if (波数 < 波数_上限) 波数_时间 = 波数_每波时间[波数 - 1];
        }
        else if (波数 < 波数_上限)
        {
            波数++;
            // Starting from an empty list makes the refill below offer all configured points
            // again, even if the previous wave stopped in the middle of a cycle.
            位置_刷怪点 = new List<Transform>();
            事件_重置刷怪点();
            for (int k = 1; k <= 种类数; k++)
            {
                var intervals = 刷怪时间_敌人(k);
                // The first enemy of a kind also waits a full interval: with 5 s, enemies come
                // about 5, 10 and 15 game seconds into the wave.
                if (intervals.Count > 0) 刷怪时间(k) = 波数 <= intervals.Count ? intervals[波数 - 1] : 0;
            }
            状态_刷怪状态 = true;
        }
        else if (!判断_敌人存活判断_胜利() && a)
        {
            // Cleared first, so the steps below run once although Update keeps arriving here in
            // later frames.
            a = false;
            if (WinPanl.IsAlive()) WinPanl.SetActive(true);
            Log.Info("Win");
            LevelManager.记录胜利(Prefs.GetInt(键_选择关卡, 0), 键_开放关卡);
            事件_开放下一区();
            广告桥.当前.请求_结束广告();
            // A result that has already been set is kept.
            if (GameObject.World.Result == "none") GameObject.World.Result = "victory";
        }
    }

    /// <summary>A won last level opens the next area's first level; progress already made there stays.</summary>
    private void 事件_开放下一区()
    {
        // Compares the stored level, not the capped 波数_上限, so a timetable with fewer waves than
        // the level number does not prevent the opening.
        if (键_下一区开放 is not { Length: > 0 } key || Prefs.GetInt(键_选择关卡, 0) < 最后关卡) return;
        if (Prefs.GetInt(key, 0) >= 1) return;
        Prefs.SetInt(key, 1);
        Log.Info($"next area opened ({key})");
    }

    /// <summary>Refills the free spawn points once every point of the cycle has been used.</summary>
    private void 事件_重置刷怪点()
    {
        // Called after each draw as well as at the start of a wave, so the next draw finds at
        // least one point.
        if (位置_刷怪点.Count == 0) 位置_刷怪点.AddRange(位置_刷怪点配置);
    }

    /// <summary>
    /// The wave still has enemies to spawn. Kinds without a template do not count: their enemies can never
    /// come, and waiting for them would stall the battle for good.
    /// </summary>
    private bool 判断_刷怪状态判断()
    {
        for (int k = 1; k <= 种类数; k++)
            if (物体_敌人(k) != null && 本波数量(k) > 0) return true;
        return false;
    }

    /// <summary>Enough attack-capable enemies alive to hold the next wave back: one per ten waves, plus one.</summary>
    private bool 判断_敌人存活判断()
    {
        var gm = Manager_游戏管理器.GetManager;
        if (!gm.IsAlive()) return false;
        int n = 0;
        // The count rises only for units that pass the tests before it. The division drops the
        // fraction: in waves 1 to 9 one such enemy holds the next wave back, in wave 25 it takes
        // three.
        foreach (var u in gm.在场单位)
            if (u.IsAlive() && u.判断_阵营 == 2 && !u.状态_无法攻击 && ++n > 波数 / 10) return true;
        return false;
    }

    /// <summary>
    /// Stricter than the check above: one living enemy is enough to delay victory, even one that
    /// cannot attack.
    /// </summary>
    private bool 判断_敌人存活判断_胜利()
    {
        var gm = Manager_游戏管理器.GetManager;
        if (!gm.IsAlive()) return false;
        foreach (var u in gm.在场单位)
            if (u.IsAlive() && u.判断_阵营 == 2) return true;
        return false;
    }

    /// <summary>Enemies of the current wave still to come (kinds without a template never come).</summary>
    public int 本波剩余()
    {
        int n = 0;
        for (int k = 1; k <= 种类数; k++)
            if (物体_敌人(k) != null) n += 本波数量(k);
        return n;
    }

    /// <summary>The level data marks wave <paramref name="w"/> (1-based) in <paramref name="标记"/>.</summary>
    public static bool 有标记(List<bool> 标记, int w) => w >= 1 && w <= 标记.Count && 标记[w - 1];

    /// <summary>
    /// Gives 0 before the first wave, when the index is -1, and for waves beyond the end of the
    /// list.
    /// </summary>
    private int 本波数量(int k)
    {
        var counts = 数量(k);
        int i = 波数 - 1;
        return i >= 0 && i < counts.Count ? counts[i] : 0;
    }

    /// <summary>At most one enemy of each kind per frame, each at a spawn point not yet used in this cycle.</summary>
    private void 更新_刷怪()
    {
        for (int k = 1; k <= 种类数; k++)
        {
            var tpl = 物体_敌人(k);
            if (tpl == null || 本波数量(k) <= 0 || 刷怪时间(k) > 0) continue;
            // The upper bound is exclusive, as the index needs; the draw for r below therefore
            // gives 0 or 1, a sideways shift of the spawn position.
            var p = 位置_刷怪点[GameRandom.Range(0, 位置_刷怪点.Count)];
            int r = GameRandom.Range(0, 2);
            GameObject.World.Instantiate(tpl, p.Position + new Vector3(r, -0.3f, 0), 0f);
            数量(k)[波数 - 1]--;
            // Removal comes before the refill so that the next kind in this loop never meets an
            // empty list. With 5 points, five draws use each once and the sixth starts a new
            // cycle.
            位置_刷怪点.Remove(p);
            事件_重置刷怪点();
            刷怪时间(k) = 刷怪时间_敌人(k)[波数 - 1];
        }
    }
}
