using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The twin flower: two heads, no attack, no production. Its first death leaves it standing with 1 health
/// and only the left head, counting as one flower instead of two; the second death is final.
/// </summary>
public sealed class AI_Yrsolin : 单位行为
{
    [ContentField("The twin flower has lost its first head and lives on with one.")] public bool 状态_复活;

    private static readonly string[] 右花槽位 = { "右花藤蔓", "右花头部", "右花花瓣1", "右花花瓣2", "右花左眼", "右花右眼" };
    private static readonly string[] 左花眼睛 = { "左花左眼", "左花右眼" };
    public const int 左花独眼显示 = 3;

    protected override string 初始动画 => 种植初始动画("redy", "stand");

    /// <summary>The twin flower has nothing to look for: no scan is registered.</summary>
    protected override bool 有目标扫描 => false;

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        if (d.抗性_生命值 <= 0)
        {
            if (状态_复活) d.动画_当前动画 = "death";
            else
            {
                状态_复活 = true;
                d.标签_计数 = 1;
                d.抗性_生命值 = 1;
            }
        }
        if (!状态_复活) return;
        foreach (var s in 右花槽位) 设置槽位(s, -1);
        if (d.动画_当前动画 == "stand")
            foreach (var s in 左花眼睛) 设置槽位(s, 左花独眼显示);
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        d.移动_当前方向 = d.移动_前进方向;
    }

    public override void 更新_目标集判断() { }
    public override bool 判断_目标判断(Data_单位主属性 data) => false;

    [不留存消息]
    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (d.IsAlive()) 受击反应(d, 受击力度(d, A));
    }
}
