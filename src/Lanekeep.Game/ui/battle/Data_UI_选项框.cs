using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>A toggle behind the pause, double-speed and menu buttons; on shows its highlight and mask.</summary>
public sealed class Data_UI_选项框 : Component
{
    [ContentField("Dimming mask shown while the box is on.")] public UiImage? UI_图像_选择遮罩;
    [ContentField("Highlight shown while the box is on.")] public UiImage? UI_图像_选择显示;
    [ContentField("The option box is on.")] public bool 状态_选中;
    [ContentField("Only toggles once the battle has started.")] public bool 属性_战斗开始可用;

    public void 事件_点击()
    {
        var m = Manager_UI管理器.GetManager;
        bool started = m.IsAlive() && m.状态_开始战斗;
        if (!属性_战斗开始可用 || started) 事件_更改选中状态(!状态_选中);
    }

    public void 事件_更改选中状态(bool B)
    {
        状态_选中 = B;
        if (UI_图像_选择显示.IsAlive()) UI_图像_选择显示.GameObject.SetActive(B);
        if (UI_图像_选择遮罩.IsAlive()) UI_图像_选择遮罩.GameObject.SetActive(B);
    }

    /// <summary>Opens the menu bar when the box is off and closes it when on; asks for the pause advert each time.</summary>
    public void 事件_打开菜单栏()
    {
        广告桥.当前.请求_暂停广告();
        var m = Manager_UI管理器.GetManager;
        if (m.IsAlive() && m.UI_菜单栏.IsAlive()) m.UI_菜单栏.GameObject.SetActive(!状态_选中);
        事件_更改选中状态(!状态_选中);
    }
}
