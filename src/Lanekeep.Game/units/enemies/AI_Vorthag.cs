using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The giant: a slow, heavy walker that only advances between the lift and the plant of each stride, and
/// whose steps, strikes, roar and fall shake the camera. Its strike splashes up to four more defenders in
/// front of it at half strength. The first time it drops to half health it roars once: defenders near it in
/// its own and the neighbouring rows are pushed and the smaller ones stunned, then it rages for a while.
/// Its arm stays on: only the head drops, when it dies.
/// </summary>
public class AI_Vorthag : 人形行为
{
    [ContentField("Roar sounds; one plays per roar.")] public List<AudioClip> 音效_吼叫 = new();
    [ContentField("Footstep sounds; one plays per step event.")] public List<AudioClip> 音效_脚步 = new();
    [ContentField("The roar has fired; a giant roars once, at half health.")] public bool 技能_使用技能;
    [ContentField("Step factor on the walking speed: 0 between steps (\"WALK0\"), 1 during a step (\"WALK1\").", Unit = "×", Min = 0, Max = 1)] public float 速度_速度倍率;

    public const int 溅射上限 = 4;
    public const float 吼叫晕厥时间 = 5;
    public const float 狂暴时间 = 6;

    private static readonly string[] 全部脸槽位 = { "头部", "右眼", "右眼珠", "左眼", "左眼珠", "眉毛", "嘴" };

    private static void 震动(float a) => Manager_镜头管理器.GetMannger?.震动(a);

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        float h = d.抗性_生命值, H = d.抗性_生命值_上限;

        if (h > 0.66f * H)
        {
            if (d.抗性_生命值_状态 != 1)
            {
                foreach (var s in new[] { "头部", "右眼", "左眼", "嘴" }) 设置槽位(s, 0);
                d.抗性_生命值_状态 = 1;
            }
        }
        else if (h > 0.33f * H)
        {
            if (d.抗性_生命值_状态 != 2)
            {
                设置槽位("头部", 1);
                设置槽位("右眼", 1);
                d.抗性_生命值_状态 = 2;
            }
        }
        else if (h > 0)
        {
            if (d.抗性_生命值_状态 != 3)
            {
                foreach (var s in new[] { "头部", "右眼", "左眼", "嘴" }) 设置槽位(s, 1);
                设置槽位("左眼珠", -1);
                d.抗性_生命值_状态 = 3;
            }
        }
        else
        {
            // Every frame, so a hit during the fall cannot leave the body standing.
            d.动画_当前动画 = "death";
            foreach (var s in 全部脸槽位) 设置槽位(s, -1);
            if (d.抗性_生命值_状态 != 4)
            {
                d.抗性_生命值_状态 = 4;
                if (d.状态_初始化) 发射断肢(物体_断肢_头部, d.判断_高度 + d.判断_身高);
            }
        }
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        var state = 更新_行走状态(速度倍率: 速度_速度倍率);
        // The roar waits until the giant stands or walks: a stun or a running strike delays it.
        if (state is "stand" or "walk" && d.抗性_生命值 <= 0.5f * d.抗性_生命值_上限 && !技能_使用技能) 切换(d, "spell");
    }

    /// <summary>Splash: in front, within one and a half reaches, low units included, never the main target.</summary>
    public bool 判断_目标判断_范围(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        return 可被波及(data) && !ReferenceEquals(data, d.判断_当前目标) && 在前方射程内(data, 1.5f);
    }

    /// <summary>Roar: within five sizes either side, in this row or a neighbouring one.</summary>
    public bool 判断_目标判断_技能(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (!可被波及(data)) return false;
        if (边缘距离(Transform.Position.X, data) > 5 * d.属性_尺寸) return false;
        return Math.Abs(data.判断_行 - d.判断_行) < 2;
    }

    /// <summary>Alive, of another faction, detectable, and not burrowed, flying or without a body.</summary>
    private bool 可被波及(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0 || data.判断_阵营 == d.判断_阵营) return false;
        if (data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_近战) return false;
        return data.判断_碰撞类型 is 单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.伏地 or 单位_碰撞类型.低空;
    }

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "ATTACK":
                if (d.抗性_生命值 > d.抗性_生命值_尸体) 砸(d);
                return true;
            case "SPELL":
                if (d.抗性_生命值 > d.抗性_生命值_尸体) 吼叫(d);
                return true;
            case "SPELL_END":
                d.动画_当前动画 = "stand";
                d.状态_巨人狂暴 = 狂暴时间;
                return true;
            case "ATTACK_END":
                d.动画_当前动画 = "stand";
                d.状态_巨人狂暴 = 0;
                return true;
            case "WALK0":
                随机音效(音效_脚步);
                震动(0.075f);
                速度_速度倍率 = 0;
                return true;
            case "WALK1":
                速度_速度倍率 = 1;
                return true;
            case "DEATH_SOUND":
                base.响应_单位事件(d, name);
                震动(0.2f);
                return true;
            default:
                return false;
        }
    }

    private void 砸(Data_单位主属性 d)
    {
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        更新_目标集判断();
        随机音效(音效_攻击);
        震动(0.2f);

        float damage = 攻击伤害(d), breakRatio = 破甲比例(d), penetration = 防具穿透(d);
        var t = d.判断_当前目标;
        if (t.IsAlive())
        {
            float r = GameRandom.Range(0.75f, 1.5f);
            输出.输出_伤害(t.GameObject, GameObject, damage, r * d.攻击_力度, r * d.攻击_击退, d.移动_当前方向,
                伤害_属性类型.物理, 伤害_弹药类型.近战, breakRatio, penetration);
        }

        var row = Manager_游戏管理器.GetManager?.单位集_获取(d.判断_行);
        if (row == null) return;
        int hits = 0;
        foreach (var u in row.ToArray())
        {
            if (!u.IsAlive() || !判断_目标判断_范围(u)) continue;
            输出.输出_伤害(u.GameObject, GameObject, 0.5f * damage, 0.5f * d.攻击_力度, 0.5f * d.攻击_击退, d.移动_当前方向,
                伤害_属性类型.物理, 伤害_弹药类型.近战, breakRatio, penetration);
            if (++hits >= 溅射上限) break;
        }
    }

    private void 吼叫(Data_单位主属性 d)
    {
        随机音效(音效_吼叫);
        震动(0.2f);
        技能_使用技能 = true;

        var gm = Manager_游戏管理器.GetManager;
        if (gm == null) return;
        var all = new List<Data_单位主属性>();
        foreach (int r in new[] { d.判断_行, d.判断_行 + 1, d.判断_行 - 1 })
        {
            var list = gm.单位集_获取(r);
            if (list != null) all.AddRange(list);
        }
        foreach (var u in all)
        {
            if (!u.IsAlive() || !判断_目标判断_技能(u)) continue;
            输出.输出_伤害(u.GameObject, GameObject, 0, 0.5f * d.攻击_力度, d.攻击_击退, d.移动_当前方向,
                伤害_属性类型.物理, 伤害_弹药类型.技能, 0, 0);
            if (u.判断_体型 < d.判断_体型) 输出.输出_状态(u, "晕厥", 吼叫晕厥时间);
        }
    }
}
