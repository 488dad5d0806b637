using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The enemy that walks behind a newspaper. The newspaper is its armour piece; once it is torn away the
/// reader flies into a rage for good: it walks ten times as fast and bites without waiting, harder and with
/// far more force. It never reacts to hits and is never stunned out of what it is doing.
/// </summary>
public class AI_Ostrel : 单位行为
{
    public List<AudioClip> 音效_攻击 = new();
    public List<AudioClip> 音效_断肢 = new();
    public List<AudioClip> 音效_报纸 = new();
    public List<AudioClip> 音效_倒地 = new();
    public List<AudioClip> 音效_愤怒 = new();
    public bool 状态_愤怒;
    public GameObject? 物体_断肢_胳膊;
    public GameObject? 物体_断肢_头部;
    public GameObject? 物体_断肢_眼镜;
    public GameObject? 物体_报纸;

    private static readonly string[] 头部槽位 = { "右眼", "右眼珠", "左眼", "左眼珠", "嘴", "头窝", "头发", "眼镜" };

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        float H = d.抗性_生命值, M = d.抗性_生命值_上限, C = d.抗性_生命值_尸体;
        float Δ = Time.DeltaTime * 游戏速度;

        // 1. Arm, and the hand that holds the paper with it.
        if (d.抗性_生命值_状态 == 0 && H <= C + (M - C) * 0.5f)
        {
            设置槽位("右胳膊", 1);
            设置槽位("右小胳膊", -1);
            设置槽位("右手", -1);
            设置槽位("报纸右手", -1);
            d.抗性_生命值_状态 = 1;
            if (d.状态_初始化)
            {
                随机音效(音效_断肢);
                发射断肢(物体_断肢_胳膊, d.判断_高度 + d.判断_身高 - 1);
            }
        }

        // 2. A dying body shows the stump every frame, whatever its stage.
        if (H <= C)
        {
            设置槽位("头部", 1);
            foreach (var s in 头部槽位) 设置槽位(s, -1);
        }

        // 3. Head stage; the newspaper goes with the head.
        if (d.抗性_生命值_状态 == 1 && H <= C)
        {
            d.抗性_生命值_状态 = 2;
            d.抗性_防具_生命值 = 0;
            随机音效(音效_断肢);
            if (d.状态_初始化)
            {
                发射断肢(物体_断肢_头部, d.判断_高度 + d.判断_身高);
                发射断肢(物体_断肢_眼镜, d.判断_高度 + d.判断_身高 + 0.2f);
            }
        }

        // 4.
        if (H <= C) d.抗性_生命值 -= C * Δ * 0.25f;
        if (d.抗性_生命值 <= 0) d.动画_当前动画 = "death";

