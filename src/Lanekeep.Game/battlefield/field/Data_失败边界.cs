using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>The left edge behind the defenders: an enemy reaching it loses the battle.</summary>
public sealed class Data_失败边界 : Component
{
    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit == null || unit.判断_阵营 != 2) return;
        广告桥.当前.请求_结束广告();
        var ui = 战场界面.当前;
        if (ui != null)
        {
            ui.状态_失败 = true;
            ui.显示失败界面();
        }
        GameObject.World.Result = "defeat";
    }
}
