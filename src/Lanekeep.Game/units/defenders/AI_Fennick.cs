using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The sapling: grows in two stages on a growth timer that the record's growth speed scales (watering doubles
/// it), shows its branches and then its crown, and once full-grown drops a chlorophyll worth 25 every time its
/// drop charge fills. A growing animation is never cut short by a hit. It never attacks.
/// </summary>
public sealed class AI_Fennick : 单位行为
{
    public const int 叶绿素值 = 25;
    public const float 叶绿素抛出高度 = 0.8f;
    public const float 叶绿素抛出速度 = 6;
    public const float 叶绿素水平速度 = 3;

    public static readonly string[] 树枝槽位 = { "树枝2", "树枝3", "树枝4", "树枝5", "树枝6" };
    public const string 树冠槽位 = "树冠";

    [ContentField("Growth sounds; one plays on each frame event \"CZ\".")] public List<AudioClip> 音效_成长 = new();
    [ContentField("Drop sounds; one plays per chlorophyll drop.")] public List<AudioClip> 音效_技能 = new();
    [ContentField("Growth stage: 0 sapling, 1 branched, 2 full-grown.", Min = 0, Max = 2)] public int 状态_成长阶段;
    [ContentField("Charge a chlorophyll drop needs; it builds only when full-grown.", Unit = "s", Min = 0)] public float 技能_间隔上限;
    [ContentField("Current drop charge.", Unit = "s")] public float 技能_间隔;
    [ContentField("Growth a stage needs; it goes on during stuns, faster when watered.", Unit = "s", Min = 0)] public float 成长_间隔上限;
    [ContentField("Growth towards the next stage; reset when a stage is reached.", Unit = "s")] public float 成长_间隔;
    [ContentField("Template of the chlorophyll pickup the full-grown tree drops.")] public GameObject? 物体_叶绿素;

    protected override string 初始动画 => 种植初始动画("redy", "stand");

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        // Stage 0 leaves the slots to the armature's own look: a bare sprout.
        if (状态_成长阶段 >= 1)
            foreach (var s in 树枝槽位) 设置槽位(s, 0);
        if (状态_成长阶段 >= 2) 设置槽位(树冠槽位, 0);
        if (d.抗性_生命值 <= 0) d.动画_当前动画 = "death";
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        float k = 游戏速度, dt = Time.DeltaTime;
        d.移动_当前方向 = d.移动_前进方向;

        更新_晕厥显示(d);

        // Growth goes on through a stun and at every stage; only the drop waits for the crown.
        if (成长_间隔上限 > 成长_间隔) 成长_间隔 += k * dt * d.状态_全局动画 * d.状态_攻击动画 * d.状态_成长速度;
        if (状态_成长阶段 == 2 && 技能_间隔上限 > 技能_间隔) 技能_间隔 += k * dt * d.状态_全局动画 * d.状态_攻击动画;

        放弃失效目标(d);

        if (d.动画_当前动画 != "stand") return;
        if (技能_间隔上限 <= 技能_间隔) 进入(d, "spell");
        // Growing comes first: a drop that was due waits for the next return to "stand".
        if (成长_间隔上限 <= 成长_间隔)
        {
            if (状态_成长阶段 == 0) 进入(d, "1cz");
            else if (状态_成长阶段 == 1) 进入(d, "2cz");
        }
    }

    /// <summary>Growing keeps the attack speed, like the drop.</summary>
    protected override 节奏 动画节奏(string state) => state is "1cz" or "2cz" ? 节奏.攻击 : base.动画节奏(state);

    /// <summary>Looks only among the records its melee box holds; nothing the sapling does uses the target.</summary>
    public override void 更新_目标集判断()
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.判断_行 == 0 || d.判断_当前目标集.Count == 0) return;
        foreach (var e in d.判断_当前目标集)
        {
            if (e.IsAlive() && 判断_目标判断(e))
            {
                d.判断_当前目标 = e;
                return;
            }
        }
    }

    public override bool 判断_目标判断(Data_单位主属性 data) => 判断_近战目标(data);

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "1CZ_END": 长成(d, 1); return true;
            case "2CZ_END": 长成(d, 2); return true;
            case "CZ": 随机音效(音效_成长); return true;
            case "SPELL": 掉落叶绿素(d); return true;
            default: return false;
        }
    }

    private void 长成(Data_单位主属性 d, int stage)
    {
        状态_成长阶段 = stage;
        成长_间隔 = 0;
        d.动画_当前动画 = "stand";
        d.动画_播放动画 = "";
    }

    /// <summary>Tosses a chlorophyll up out of the crown; it lands back at the sapling's own height and counts itself.</summary>
    private void 掉落叶绿素(Data_单位主属性 d)
    {
        技能_间隔 = 0;
        随机音效(音效_技能);
        if (物体_叶绿素 == null) return;
        var pos = Transform.Position;
        var go = GameObject.World.Instantiate(物体_叶绿素, new Vector3(pos.X, pos.Y + 叶绿素抛出高度, pos.Z), 0f);
        var c = go.GetComponent<Data_叶绿素>();
        if (c != null)
        {
            c.属性_叶绿素值 = 叶绿素值;
            c.速度_Y速度 = 叶绿素抛出速度;
            c.速度_X速度 = GameRandom.Range(-叶绿素水平速度, 叶绿素水平速度);
            c.位置_Y落点 = pos.Y;
        }
        float size = d.属性_尺寸;
        go.Transform.LocalScale = new Vector3(size, size, size);
    }

    /// <summary>A growing sapling shrugs off hard hits; otherwise it flinches like the flowers do.</summary>
    [不留存消息]
    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.动画_当前动画 is "1cz" or "2cz") return;
        受击反应(d, 受击力度(d, A));
    }
}
