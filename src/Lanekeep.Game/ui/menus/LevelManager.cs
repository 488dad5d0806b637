using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The level menu of one area: which levels are open ("UnlockLevel" on the lawn), the chosen level ("EnemyNum"
/// on the lawn, the number of waves the battle plays), and one more open level for a watched rewarded advert.
/// Every other area keeps its own two keys; only the lawn opens its first level by itself.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The lock cover of each level's button, in level order.</summary>
    public GameObject?[] obj = [];

    public const string 键_开放关卡 = "UnlockLevel";
    public const string 键_选择关卡 = "EnemyNum";

    /// <summary>This menu's keys; the lawn's unless an area sets its own.</summary>
    public string 开放键 = 键_开放关卡;
    public string 选择键 = 键_选择关卡;
    /// <summary>Opens level 1 when the key is missing (the lawn); other areas wait for the area before them.</summary>
    public bool 默认开放 = true;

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
    }

    /// <summary>
    /// A won level opens the one after it. Replaying an earlier level opens nothing new: the open count only
    /// grows, and never past the level after the one just won.
    /// </summary>
    public static void 记录胜利(int 关卡, string 开放键 = 键_开放关卡)
    {
        int open = Prefs.GetInt(开放键, 0);
        if (关卡 + 1 > open) Prefs.SetInt(开放键, 关卡 + 1);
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
