using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The helmeted runner: walks like the ordinary enemy while its run charge fills, then gets ready and sprints
/// at ten times its walking speed into the first defender it meets. A small defender is rammed hard, one at
/// least as big as the runner only bumped at half strength. While the helmet stands its bites and rams hit
/// twice as hard and can stun small defenders that have no head protection.
/// </summary>
public class AI_Thoskar : 人形行为
{
    [ContentField("Helmet-strike sounds; one plays per strike or ram made with the helmet on.")] public List<AudioClip> 音效_防具攻击 = new();
    [ContentField("Helmet-hit sounds; one plays for each physical hit on the helmet.")] public List<AudioClip> 音效_防具 = new();
    [ContentField("Charge the run needs; it builds while walking.", Unit = "s", Min = 0)] public float 攻击_特殊间隔上限;
    [ContentField("Current run charge; reset when the run starts.", Unit = "s")] public float 攻击_特殊间隔;
    [ContentField("Template of the helmet that falls when it breaks.")] public GameObject? 物体_断肢_防具;


    private bool 头盔在 => Data_主属性!.抗性_防具_生命值 > 0;

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        base.更新_生命值更新();

        // The helmet's stages run whatever name the piece carries.
        if (!更新_防具阶段("橄榄球头盔", 0) || !d.状态_初始化) return;
        随机音效(音效_断肢);
        发射断肢(物体_断肢_防具, d.判断_高度 + d.判断_身高 + 0.5f);
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        d.移动_当前方向 = d.移动_前进方向;

        if (d.状态_晕厥 <= 0)
        {
            充能(d);
            // The run charge fills only while walking.
            if (d.动画_当前动画 == "walk" && 攻击_特殊间隔上限 > 攻击_特殊间隔) 攻击_特殊间隔 += 充能步长(d);
        }

        放弃失效目标(d);
        更新_晕厥显示(d);
        d.移动_当前速度 = 0;

        var target = d.判断_当前目标;
        var state = d.动画_当前动画;
        switch (state)
        {
            case "walk":
                if (攻击_特殊间隔上限 <= 攻击_特殊间隔)
                {
                    切换(d, "run_redy");
                    攻击_特殊间隔 = 0;
                }
                // A defender in reach wins over getting ready, in the same frame.
                行走分支(d, state, "stand", "walk", "attack");
                break;
            case "run":
                if (target == null) 前进(d, 10, 冲刺: true);
                else 切换(d, target.判断_体型 < d.判断_体型 ? "run_attack" : "run_hit");
                break;
            case "run_attack" or "run_hit":
                if (d.状态_无法攻击) 切换(d, "stand");
                break;
            default:
                行走分支(d, state, "stand", "walk", "attack");
                break;
        }
    }

    protected override 节奏 动画节奏(string state) => state switch
    {
        "run" => new 节奏(动画因子.移动, 0.95f, 1.05f),
        "run_hit" or "run_redy" or "run_attack" => 节奏.移动,
        _ => base.动画节奏(state),
    };

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "RUN_REDY_END" or "RUN": d.动画_当前动画 = "run"; return true;
            case "ATTACK": 咬(d); return true;
            case "RUN_ATTACK": 冲撞(d); return true;
            default: return base.响应_单位事件(d, name);
        }
    }

    private void 咬(Data_单位主属性 d)
    {
        if (d.抗性_生命值 <= d.抗性_生命值_尸体) return;
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        更新_目标集判断();
        var t = d.判断_当前目标;
        if (!t.IsAlive()) return;
        float r = GameRandom.Range(0.75f, 1.25f);
        float D = 攻击伤害(d);
        float F = r * d.攻击_力度, K = r * d.攻击_击退;
        float B = 破甲比例(d), P = 防具穿透(d);
        if (!头盔在)
        {
            发送(t, d, D, F, K, B, P);
            随机音效(音效_攻击);
            return;
        }
        发送(t, d, 2 * D, 2 * F, 2 * K, 2 * B, P);
        随机音效(音效_防具攻击);
        if (可击晕(t) && GameRandom.Range(0f, 100f) <= 50f / t.判断_体型) 输出.输出_状态(t, "晕厥", 4);
    }

    private void 冲撞(Data_单位主属性 d)
    {
        if (d.抗性_生命值 <= d.抗性_生命值_尸体) return;
        float h = d.动画_当前动画 == "run_hit" ? 0.5f : 1f;
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        更新_目标集判断();
        var t = d.判断_当前目标;
        if (!t.IsAlive()) return;
        float r = GameRandom.Range(0.75f, 1.25f);
        float D = (d.攻击_伤害 + d.状态_附加_攻击伤害) * 4;
        float F = r * d.攻击_力度, K = r * d.攻击_击退;
        float B = 破甲比例(d), P = 防具穿透(d);
        float m = d.状态_修正_攻击伤害;
        if (!头盔在)
        {
            发送(t, d, m * h * D, h * 2 * F, K, B, P);
            随机音效(音效_攻击);
            return;
        }
        发送(t, d, m * h * 2 * D, h * 4 * F, 2 * K, 2 * B, P);
        随机音效(音效_防具攻击);
        if (可击晕(t)) 输出.输出_状态(t, "晕厥", 4);
    }

        private void 发送(Data_单位主属性 t, Data_单位主属性 d, float D, float F, float K, float B, float P) =>
        输出.输出_伤害(t.GameObject, GameObject, D, F, K, d.移动_当前方向, 伤害_属性类型.物理, 伤害_弹药类型.近战, B, P);

    /// <summary>Small defenders without a standing head protection can be knocked senseless.</summary>
    private static bool 可击晕(Data_单位主属性 t) =>
        t.判断_体型 <= 2 && (!t.抗性_防具_头部保护 || t.抗性_防具_生命值 <= 0);

    [不留存消息]
    public override void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (d.IsAlive()) 受击反应(d, 受击力度(d, A, 音效_防具));
    }
}
