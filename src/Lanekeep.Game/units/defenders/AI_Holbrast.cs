using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The wall: never attacks, only stands in its row's way until its health is gone. Its body shows three
/// damage stages that follow health both ways, it flinches at hard hits, reels while stunned and dies.
/// </summary>
public sealed class AI_Holbrast : 单位行为
{
    protected override bool 有目标扫描 => false;

    protected override string 初始动画 => 种植初始动画("redy", "stand");

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        float h = d.抗性_生命值, H = d.抗性_生命值_上限;
        if (d.抗性_生命值_状态 != 1 && h > 0.66f * H) 身体阶段(d, 1, 0);
        if (d.抗性_生命值_状态 != 2 && 0.33f * H < h && h <= 0.66f * H) 身体阶段(d, 2, 1);
        if (d.抗性_生命值_状态 != 3 && h <= 0.33f * H) 身体阶段(d, 3, 2);
        if (h <= 0) d.动画_当前动画 = "death";

        // The stand and stun animations leave the mouth to the code, so it is set for both ways out of them.
        if (d.动画_当前动画 == "stand") 设置槽位("嘴", d.抗性_生命值_状态 == 3 ? 2 : 0);
        if (d.动画_当前动画 == "yj") 设置槽位("嘴", 1);
    }

    private void 身体阶段(Data_单位主属性 d, int stage, int display)
    {
        设置槽位("身体", display);
        d.抗性_生命值_状态 = stage;
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        d.移动_当前方向 = d.移动_前进方向;
        更新_晕厥显示(d);
    }

    protected override int 变体数(string state) => state == "hit" ? 3 : 1;

    // A wall looks for nothing.
    public override void 更新_目标集判断() { }
    public override bool 判断_目标判断(Data_单位主属性 data) => false;

    [不留存消息]
    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (d.IsAlive()) 受击反应(d, 受击力度(d, A));
    }
}
