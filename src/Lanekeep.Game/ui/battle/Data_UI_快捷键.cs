using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Keys for what the mouse does on the battle interface: 1–6 click the battle cards, Space the pause box,
/// F the double-speed box, Esc the menu box (or, with a card selected, lets go of it, as a right click does). Quiet while a text field is being edited.
/// </summary>
public sealed class Data_UI_快捷键 : Component
{
    private static readonly Key[] 卡牌键 = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6 };

    protected override void Update()
    {
        var m = Manager_UI管理器.GetManager;
        var world = GameObject.World;
        // Once the battle is over only the end screen's buttons act.
        if (!m.IsAlive() || world.Ui.KeyboardCaptured || m.战斗结束) return;
        var input = world.Input;

        // Esc or a right click first lets go of a selected card; with none selected Esc opens the menu.
        bool cancel = input.KeyPressed(Key.Escape) || input.PointerPressed(PointerButton.Right);
        if (cancel && !m.菜单已打开 && m.卡牌_选中卡牌.IsAlive() && m.卡牌_选中卡牌.状态_选中)
        {
            m.卡牌_选中卡牌.事件_更改选中状态(false);
            if (m.沙盒_沙盒模式) m.沙盒_清空输入框();
        }
        else if (input.KeyPressed(Key.Escape) && m.选项_菜单.IsAlive()) m.选项_菜单.事件_打开菜单栏();
        if (input.KeyPressed(Key.Space) && m.选项_暂停.IsAlive()) m.选项_暂停.事件_点击();
        if (input.KeyPressed(Key.F) && m.选项_加速.IsAlive()) m.选项_加速.事件_点击();

        // The open menu covers the bar, so its cards cannot be clicked; neither can they be keyed.
        if (m.菜单已打开) return;
        for (int i = 0; i < 卡牌键.Length; i++)
            if (input.KeyPressed(卡牌键[i]) && m.战斗卡牌(i) is { } card)
                card.事件_点击();
    }
}
