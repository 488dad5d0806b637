using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The level menu of one area: which levels are open ("UnlockLevel" on the lawn), the chosen level ("EnemyNum"
/// on the lawn, the number of waves the battle plays), and one more open level for a watched rewarded advert.
/// Every other area keeps its own two keys; only the lawn opens its first level by itself.
/// </summary>
public sealed class LevelManager : Component
{
    [ContentField("The lock cover of each level's button, in level order.")] public GameObject?[] obj = [];
    [ContentField("The won mark of each level's button, in level order.")] public GameObject?[] 胜利标记 = [];

    public const string 键_开放关卡 = "UnlockLevel";
    public const string 键_选择关卡 = "EnemyNum";

    [ContentField("This menu's keys; the lawn's unless an area sets its own.")] public string 开放键 = 键_开放关卡;
    [ContentField("Preference key of the chosen level in this menu's area.")] public string 选择键 = 键_选择关卡;
    [ContentField("Opens level 1 when the key is missing (the lawn); other areas wait for the area before them.")] public bool 默认开放 = true;

    protected override void Start()
    {
        if (默认开放 && !Prefs.HasKey(开放键))
        {
            Prefs.SetInt(开放键, 1);
            Log.Info("默认解锁初始关卡");
        }
        ShowLevel();
    }

    /// <summary>Removes the covers of levels 1 … "UnlockLevel". Covers are never put back.</summary>
    public void ShowLevel()
    {
        int n = Prefs.GetInt(开放键, 0);
        if (n <= 0) return;
        for (int i = 0; i < obj.Length && i < n; i++)
            if (obj[i].IsAlive()) obj[i]!.SetActive(false);
        var won = 胜利关卡(开放键);
        for (int i = 0; i < 胜利标记.Length; i++)
            if (胜利标记[i].IsAlive()) 胜利标记[i]!.SetActive(won.Contains(i + 1));
    }

    /// <summary>
    /// A won level opens the one after it. Replaying an earlier level opens nothing new: the open count only
    /// grows, and never past the level after the one just won.
    /// </summary>
    public static void 记录胜利(int 关卡, string 开放键 = 键_开放关卡)
    {
        if (关卡 < 1) return;
        var won = 胜利关卡(开放键);
        if (won.Add(关卡)) Prefs.SetString(胜利键(开放键), string.Join(",", won.Order()));
        int open = Prefs.GetInt(开放键, 0);
        if (关卡 + 1 > open) Prefs.SetInt(开放键, 关卡 + 1);
    }

    /// <summary>The lawn's levels won at least once, as "1,2,5".</summary>
    public const string 键_胜利关卡 = "WonLevels";

    /// <summary>The won-levels key that goes with an area's open-levels key ("UnlockLevel_Dunes" → "WonLevels_Dunes").</summary>
    public static string 胜利键(string 开放键) =>
        开放键 == 键_开放关卡 ? 键_胜利关卡 : 键_胜利关卡 + 开放键[Math.Min(键_开放关卡.Length, 开放键.Length)..];

    /// <summary>
    /// The levels won so far. A file from before this key existed has only its open levels: every level below
    /// the highest open one was won to open the next (a bonus level may be counted too, a small price for not
    /// losing old progress).
    /// </summary>
    public static SortedSet<int> 胜利关卡(string 开放键 = 键_开放关卡)
    {
        var set = new SortedSet<int>();
        string key = 胜利键(开放键);
        if (!Prefs.HasKey(key))
        {
            for (int l = 1; l < Prefs.GetInt(开放键, 0); l++) set.Add(l);
            return set;
        }
        foreach (var part in Prefs.GetString(key, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int l) && l >= 1)
                set.Add(l);
        return set;
    }

    /// <summary>A level button: remembers its number; the button then switches to the battle.</summary>
    public void SetLevel(int a) => Prefs.SetInt(选择键, a);

    /// <summary>The bonus-level button: one more level opens once the rewarded advert has been watched.</summary>
    public void UnloackLevel()
    {
        广告桥.当前.注册_奖励(() =>
        {
            Prefs.SetInt(开放键, Prefs.GetInt(开放键, 0) + 1);
            // The menu may be gone by then; the level stays open all the same.
            if (this.IsAlive()) ShowLevel();
        });
    }
}
