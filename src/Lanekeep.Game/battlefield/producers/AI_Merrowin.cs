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

    [ContentField("Strike sounds.")] public List<AudioClip> 音效_攻击 = new();
    [ContentField("Production sounds; one plays per sunshine produced.")] public List<AudioClip> 音效_技能 = new();
    [ContentField("Charge a production needs.", Unit = "s", Min = 0)] public float 技能_间隔上限;
    [ContentField("Current production charge; sunshine comes when it reaches the limit.", Unit = "s")] public float 技能_间隔;
    [ContentField("Template of the produced sunshine pickup (of the produced kind).")] public GameObject? 物体_阳光;

    protected override string 初始动画 => 种植初始动画("redy", "stand");

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        if (d.抗性_生命值 <= 0) d.动画_当前动画 = "death";
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        更新_充能与技能(d, ref 技能_间隔, 技能_间隔上限);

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

    /// <summary>The flower shows its stun on the way to the animation, after the state step has run.</summary>
    public override void 更新_动画更新()
    {
        更新_晕厥显示(Data_主属性!);
        base.更新_动画更新();
    }

    protected override int 变体数(string state) => state == "hit" ? 3 : 1;

    public override void 更新_目标集判断() => 扫描本行();

    public override bool 判断_目标判断(Data_单位主属性 c) => 判断_近战目标(c);

    protected override bool 目标测试含前方射程 => true;
    protected override bool 判断_目标判断_射程内(Data_单位主属性 data, float 边缘) => 近战目标_射程内(data, 边缘);
    protected override 目标选择 目标选择方式 => 目标选择.最近;
    protected override bool 可选目标_射程内(Data_单位主属性 data, float 边缘) => 近战可选(data);

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "ATTACK": 近战一击(d, 0.5f, 3f, 音效_攻击); return true;
            case "SPELL": 生产阳光(d); return true;
            default: return false;
        }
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

    [不留存消息]
    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (d.IsAlive()) 受击反应(d, 受击力度(d, A));
    }
}
