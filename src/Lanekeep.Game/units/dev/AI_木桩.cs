/*
 * Refills its own health and plays whatever state it is given, while target search and frame
 * events are overridden to do nothing.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>A practice dummy for the test range: stands, takes hits, never acts, never dies.</summary>
public sealed class AI_木桩 : 单位行为
{
    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        // Strictly below a quarter: with a maximum of 100, 25 stays and 24 goes back to 100.
        if (d.抗性_生命值 < d.抗性_生命值_上限 * 0.25f) d.抗性_生命值 = d.抗性_生命值_上限;
    }

    public override void 更新_状态更新() => Data_主属性!.移动_当前方向 = Data_主属性.移动_前进方向;

    public override void 更新_动画更新()
    {
        var d = Data_主属性!;
        Transform.LocalScale = new System.Numerics.Vector3(d.属性_尺寸 * d.移动_当前方向, d.属性_尺寸, d.属性_尺寸);
        // Recording the started state makes each change call the player once, not on every update.
        if (d.动画_当前动画 != d.动画_播放动画)
        {
            d.动画_播放动画 = d.动画_当前动画;
            播放状态动画(d.动画_当前动画, 1);
        }
    }

    public override void 更新_目标集判断() { }
    public override bool 判断_目标判断(Data_单位主属性 data) => false;
    public override void 响应_事件响应(string type, ArmatureEvent e) { }
}
