using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The helmeted runner: walks like the ordinary enemy while its run charge fills, then gets ready and sprints
/// at ten times its walking speed into the first defender it meets. A small defender is rammed hard, one at
/// least as big as the runner only bumped at half strength. While the helmet stands its bites and rams hit
/// twice as hard and can stun small defenders that have no head protection.
/// </summary>
public class AI_Thoskar : 单位行为
{
    public List<AudioClip> 音效_防具攻击 = new();
    public List<AudioClip> 音效_攻击 = new();
    public List<AudioClip> 音效_断肢 = new();
    public List<AudioClip> 音效_防具 = new();
    public List<AudioClip> 音效_倒地 = new();
    public float 攻击_特殊间隔上限;
    public float 攻击_特殊间隔;
    public GameObject? 物体_断肢_胳膊;
    public GameObject? 物体_断肢_头部;
    public GameObject? 物体_断肢_防具;

    private static readonly string[] 头部槽位 = { "右眼", "右眼珠", "左眼", "左眼珠", "嘴", "头窝", "头发" };

    private bool 头盔在 => Data_主属性!.抗性_防具_生命值 > 0;

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        更新_身体阶段(音效_断肢, 物体_断肢_胳膊, 物体_断肢_头部, 头部槽位);

        // The helmet's stages run whatever name the piece carries.
        float h = d.抗性_防具_生命值, hm = d.抗性_防具_生命值上限;
        if (h > 0.66f * hm) 头盔阶段(d, 1, 0, 1f);
        else if (h > 0.33f * hm) 头盔阶段(d, 2, 1, 0.5f);
        else if (h > 0) 头盔阶段(d, 3, 2, 0.25f);
        else if (d.抗性_防具_生命值状态 != 4)
        {
            设置槽位("橄榄球头盔", -1);
            d.抗性_防具_生命值状态 = 4;
            if (d.状态_初始化)
            {
                随机音效(音效_断肢);
                发射断肢(物体_断肢_防具, d.判断_高度 + d.判断_身高 + 0.5f);
            }
        }
    }

    private void 头盔阶段(Data_单位主属性 d, int stage, int image, float wear)
    {
        if (d.抗性_防具_生命值状态 == stage) return;
        设置槽位("橄榄球头盔", image);
        d.状态_防具损坏修正 = wear;
        d.抗性_防具_生命值状态 = stage;
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        float dt = Time.DeltaTime, k = 游戏速度;

        d.移动_当前方向 = d.移动_前进方向;

        if (d.状态_晕厥 <= 0)
        {
            float step = k * d.状态_攻击动画 * dt * d.状态_全局动画;
            if (d.攻击_间隔上限 > d.攻击_间隔) d.攻击_间隔 += step;
            if (d.动画_当前动画 == "walk" && 攻击_特殊间隔上限 > 攻击_特殊间隔) 攻击_特殊间隔 += step;
        }

        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;

        if (d.状态_晕厥 > 0)
        {
            if (d.动画_当前动画 is not ("death" or "hit" or "bhit")) d.动画_当前动画 = "yj";
        }
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";

        d.移动_当前速度 = 0;

        var target = d.判断_当前目标;
        bool hasTarget = target != null;
        switch (d.动画_当前动画)
        {
            case "stand":
                if (hasTarget) { if (d.攻击_间隔上限 <= d.攻击_间隔) 切换(d, "attack"); }
                else 切换(d, "walk");
                break;
            case "walk":
                if (攻击_特殊间隔上限 <= 攻击_特殊间隔)
                {
                    切换(d, "run_redy");
                    攻击_特殊间隔 = 0;
                }
                // A defender in reach wins over getting ready, in the same frame.
                if (hasTarget) 切换(d, "stand");
                else
                {
                    d.移动_当前速度 = d.移动_移动速度 * d.属性_尺寸 * d.状态_全局动画 * d.状态_移动动画 * dt * k;
                    Transform.Translate(d.移动_当前速度 * d.移动_前进方向, 0);
                }
                break;
            case "run":
                if (!hasTarget)
                {
                    d.移动_当前速度 = d.移动_移动速度 * d.属性_尺寸 * d.状态_全局动画 * d.状态_移动动画 * 10;
                    Transform.Translate(d.移动_当前速度 * d.移动_前进方向 * dt * k, 0);
                }
                else 切换(d, target!.判断_体型 < d.判断_体型 ? "run_attack" : "run_hit");
                break;
            case "attack" or "run_attack" or "run_hit":
                if (d.状态_无法攻击) 切换(d, "stand");
                break;
        }
    }

    public override void 更新_动画更新()
    {
        var d = Data_主属性!;
        float size = d.属性_尺寸;
        Transform.LocalScale = new System.Numerics.Vector3(size * d.移动_当前方向, size, size);
        var arm = d.Data_Arm;
        if (!arm.IsAlive()) return;
        arm.Transform.LocalPosition = new System.Numerics.Vector3(0, d.移动_高度, 0);

        if (d.动画_当前动画 != d.动画_播放动画)
        {
            d.动画_播放动画 = d.动画_当前动画;
            播放状态动画(d.动画_当前动画, 1);
        }

        if (当前动画状态 == null) return;
        float k = 游戏速度;
        switch (d.动画_当前动画)
        {
            case "attack":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_攻击动画 * k * GameRandom.Range(0.8f, 1.2f);
                break;
            case "run":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * k * GameRandom.Range(0.95f, 1.05f);
                break;
            case "hit" or "run_hit" or "bhit" or "yj" or "stand" or "run_redy" or "walk" or "death" or "run_attack":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * k * GameRandom.Range(0.8f, 1.2f);
                break;
        }
    }

    public override void 更新_目标集判断() => 扫描本行();

    public override bool 判断_目标判断(Data_单位主属性 data) => 判断_近战目标(data);

    public override void 响应_事件响应(string type, ArmatureEvent e)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || IsDestroyed) return;
        switch (e.Name)
        {
            case "RUN_REDY_END":
            case "RUN":
                d.动画_当前动画 = "run";
                break;
            case "ATTACK_END":
            case "HIT_END":
            case "RUN_ATTACK_END":
                d.动画_当前动画 = "stand";
                break;
            case "DEATH":
                GameObject.World.Destroy(GameObject);
                break;
            case "DEATH_SOUND":
                随机音效(音效_倒地);
                break;
            case "ATTACK":
                咬(d);
                break;
            case "RUN_ATTACK":
                冲撞(d);
                break;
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
        float D = (d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害;
        float F = r * d.攻击_力度, K = r * d.攻击_击退;
        float B = 破甲(d), P = d.攻击_防具穿透 * d.状态_修正_防具穿透;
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
        float B = 破甲(d), P = d.攻击_防具穿透 * d.状态_修正_防具穿透;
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

    private static float 破甲(Data_单位主属性 d) => (d.攻击_破甲比例 + d.状态_附加_破甲比例) * d.状态_修正_破甲比例;

    private void 发送(Data_单位主属性 t, Data_单位主属性 d, float D, float F, float K, float B, float P) =>
        输出.输出_伤害(t.GameObject, GameObject, D, F, K, d.移动_当前方向, 伤害_属性类型.物理, 伤害_弹药类型.近战, B, P);

    /// <summary>Small defenders without a standing head protection can be knocked senseless.</summary>
    private static bool 可击晕(Data_单位主属性 t) =>
        t.判断_体型 <= 2 && (!t.抗性_防具_头部保护 || t.抗性_防具_生命值 <= 0);

    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        float f = Convert.ToSingle(A[3]);
        if (d.抗性_防具_生命值 > 0)
        {
            f -= d.抗性_防具_力度;
            if ((伤害_属性类型)A[6]! == 伤害_属性类型.物理) 随机音效(音效_防具);
        }
        if (f > d.抗性_力度 && d.动画_当前动画 != "bhit") 切换(d, "hit");
        if (f > 2 * d.抗性_力度) 切换(d, "bhit");
    }
}
