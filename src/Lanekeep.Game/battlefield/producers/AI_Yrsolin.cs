using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The twin flower: two heads, no attack, no production. Its first death leaves it standing with 1 health
/// and only the left head, counting as one flower instead of two; the second death is final.
/// </summary>
public sealed class AI_Yrsolin : 单位行为
{
    public bool 状态_复活;

    private static readonly string[] 右花槽位 = { "右花藤蔓", "右花头部", "右花花瓣1", "右花花瓣2", "右花左眼", "右花右眼" };
    private static readonly string[] 左花眼睛 = { "左花左眼", "左花右眼" };
    public const int 左花独眼显示 = 3;

    private Action<string, ArmatureEvent>? _listener;

    protected override string 初始动画 => AI_Merrowin.花的初始动画(Data_主属性);

    // Like the shared start-up, but the twin flower has nothing to look for: no scan is registered.
    protected override void Start()
    {
        var d = Data_主属性;
        if (d != null) d.动画_当前动画 = 初始动画;
        var arm = d?.Data_Arm;
        if (arm.IsAlive())
        {
            _listener = 响应_事件响应;
            arm.AddEventListener("frameEvent", _listener);
        }
        Update();
        if (d != null) d.状态_初始化 = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var arm = Data_主属性?.Data_Arm;
        if (_listener != null && arm != null) arm.RemoveEventListener("frameEvent", _listener);
    }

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
            播放状态动画(d.动画_当前动画, 1);
        }

        if (当前动画状态 == null) return;
        if (d.动画_播放动画 is "stand" or "redy" or "bhit" or "hit" or "yj" or "death")
            当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * 游戏速度 * GameRandom.Range(0.8f, 1.2f);
    }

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
                d.动画_当前动画 = "stand";
                d.动画_播放动画 = "";
                break;
        }
    }

    public void 事件响应_伤害(object?[] A) => AI_Merrowin.花的受击(Data_主属性, A);
}
