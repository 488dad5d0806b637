using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The giant: a slow, heavy walker that only advances between the lift and the plant of each stride, and
/// whose steps, strikes, roar and fall shake the camera. Its strike splashes up to four more defenders in
/// front of it at half strength. The first time it drops to half health it roars once: defenders near it in
/// its own and the neighbouring rows are pushed and the smaller ones stunned, then it rages for a while.
/// </summary>
public class AI_Vorthag : 单位行为
{
    public List<AudioClip> 音效_攻击 = new();
    public List<AudioClip> 音效_断肢 = new();
    public List<AudioClip> 音效_吼叫 = new();
    public List<AudioClip> 音效_脚步 = new();
    public List<AudioClip> 音效_倒地 = new();
    public bool 技能_使用技能;
    public float 速度_速度倍率;
    public GameObject? 物体_断肢_头部;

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
        float dt = Time.DeltaTime, k = 游戏速度;

        d.移动_当前方向 = d.移动_前进方向;

        if (d.状态_晕厥 <= 0 && d.攻击_间隔上限 > d.攻击_间隔)
            d.攻击_间隔 += k * dt * d.状态_全局动画 * d.状态_攻击动画;

        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;

        if (d.状态_晕厥 > 0)
        {
            if (d.动画_当前动画 is not ("death" or "hit" or "bhit")) d.动画_当前动画 = "yj";
        }
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";

        d.移动_当前速度 = 0;

        bool hasTarget = d.判断_当前目标 != null;
        switch (d.动画_当前动画)
        {
            case "stand":
                if (!hasTarget) 切换(d, "walk");
                else if (d.攻击_间隔上限 <= d.攻击_间隔) 切换(d, "attack");
                break;
            case "walk":
                if (hasTarget) 切换(d, "stand");
                else
                {
                    d.移动_当前速度 = d.移动_移动速度 * d.属性_尺寸 * d.状态_全局动画 * d.状态_移动动画 * 速度_速度倍率 * dt * k;
                    Transform.Translate(d.移动_当前速度 * d.移动_前进方向, 0);
                }
                break;
            case "attack":
                if (d.状态_无法攻击) 切换(d, "stand");
                return;
            default:
                return;
        }

        // The roar waits until the giant stands or walks: a stun or a running strike delays it.
        if (d.抗性_生命值 <= 0.5f * d.抗性_生命值_上限 && !技能_使用技能) 切换(d, "spell");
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
        float scale = d.状态_全局动画 * 游戏速度 * GameRandom.Range(0.8f, 1.2f);
        switch (d.动画_当前动画)
        {
            case "attack" or "spell":
                当前动画状态.TimeScale = scale * d.状态_攻击动画;
                break;
            case "stand" or "walk" or "yj" or "hit" or "bhit" or "death":
                当前动画状态.TimeScale = scale * d.状态_移动动画;
                break;
        }
    }

    public override void 更新_目标集判断() => 扫描本行();

    public override bool 判断_目标判断(Data_单位主属性 data) => 判断_近战目标(data);

    /// <summary>Splash: in front, within one and a half reaches, low units included, never the main target.</summary>
    public bool 判断_目标判断_范围(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (!可被波及(data) || ReferenceEquals(data, d.判断_当前目标)) return false;
        float x = Transform.Position.X, dx = data.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? dx < x : dx > x) return false;
        if (边缘距离(x, data) > 1.5f * d.攻击_范围 * d.属性_尺寸) return false;
        return data.判断_行 == d.判断_行;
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

    public override void 响应_事件响应(string type, ArmatureEvent e)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || IsDestroyed) return;
        switch (e.Name)
        {
            case "ATTACK":
                if (d.抗性_生命值 > d.抗性_生命值_尸体) 砸(d);
                break;
            case "SPELL":
                if (d.抗性_生命值 > d.抗性_生命值_尸体) 吼叫(d);
                break;
            case "SPELL_END":
                d.动画_当前动画 = "stand";
                d.状态_巨人狂暴 = 狂暴时间;
                break;
            case "ATTACK_END":
                d.动画_当前动画 = "stand";
                d.状态_巨人狂暴 = 0;
                break;
            case "HIT_END":
                d.动画_当前动画 = "stand";
                break;
            case "WALK0":
                随机音效(音效_脚步);
                震动(0.075f);
                速度_速度倍率 = 0;
                break;
            case "WALK1":
                速度_速度倍率 = 1;
                break;
            case "DEATH_SOUND":
                随机音效(音效_倒地);
                震动(0.2f);
                break;
            case "DEATH":
                GameObject.World.Destroy(GameObject);
                break;
        }
    }

    private void 砸(Data_单位主属性 d)
    {
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        更新_目标集判断();
        随机音效(音效_攻击);
        震动(0.2f);

        float damage = (d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害;
        float breakRatio = (d.攻击_破甲比例 + d.状态_附加_破甲比例) * d.状态_修正_破甲比例;
        float penetration = d.攻击_防具穿透 * d.状态_修正_防具穿透;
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

    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        float x = Convert.ToSingle(A[3]);
        if (x > d.抗性_力度 && d.动画_当前动画 != "bhit") 切换(d, "hit");
        if (x > 2 * d.抗性_力度) 切换(d, "bhit");
    }
}
