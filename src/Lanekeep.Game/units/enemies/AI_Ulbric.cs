using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The gardener: walks its row like the ordinary enemy and sheds its arm and head the same way, but never
/// bites. Once a defender comes within half its reach it stops and sprays weed-killer, poisoning every
/// defender within its full reach in front of it. It wears no armour piece.
/// </summary>
public class AI_Ulbric : 单位行为
{
    public List<AudioClip> 音效_攻击 = new();
    public List<AudioClip> 音效_断肢 = new();
    public List<AudioClip> 音效_倒地 = new();
    public GameObject? 物体_断肢_胳膊;
    public GameObject? 物体_断肢_头部;

    /// <summary>How long one spray poisons, in game seconds.</summary>
    public const float 喷洒时间 = 5f;

    private static readonly string[] 头部槽位 = { "右眼", "右眼珠", "左眼", "左眼珠", "嘴", "头窝", "头发", "胡子", "帽子" };

    public override void 更新_生命值更新() => 更新_身体阶段(音效_断肢, 物体_断肢_胳膊, 物体_断肢_头部, 头部槽位);

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        float dt = Time.DeltaTime, k = 游戏速度;

        d.移动_当前方向 = d.移动_前进方向;

        // The pump keeps building pressure while the gardener is dazed.
        if (d.攻击_间隔上限 > d.攻击_间隔)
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
                if (hasTarget) { if (d.攻击_间隔上限 <= d.攻击_间隔) 切换(d, "attack"); }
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
            int variants = d.动画_当前动画 switch
            {
                "walk" => 4,
                "death" or "bhit" or "hit" => 2,
                _ => 1,
            };
            播放状态动画(d.动画_当前动画, variants);
        }

        if (当前动画状态 == null) return;
        float scale = d.状态_全局动画 * 游戏速度 * GameRandom.Range(0.8f, 1.2f);
        switch (d.动画_当前动画)
        {
            case "attack":
                当前动画状态.TimeScale = scale * d.状态_攻击动画;
                break;
            case "stand" or "walk" or "yj" or "hit" or "bhit" or "death":
                当前动画状态.TimeScale = scale * d.状态_移动动画;
                break;
        }
    }

    /// <summary>Takes the first defender in the row that has come within half the reach.</summary>
    public override void 更新_目标集判断()
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.判断_行 == 0) return;
        var row = Manager_游戏管理器.GetManager?.单位集_获取(d.判断_行);
        if (row == null) return;
        foreach (var e in row)
        {
            if (e.IsAlive() && 判断_目标判断_检测(e)) { d.判断_当前目标 = e; return; }
        }
    }

    public bool 判断_目标判断_检测(Data_单位主属性 data) => 在射程内(data, 0.5f);

    /// <summary>Keeps the target and picks whom a spray reaches: the full reach.</summary>
    public override bool 判断_目标判断(Data_单位主属性 data) => 在射程内(data, 1f);

    private bool 在射程内(Data_单位主属性 data, float share)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0) return false;
        if (data.判断_阵营 == d.判断_阵营 || data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_近战) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        float x = Transform.Position.X, dx = data.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? dx < x : dx > x) return false;
        if (边缘距离(x, data) > share * d.攻击_范围 * d.属性_尺寸) return false;
        return data.判断_行 == d.判断_行;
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
                喷洒(d);
                break;
        }
    }

    private void 喷洒(Data_单位主属性 d)
    {
        if (d.抗性_生命值 <= d.抗性_生命值_尸体) return;
        随机音效(音效_攻击);
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        更新_目标集判断();
        if (d.判断_行 == 0) return;
        var row = Manager_游戏管理器.GetManager?.单位集_获取(d.判断_行);
        if (row == null) return;
        // Copy first: a poisoned unit may leave the row during the loop.
        foreach (var e in row.ToArray())
            if (e.IsAlive() && 判断_目标判断(e)) 输出.输出_状态(e, "中毒_除草剂", 喷洒时间);
    }

    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        float f = Convert.ToSingle(A[3]);
        if (f > d.抗性_力度 && d.动画_当前动画 != "bhit") 切换(d, "hit");
        if (f > 2 * d.抗性_力度) 切换(d, "bhit");
    }
}
