using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The producer flower: its skill charge fills over game time and, when full, its skill animation throws a
/// sunshine worth 25 that lands at its feet and counts itself. It also strikes enemies in its short reach.
/// </summary>
public sealed class AI_Merrowin : 单位行为
{
    public const int 阳光值 = 25;
    public const float 阳光抛出高度 = 0.8f;
    public const float 阳光抛出速度 = 6;
    public const float 阳光水平速度 = 3;

    public List<AudioClip> 音效_攻击 = new();
    public List<AudioClip> 音效_技能 = new();
    public float 技能_间隔上限;
    public float 技能_间隔;
    public GameObject? 物体_阳光;

    protected override string 初始动画 => 花的初始动画(Data_主属性);

    /// <summary>A freshly planted flower plays its planting animation first, except in the sandbox or when copied ready-made.</summary>
    internal static string 花的初始动画(Data_单位主属性? d) =>
        d is { 状态_初始化: true } || 战场界面.当前 is { 沙盒_沙盒模式: true } ? "stand" : "redy";

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        if (d.抗性_生命值 <= 0) d.动画_当前动画 = "death";
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        float step = 游戏速度 * Time.DeltaTime * d.状态_全局动画 * d.状态_攻击动画;
        d.移动_当前方向 = d.移动_前进方向;
        if (d.攻击_间隔上限 > d.攻击_间隔) d.攻击_间隔 += step;
        if (技能_间隔上限 > 技能_间隔) 技能_间隔 += step;
        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;

        switch (d.动画_当前动画)
        {
            case "stand":
                if (技能_间隔上限 <= 技能_间隔) 进入(d, "spell");
                // A strike that is ready wins; production waits for the next return to "stand".
                if (d.判断_当前目标 != null && d.攻击_间隔上限 <= d.攻击_间隔) 进入(d, "attack");
                break;
            case "attack":
                if (d.状态_无法攻击) 进入(d, "stand");
                break;
        }
    }


    public override void 更新_动画更新()
    {
        var d = Data_主属性!;
        float size = d.属性_尺寸;
        Transform.LocalScale = new Vector3(size * d.移动_当前方向, size, size);
        var arm = d.Data_Arm;
        if (arm.IsAlive()) arm.Transform.LocalPosition = new Vector3(0, d.移动_高度, 0);

        if (d.状态_晕厥 > 0)
        {
            if (d.动画_当前动画 is not ("death" or "hit" or "bhit")) d.动画_当前动画 = "yj";
        }
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";

        if (d.动画_当前动画 != d.动画_播放动画)
        {
            d.动画_播放动画 = d.动画_当前动画;
            播放状态动画(d.动画_当前动画, d.动画_当前动画 == "hit" ? 3 : 1);
        }

        if (当前动画状态 == null) return;
        float k = 游戏速度;
        float r = GameRandom.Range(0.8f, 1.2f);
        switch (d.动画_播放动画)
        {
            case "stand" or "redy" or "hit" or "bhit" or "yj" or "death":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * k * r;
                break;
            case "attack" or "spell":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_攻击动画 * k * r;
                break;
        }
    }

    public override void 更新_目标集判断() => 扫描本行();

    public override bool 判断_目标判断(Data_单位主属性 c)
    {
        var d = Data_主属性!;
        if (c.抗性_生命值 <= 0) return false;
        if (c.判断_阵营 == d.判断_阵营 || c.无法检测_真实 || c.无法检测_隐形 || c.无法检测_近战) return false;
        if (c.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        float x = Transform.Position.X, cx = c.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? cx < x : cx > x) return false;
        float edge = 边缘距离(x, c);
        if (edge > d.攻击_范围 * d.属性_尺寸) return false;
        if (c.判断_行 != d.判断_行) return false;
        var cur = d.判断_当前目标;
        if (!cur.IsAlive() || ReferenceEquals(cur, c)) return true;
        return edge < 边缘距离(x, cur);
    }

    public override void 响应_事件响应(string type, ArmatureEvent e)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || IsDestroyed) return;
        switch (e.Name)
        {
            case "ATTACK":
                打击(d);
                break;
            case "SPELL":
                生产阳光(d);
                break;
            case "SPELL_END" or "ATTACK_END" or "HIT_END" or "REDY_END":
                d.动画_当前动画 = "stand";
                d.动画_播放动画 = "";
                break;
            case "DEATH":
                GameObject.World.Destroy(GameObject);
                break;
        }
    }

    private void 打击(Data_单位主属性 d)
    {
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        更新_目标集判断();
        var t = d.判断_当前目标;
        if (!t.IsAlive()) return;
        float q = GameRandom.Range(0.5f, 3f);
        输出.输出_伤害(t.GameObject, GameObject,
            (d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害,
            q * d.攻击_力度, q * d.攻击_击退, d.移动_当前方向,
            伤害_属性类型.物理, 伤害_弹药类型.近战,
            (d.攻击_破甲比例 + d.状态_附加_破甲比例) * d.状态_修正_破甲比例,
            d.攻击_防具穿透 * d.状态_修正_防具穿透);
        随机音效(音效_攻击);
    }

    /// <summary>Throws a sunshine up from the flower's head; it lands back at the flower's own height.</summary>
    private void 生产阳光(Data_单位主属性 d)
    {
        技能_间隔 = 0;
        随机音效(音效_技能);
        if (物体_阳光 == null) return;
        var pos = Transform.Position;
        var go = GameObject.World.Instantiate(物体_阳光, pos + new Vector3(0, 阳光抛出高度, 0), 0f);
        var sun = go.GetComponent<Data_阳光>();
        if (sun != null)
        {
            sun.属性_阳光类型 = 类型_阳光类型.生产;
            sun.属性_阳光值 = 阳光值;
            sun.速度_Y速度 = 阳光抛出速度;
            sun.速度_X速度 = GameRandom.Range(-阳光水平速度, 阳光水平速度);
            sun.位置_Y落点 = pos.Y;
        }
        float size = d.属性_尺寸;
        go.Transform.LocalScale = new Vector3(size, size, size);
    }

    public void 事件响应_伤害(object?[] A) => 花的受击(Data_主属性, A);

    /// <summary>A strong enough push plays a hit; twice the resistance plays the big hit. The armour piece soaks some.</summary>
    internal static void 花的受击(Data_单位主属性? d, object?[] A)
    {
        if (!d.IsAlive()) return;
        float f = Convert.ToSingle(A[3]);
        if (d.抗性_防具_生命值 > 0) f -= d.抗性_防具_力度;
        if (f > d.抗性_力度 && d.动画_当前动画 != "bhit") 受击切换(d, "hit");
        if (f > 2 * d.抗性_力度) 受击切换(d, "bhit");

        static void 受击切换(Data_单位主属性 d, string state)
        {
            d.动画_当前动画 = state;
            d.动画_播放动画 = "";
        }
    }
}