        // 5. Newspaper; losing it comes after the death check, so the outburst wins that one frame.
        if (string.IsNullOrEmpty(d.抗性_防具)) return;
        float h = d.抗性_防具_生命值, hm = d.抗性_防具_生命值上限;
        if (h > 0.66f * hm) 报纸阶段(d, 1, 0, 1f);
        else if (h > 0.33f * hm) 报纸阶段(d, 2, 1, 0.5f);
        else if (h > 0) 报纸阶段(d, 3, 2, 0.25f);
        else if (d.抗性_防具_生命值状态 != 4) 失去报纸(d);
    }

    private void 报纸阶段(Data_单位主属性 d, int stage, int image, float wear)
    {
        if (d.抗性_防具_生命值状态 == stage) return;
        设置槽位("报纸", image);
        d.状态_防具损坏修正 = wear;
        d.抗性_防具_生命值状态 = stage;
    }

    private void 失去报纸(Data_单位主属性 d)
    {
        设置槽位("报纸", -1);
        d.抗性_防具_生命值状态 = 4;
        状态_愤怒 = true;
        d.动画_当前动画 = "fn";
        d.攻击_间隔上限 = 0;
        d.攻击_伤害 *= 1.25f;
        d.攻击_力度 *= 6;
        d.攻击_击退 *= 3;
        if (!d.状态_初始化) return;
        随机音效(音效_报纸);
        if (物体_报纸 == null) return;
        var p = Transform.Position;
        var go = GameObject.World.Instantiate(物体_报纸,
            new Vector3(p.X + d.移动_当前方向 * 0.25f, p.Y + d.移动_高度, p.Z), 0f);
        go.Transform.LocalScale = new Vector3(d.移动_当前方向, 1, 1);
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        float dt = Time.DeltaTime, k = 游戏速度;

        d.移动_当前方向 = d.移动_前进方向;

        // Charges even while stunned: the reader has no stunned state.
        if (d.攻击_间隔上限 > d.攻击_间隔)
            d.攻击_间隔 += k * d.状态_攻击动画 * dt * d.状态_全局动画;

        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;

        d.移动_当前速度 = 0;

        bool hasTarget = d.判断_当前目标 != null;
        bool charged = d.攻击_间隔上限 <= d.攻击_间隔;
        switch (d.动画_当前动画)
        {
            case "stand":
                if (hasTarget) { if (charged) 切换(d, "attack"); }
                else 切换(d, "walk");
                break;
            case "walk":
                if (hasTarget) 切换(d, "stand");
                else
                {
                    d.移动_当前速度 = d.移动_移动速度 * d.属性_尺寸 * d.状态_全局动画 * d.状态_移动动画 * dt * k;
                    Transform.Translate(d.移动_当前速度 * d.移动_前进方向, 0);
                }
                break;
            case "attack":
                if (d.状态_无法攻击) 切换(d, "stand");
                break;
            case "stand_fn":
                if (hasTarget) { if (charged) 切换(d, "attack_fn"); }
                else 切换(d, "walk_fn");
                break;
            case "walk_fn":
                if (hasTarget) 切换(d, "stand_fn");
                else
                {
                    d.移动_当前速度 = d.移动_移动速度 * 10 * d.属性_尺寸 * d.状态_全局动画 * d.状态_移动动画;
                    Transform.Translate(d.移动_当前速度 * d.移动_前进方向 * dt * k, 0);
                }
                break;
            case "attack_fn":
                if (d.状态_无法攻击) 切换(d, "stand_fn");
                break;
        }
    }

    public override void 更新_动画更新()
    {
        var d = Data_主属性!;
        float size = d.属性_尺寸;
        Transform.LocalScale = new Vector3(size * d.移动_当前方向, size, size);
        var arm = d.Data_Arm;
        if (!arm.IsAlive()) return;
        arm.Transform.LocalPosition = new Vector3(0, d.移动_高度, 0);

        if (d.动画_当前动画 != d.动画_播放动画)
        {
            d.动画_播放动画 = d.动画_当前动画;
            播放状态动画(d.动画_当前动画, 1);
        }

        if (当前动画状态 == null) return;
        float k = 游戏速度;
        switch (d.动画_当前动画)
        {
            case "walk_fn" or "fn" or "stand" or "walk" or "stand_fn" or "death":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * k * GameRandom.Range(0.8f, 1.2f);
                break;
            case "attack":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_攻击动画 * k * GameRandom.Range(0.8f, 1.2f);
                break;
            case "attack_fn":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_攻击动画 * k * GameRandom.Range(1.9f, 2f);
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
            case "DEATH":
                GameObject.World.Destroy(GameObject);
                break;
            case "DEATH_SOUND":
                随机音效(音效_倒地);
                break;
            case "FN":
                随机音效(音效_愤怒);
                break;
            case "FN_END":
                d.动画_当前动画 = "stand_fn";
                break;
            case "ATTACK_END":
                d.动画_当前动画 = 状态_愤怒 ? "stand_fn" : "stand";
                break;
            case "ATTACK":
                咬(d);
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
        float r = GameRandom.Range(0.5f, 2f);
        输出.输出_伤害(t.GameObject, GameObject,
            (d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害,
            r * d.攻击_力度, r * d.攻击_击退, d.移动_当前方向,
            伤害_属性类型.物理, 伤害_弹药类型.近战,
            (d.攻击_破甲比例 + d.状态_附加_破甲比例) * d.状态_修正_破甲比例,
            d.攻击_防具穿透 * d.状态_修正_防具穿透);
        随机音效(音效_攻击);
    }

    // No answer to hits of its own: nothing interrupts the reader, its record alone applies the damage.
}
