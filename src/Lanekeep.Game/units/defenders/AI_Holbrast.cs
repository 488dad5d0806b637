using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The wall: never attacks, only stands in its row's way until its health is gone. Its body shows three
/// damage stages that follow health both ways, it flinches at hard hits, reels while stunned and dies.
/// </summary>
public sealed class AI_Holbrast : 单位行为
{
    protected override bool 有目标扫描 => false;

    protected override string 初始动画 =>
        Data_主属性 is { 状态_初始化: true } || 战场界面.当前 is { 沙盒_沙盒模式: true } ? "stand" : "redy";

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
        if (d.状态_晕厥 > 0)
        {
            if (d.动画_当前动画 is not ("death" or "hit" or "bhit")) d.动画_当前动画 = "yj";
        }
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";
    }

    public override void 更新_动画更新()
    {
        var d = Data_主属性!;
        float size = d.属性_尺寸;
        Transform.LocalScale = new Vector3(size * d.移动_当前方向, size, size);
        var arm = d.Data_Arm;
        if (arm.IsAlive()) arm.Transform.LocalPosition = new Vector3(0, d.移动_高度, 0);

        if (d.动画_当前动画 != d.动画_播放动画)
        {
            d.动画_播放动画 = d.动画_当前动画;
            播放状态动画(d.动画_当前动画, d.动画_当前动画 == "hit" ? 3 : 1);
        }

        if (当前动画状态 == null) return;
        if (d.动画_当前动画 is "stand" or "redy" or "bhit" or "hit" or "yj" or "death")
            当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * 游戏速度 * GameRandom.Range(0.8f, 1.2f);
    }

    // A wall looks for nothing.
    public override void 更新_目标集判断() { }
    public override bool 判断_目标判断(Data_单位主属性 data) => false;

    public override void 响应_事件响应(string type, ArmatureEvent e)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || IsDestroyed) return;
        switch (e.Name)
        {
            case "DEATH":
                GameObject.World.Destroy(GameObject);
                break;
            case "REDY_END" or "HIT_END":
                切换(d, "stand");
                break;
        }
    }

    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        float x = Convert.ToSingle(A[3]);
        if (d.抗性_防具_生命值 > 0) x -= d.抗性_防具_力度;
        if (x > d.抗性_力度 && d.动画_当前动画 != "bhit") 切换(d, "hit");
        if (x > 2 * d.抗性_力度) 切换(d, "bhit");
    }

}
