using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Shows a widget only once the battle has started (not on the card-choosing screen, nor without a battle).</summary>
public sealed class Data_UI_战斗中显示 : Component
{
    [ContentField("The widget shown only while the battle runs.")] public GameObject? 目标;

    protected override void Start() => 更新显示();

    protected override void Update() => 更新显示();

    private void 更新显示()
    {
        if (!目标.IsAlive()) return;
        bool show = Manager_UI管理器.GetManager is { } m && m.状态_开始战斗;
        if (目标.ActiveSelf != show) 目标.SetActive(show);
    }
}
