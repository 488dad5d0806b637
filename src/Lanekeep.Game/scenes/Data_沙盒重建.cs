using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Carries the sandbox's loadout across a change of field: the sandbox is built anew on the new field, takes the
/// same cards again and goes straight back to placing, as the player left it.
/// </summary>
public sealed class Data_沙盒重建 : Component
{
    /// <summary>Unit names of the loadout to take again; empty after a fresh start of the sandbox.</summary>
    public static List<string> 携带 = new();

    /// <summary>Remembers the cards in the loadout now and builds the sandbox again.</summary>
    public static void 重建(World w)
    {
        携带.Clear();
        if (Manager_UI管理器.GetManager is { } m && m.IsAlive() && m.状态_开始战斗)
            携带.AddRange(Data_UI_卡牌.子卡牌(m.UI_携带卡牌框).Where(c => c.属性_单位 != null).Select(c => c.属性_单位名字 ?? ""));
        w.LoadScene(沙盒.名字);
    }

    protected override void Start()
    {
        var m = Manager_UI管理器.GetManager;
        if (携带.Count == 0 || !m.IsAlive() || m.状态_开始战斗) return;
        foreach (var name in 携带)
            Data_UI_卡牌.子卡牌(m.UI_选择卡牌框).FirstOrDefault(c => c.属性_单位名字 == name && !c.状态_选中)?.事件_点击();
        携带.Clear();
        m.事件_开始战斗();
    }
}
