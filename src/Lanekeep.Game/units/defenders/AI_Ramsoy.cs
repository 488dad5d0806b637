using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The buried mine: arms itself after its delay (it comes out of the ground), waits for an enemy to step up
/// to it and explodes, hitting its own row hard close by and stunning a wider area over three rows. It also
/// explodes, armed or not, when its health runs out.
/// </summary>
public sealed class AI_Ramsoy : 单位行为
{
    [ContentField("Explosion sounds; one plays per explosion.")] public List<AudioClip> 音效_攻击 = new();
    [ContentField("Emerging sounds; carried per template, no step plays them.")] public List<AudioClip> 音效_出土 = new();
    [ContentField("Armed: the emerging animation has ended and the mine can go off.")] public bool 状态_出土状态;
    [ContentField("Template of the explosion effect copied where the mine goes off.")] public GameObject? 物体_爆炸;

    public const float 外圈伤害比例 = 0.15f;
    public const float 晕厥时间 = 4f;

    // The health step and the blow-up frame event may both ask in one frame; the object only goes at its end.
    private bool _已爆炸;

    protected override string 初始动画 => 种植初始动画("redy", "stand_redy");

    public override void 更新_生命值更新()
    {
        if (Data_主属性!.抗性_生命值 <= 0) 爆炸();
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        if (_已爆炸) return;
        float k = 游戏速度, dt = Time.DeltaTime;
        d.移动_当前方向 = d.移动_前进方向;

        if (!状态_出土状态)
        {
            if (d.攻击_间隔上限 > d.攻击_间隔) d.攻击_间隔 += k * dt * d.状态_全局动画 * d.状态_攻击动画;
            if (d.攻击_间隔上限 <= d.攻击_间隔) d.动画_当前动画 = "ct";
        }

        var t = d.判断_当前目标;
        if (!t.IsAlive())
        {
            d.判断_当前目标 = null;
            if (状态_出土状态 && d.动画_当前动画 != "attack") d.动画_当前动画 = "stand";
        }
        else if (判断_目标判断(t))
        {
            if (状态_出土状态 && d.动画_当前动画 != "attack") d.动画_当前动画 = "stand_attack";
        }
        else d.判断_当前目标 = null;

        t = d.判断_当前目标;
        if (d.动画_当前动画 == "stand_attack" && t.IsAlive())
        {
            float dist = Vector2.Distance(new Vector2(Transform.Position.X, Transform.Position.Y),
                new Vector2(t.Transform.Position.X, t.Transform.Position.Y)) - t.判断_碰撞范围 * t.属性_尺寸;
            if (dist < 0.5f * d.属性_尺寸)
            {
                d.动画_当前动画 = "attack";
                d.动画_播放动画 = "";
            }
        }
    }

    protected override 节奏 动画节奏(string state) =>
        state is "stand_redy" or "stand_attack" or "ct" ? 节奏.移动 : base.动画节奏(state);

    public override void 更新_目标集判断() => 扫描本行();

    /// <summary>What sets the mine off: a living enemy on the ground in its row, in reach and not far behind it.</summary>
    public override bool 判断_目标判断(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= data.抗性_生命值_尸体) return false;
        if (!可炸(data)) return false;
        float x = Transform.Position.X, dx = data.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? dx < x - 1 : dx > x + 1) return false;
        float edge = 边缘距离(x, data);
        if (edge > d.攻击_范围 * d.属性_尺寸 || data.判断_行 != d.判断_行) return false;
        var cur = d.判断_当前目标;
        if (!cur.IsAlive() || ReferenceEquals(cur, data)) return true;
        return edge < 边缘距离(x, cur);
    }

    /// <summary>Inner blast: the mine's own row, within 1.5 sizes, on either side.</summary>
    public bool 判断_目标判断_范围(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        return data.抗性_生命值 > 0 && 可炸(data) &&
               边缘距离(Transform.Position.X, data) <= 1.5f * d.属性_尺寸 && data.判断_行 == d.判断_行;
    }

    /// <summary>Outer blast: within 2 sizes, in the mine's row or a neighbouring one.</summary>
    public bool 判断_目标判断_大范围(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        return data.抗性_生命值 > 0 && 可炸(data) &&
               边缘距离(Transform.Position.X, data) <= 2f * d.属性_尺寸 && Math.Abs(data.判断_行 - d.判断_行) < 2;
    }

    private bool 可炸(Data_单位主属性 data) => 可攻击(data, 远程: false);

    public void 爆炸()
    {
        var d = Data_主属性;
        if (_已爆炸 || !d.IsAlive()) return;
        _已爆炸 = true;
        随机音效(音效_攻击);

        var gm = Manager_游戏管理器.GetManager;
        var seen = new HashSet<Data_单位主属性>();
        if (gm.IsAlive())
        {
            float damage = 攻击伤害(d), breakRatio = 破甲比例(d), penetration = 防具穿透(d);
            foreach (int row in new[] { d.判断_行, d.判断_行 + 1, d.判断_行 - 1 })
            {
                var list = gm.单位集_获取(row);
                if (list == null) continue;
                // Snapshot: a hit may spawn or move things while the blast goes round.
                foreach (var u in list.ToArray())
                {
                    // A unit listed twice is still blown up once.
                    if (!u.IsAlive() || !seen.Add(u)) continue;
                    if (判断_目标判断_范围(u))
                    {
                        float r = GameRandom.Range(0.5f, 3f);
                        输出.输出_伤害(u.GameObject, GameObject, damage, r * d.攻击_力度, r * d.攻击_击退, d.移动_当前方向,
                            伤害_属性类型.物理, 伤害_弹药类型.爆炸, breakRatio, penetration);
                    }
                    if (u.IsAlive() && 判断_目标判断_大范围(u))
                    {
                        float r = GameRandom.Range(0.5f, 3f);
                        输出.输出_伤害(u.GameObject, GameObject, 外圈伤害比例 * damage, r * d.攻击_力度, r * d.攻击_击退, d.移动_当前方向,
                            伤害_属性类型.物理, 伤害_弹药类型.爆炸, 0, 0);
                        输出.输出_状态(u, "晕厥", 晕厥时间);
                    }
                }
            }
        }

        if (物体_爆炸 != null) GameObject.World.Instantiate(物体_爆炸, Transform.Position, 0f);
        GameObject.World.Destroy(GameObject);
    }

    /// <summary>Once blown up the mine answers nothing; it has no death of its own to play.</summary>
    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        if (_已爆炸) return true;
        switch (name)
        {
            case "REDY_END":
                切换(d, "stand_redy");
                break;
            case "CT_END":
                切换(d, "stand");
                状态_出土状态 = true;
                break;
            case "ATTACK":
                爆炸();
                break;
        }
        return true;
    }
}
