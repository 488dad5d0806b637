using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Remembers the loadout between battles: the cards taken into a battle are stored when it starts, and the next
/// choosing screen (a restart, the next level, another run) fills the slots with them again. Cards that are not
/// in this pool (not earned yet) are skipped. A button on the choosing screen empties the slots and forgets.
/// </summary>
public sealed class Data_UI_携带记忆 : Component
{
    /// <summary>The unit names of the remembered loadout, in slot order, separated by commas.</summary>
    public const string 键_携带卡牌 = "Loadout";

    private bool _已存;

    /// <summary>The remembered loadout, in slot order.</summary>
    public static IReadOnlyList<string> 记忆() =>
        Prefs.GetString(键_携带卡牌, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    protected override void Start()
    {
        var m = Manager_UI管理器.GetManager;
        if (!m.IsAlive() || m.状态_开始战斗) return;
        foreach (var name in 记忆())
        {
            var card = Data_UI_卡牌.子卡牌(m.UI_选择卡牌框).FirstOrDefault(c => c.属性_单位名字 == name && !c.状态_选中);
            if (card == null) continue;
            card.事件_点击();
        }
        // The restored cards are not the player's reading: the introduction stays closed.
        if (m.UI_卡牌介绍.IsAlive()) m.UI_卡牌介绍.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var m = Manager_UI管理器.GetManager;
        if (_已存 || !m.IsAlive() || !m.状态_开始战斗) return;
        _已存 = true;
        var names = Data_UI_卡牌.子卡牌(m.UI_携带卡牌框).Where(c => c.属性_单位 != null).Select(c => c.属性_单位名字);
        Prefs.SetString(键_携带卡牌, string.Join(",", names));
    }

    /// <summary>The clear button: every slot empties and the remembered loadout is forgotten.</summary>
    public void 事件_清空()
    {
        var m = Manager_UI管理器.GetManager;
        if (!m.IsAlive() || m.状态_开始战斗) return;
        foreach (var slot in Data_UI_卡牌.子卡牌(m.UI_携带卡牌框).ToList())
            if (slot.属性_单位 != null) slot.事件_点击();
        Prefs.DeleteKey(键_携带卡牌);
    }

    /// <summary>Puts the memory on <paramref name="canvas"/> and its clear button left of the start button.</summary>
    public static Data_UI_携带记忆 创建(Transform canvas, UiButton? start)
    {
        var memory = canvas.GameObject.AddComponent<Data_UI_携带记忆>();
        if (!start.IsAlive() || start.Transform.Parent is not { } parent) return memory;
        var r = start.Rect();
        var size = new Vector2(200, r.SizeDelta.Y);
        var btn = 游戏文字.按钮(parent, "清空卡槽", "携带_清空", Vector2.Zero, size);
        // Same anchor and pivot as the start button, its right edge a little left of the button's left edge.
        float px = r.Pivot.X;
        btn.Rect().Place(r.AnchorMin, r.AnchoredPosition - new Vector2(px * r.SizeDelta.X + 20 + (1 - px) * size.X, 0), size, r.Pivot);
        btn.Bind(memory, nameof(事件_清空));
        return memory;
    }
}
