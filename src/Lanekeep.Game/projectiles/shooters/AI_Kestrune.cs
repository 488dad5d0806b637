using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The shoot gunner: looks over its row for the most heavily armoured enemy in reach and fires a fast shell
/// tied to it, so the shell punches through the rabble in front to reach the armour behind. No levels; an
/// idle fidget now and then.
/// </summary>
public class AI_Kestrune : 单位行为
{
    public List<AudioClip> 音效_攻击 = new();
    public GameObject? 物体_子弹;

    public const float 子弹速度 = 16f;
    public const float 子弹高度 = 0.9f;
    public const float 枪口距离 = 0.75f;
    /// <summary>One "STAND" in this many turns into the idle fidget.</summary>
    public const int 闲置机会 = 10;

    private bool _刚种下;

    protected override void Start()
    {
        var d = Data_主属性;
        _刚种下 = d.IsAlive() && !d.状态_初始化 && !战斗界面.沙盒模式;
        base.Start();
    }

    protected override string 初始动画 => _刚种下 ? "redy" : "stand";

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        if (d.抗性_生命值 <= 0) d.动画_当前动画 = "death";
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        float dt = Time.DeltaTime, k = 游戏速度;

        d.移动_当前方向 = d.移动_前进方向;

        if (d.状态_晕厥 > 0)
        {
            if (d.动画_当前动画 is not ("death" or "hit" or "bhit")) d.动画_当前动画 = "yj";
        }
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";

        // Charging goes on through a stun: a stunned gunner fires at once when it wakes.
        if (d.攻击_间隔上限 > d.攻击_间隔)
            d.攻击_间隔 += k * d.状态_攻击动画 * dt * d.状态_全局动画;

        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;

        switch (d.动画_当前动画)
        {
            case "stand":
            case "stand_r":
                if (d.判断_当前目标 != null && d.攻击_间隔上限 <= d.攻击_间隔) 切换(d, "attack");
                break;
            case "attack":
                if (d.状态_无法攻击) 切换(d, "stand");
                break;
        }
    }

    /// <summary>Sets the wanted state and forgets the playing one, so the animation restarts even on the same name.</summary>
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
            播放状态动画(d.动画_当前动画, 变体数(d.动画_当前动画));
        }

        if (当前动画状态 == null) return;
        float factor;
        switch (d.动画_播放动画)
        {
            case "attack": factor = d.状态_攻击动画; break;
            case "stand" or "stand_r" or "redy" or "hit" or "bhit" or "yj" or "death": factor = d.状态_移动动画; break;
            default: return;
        }
        当前动画状态.TimeScale = d.状态_全局动画 * factor * 游戏速度 * GameRandom.Range(0.8f, 1.2f);
    }

    /// <summary>Two shots (attack0, attack1) and two flinches (hit0, hit1); one animation for every other state.</summary>
    protected static int 变体数(string state) => state is "attack" or "hit" ? 2 : 1;

    /// <summary>Only while charged, over the whole row: the test keeps the most armoured, then the nearest.</summary>
    public override void 更新_目标集判断()
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.攻击_间隔上限 > d.攻击_间隔) return;
        扫描本行();
    }

    /// <summary>Armour that a shell has to get through: the body's own, and the armour piece's while it holds.</summary>
    public static float 护甲值(Data_单位主属性 u) => u.抗性_护甲 + (u.抗性_防具_生命值 > 0 ? u.抗性_防具_护甲 : 0);

    public override bool 判断_目标判断(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0) return false;
        if (data.判断_阵营 == d.判断_阵营 || data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_远程) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低空)) return false;
        float x = Transform.Position.X, dx = data.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? dx < x : dx > x) return false;
        float edge = 边缘距离(x, data);
        if (edge > d.攻击_范围 * d.属性_尺寸) return false;
        if (data.判断_行 != d.判断_行) return false;

        var cur = d.判断_当前目标;
        if (!cur.IsAlive() || ReferenceEquals(cur, data)) return true;
        float a = 护甲值(data), b = 护甲值(cur);
        if (a != b) return a > b;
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
            case "REDY_END":
            case "HIT_END":
            case "ATTACK_END":
                d.动画_当前动画 = "stand";
                break;
            // The fidget answers only its own states: a hit or a shot chosen in between keeps its place.
            case "STAND":
                if (d.动画_当前动画 == "stand" && GameRandom.Range(0, 闲置机会) == 1) d.动画_当前动画 = "stand_r";
                break;
            case "STAND_R":
                if (d.动画_当前动画 == "stand_r") d.动画_当前动画 = "stand";
                break;
            case "ATTACK":
                发射(d);
                break;
        }
    }

    /// <summary>The shot: the shell takes the current target along, or flies free when the target was lost.</summary>
    private void 发射(Data_单位主属性 d)
    {
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        随机音效(音效_攻击);
        if (物体_子弹 == null) return;
        var go = GameObject.World.Instantiate(物体_子弹, Transform.Position + new Vector3(d.移动_当前方向 * 枪口距离, 0, 0), 0f);
        var shell = go.GetComponent<Data_子弹主属性>();
        if (shell == null) return;
        shell.判断_阵营 = d.判断_阵营;
        输出.输出_阵营_子弹(shell, shell.判断_阵营);
        shell.判断_当前目标 = d.判断_当前目标.IsAlive() ? d.判断_当前目标 : null;
        shell.发射_填充(d, GameRandom.Range(0.75f, 1.5f));
        shell.发射_运动(new Vector2(d.移动_当前方向, 0), 子弹速度, 子弹高度, d.移动_当前方向);
    }

    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        float f = Convert.ToSingle(A[3]);
        if (d.抗性_防具_生命值 > 0) f -= d.抗性_防具_力度;
        if (f > d.抗性_力度 && d.动画_当前动画 != "bhit") 切换(d, "hit");
        if (f > 2 * d.抗性_力度) 切换(d, "bhit");
    }
}
