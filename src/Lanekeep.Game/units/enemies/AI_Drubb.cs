using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The ordinary enemy: walks along its row, stops at the nearest defender in reach and bites it, loses an
/// arm and then its head as it weakens, drops its armour piece ("路障" or "铁桶") when that is used up, and
/// collapses. Serves the plain, roadblock and bucket templates alike.
/// </summary>
public class AI_Drubb : 单位行为
{
    public List<AudioClip> 音效_攻击 = new();
    public List<AudioClip> 音效_断肢 = new();
    public List<AudioClip> 音效_防具 = new();
    public List<AudioClip> 音效_倒地 = new();
    public GameObject? 物体_断肢_胳膊;
    public GameObject? 物体_断肢_头部;
    public GameObject? 物体_断肢_防具;

    private static readonly string[] 头部槽位 = { "右眼", "右眼珠", "左眼", "左眼珠", "嘴", "头窝", "头发" };

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        更新_身体阶段(音效_断肢, 物体_断肢_胳膊, 物体_断肢_头部, 头部槽位);

        // 5. Armour piece.
        int first = d.抗性_防具 switch { "路障" => 0, "铁桶" => 3, _ => -1 };
        if (first < 0) return;
        float h = d.抗性_防具_生命值, hm = d.抗性_防具_生命值上限;
        if (h > 0.66f * hm) 防具阶段(d, 1, first, 1f);
        else if (h > 0.33f * hm) 防具阶段(d, 2, first + 1, 0.5f);
        else if (h > 0) 防具阶段(d, 3, first + 2, 0.25f);
        else if (d.抗性_防具_生命值状态 != 4)
        {
            设置槽位("防具", -1);
            d.抗性_防具_生命值状态 = 4;
            if (d.状态_初始化)
            {
                随机音效(音效_断肢);
                发射断肢(物体_断肢_防具, d.判断_高度 + d.判断_身高 + 0.5f);
            }
        }
    }

    private void 防具阶段(Data_单位主属性 d, int stage, int image, float wear)
    {
        if (d.抗性_防具_生命值状态 == stage) return;
        设置槽位("防具", image);
        d.状态_防具损坏修正 = wear;
        d.抗性_防具_生命值状态 = stage;
    }

    public override void 更新_状态更新() => 更新_行走状态();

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
            int variants = d.动画_当前动画 switch
            {
                "walk" => 5,
                "attack" => 4,
                "death" or "bhit" or "hit" => 3,
                _ => 1,
            };
            播放状态动画(d.动画_当前动画, variants);
        }

        if (当前动画状态 == null) return;
        float k = 游戏速度;
        float r = GameRandom.Range(0.8f, 1.2f);
        switch (d.动画_当前动画)
        {
            case "hit" or "bhit" or "yj" or "stand" or "walk" or "death":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * k * r;
                break;
            case "attack":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_攻击动画 * k * r;
                break;
        }
    }

    public override void 更新_目标集判断() => 扫描本行();

    public override bool 判断_目标判断(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0) return false;
        if (data.判断_阵营 == d.判断_阵营 || data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_近战) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        float x = Transform.Position.X, dx = data.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? dx < x : dx > x) return false;
        float edge = 边缘距离(x, data);
        if (edge > d.攻击_范围 * d.属性_尺寸) return false;
        if (data.判断_行 != d.判断_行) return false;
        var cur = d.判断_当前目标;
        if (!cur.IsAlive() || ReferenceEquals(cur, data)) return true;
        return edge < 边缘距离(x, cur);
    }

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
            case "HIT_END":
            case "ATTACK_END":
                d.动画_当前动画 = "stand";
                break;
            case "ATTACK":
                咬(d);
                break;
            case "ATTACK_T":
                硬咬(d);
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
        float r = GameRandom.Range(0.5f, 3f);
        输出.输出_伤害(t.GameObject, GameObject,
            (d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害,
            r * d.攻击_力度, r * d.攻击_击退, d.移动_当前方向,
            伤害_属性类型.物理, 伤害_弹药类型.近战,
            (d.攻击_破甲比例 + d.状态_附加_破甲比例) * d.状态_修正_破甲比例,
            d.攻击_防具穿透 * d.状态_修正_防具穿透);
        随机音效(音效_攻击);
    }

    /// <summary>Biting into hard armour without one's own armour piece may stun the biter.</summary>
    private void 硬咬(Data_单位主属性 d)
    {
        var t = d.判断_当前目标;
        if (!t.IsAlive() || d.抗性_防具_生命值 > 0) return;
        float a = t.抗性_防具_生命值 > 0 ? t.抗性_防具_护甲 : 0;
        if (a + t.抗性_护甲 >= 10 && GameRandom.Range(0f, 100f) <= 25) 输出.输出_状态(d, "晕厥", 4);
    }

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
