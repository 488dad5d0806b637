using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The shoot gunner: looks over its row for the most heavily armoured enemy in reach and fires a fast shell
/// tied to it, so the shell punches through the rabble in front to reach the armour behind. No levels; an
/// idle fidget now and then.
/// </summary>
public class AI_Kestrune : 射手行为
{

    public const float 子弹速度 = 16f;
    public const float 子弹高度 = 0.9f;
    public const float 枪口距离 = 0.75f;
    /// <summary>One "STAND" in this many turns into the idle fidget.</summary>
    public const int 闲置机会 = 10;

    /// <summary>The idle fidget is as good a moment to fire as standing.</summary>
    protected override bool 是待机状态(string state) => state is "stand" or "stand_r";

    /// <summary>Two shots (attack0, attack1) and two flinches (hit0, hit1); one animation for every other state.</summary>
    protected override int 变体数(string state) => state is "attack" or "hit" ? 2 : 1;

    protected override 节奏 动画节奏(string state) => state == "stand_r" ? 节奏.移动 : base.动画节奏(state);

    /// <summary>Only while charged, over the whole row: the test keeps the most armoured, then the nearest.</summary>
    public override void 更新_目标集判断()
    {
        if (已充能) 扫描本行();
    }

    /// <summary>Armour that a shell has to get through: the body's own, and the armour piece's while it holds.</summary>
    public static float 护甲值(Data_单位主属性 u) => u.判断_护甲值;

    public override bool 判断_目标判断(Data_单位主属性 data) =>
        在前方射程内(data) && 判断_目标判断_射程内(data, 边缘距离(Transform.Position.X, data));

    protected override bool 目标测试含前方射程 => true;

    protected override 目标选择 目标选择方式 => 目标选择.最重护甲;
    protected override bool 可选目标_射程内(Data_单位主属性 data, float 边缘) => 可射击(data);

    private bool 可射击(Data_单位主属性 data) => !(data.抗性_生命值 <= 0) && 可攻击(data, 远程: true) && 在本行(data);

    protected override bool 判断_目标判断_射程内(Data_单位主属性 data, float 边缘)
    {
        if (!可射击(data)) return false;
        var cur = Data_主属性!.判断_当前目标;
        if (!cur.IsAlive() || ReferenceEquals(cur, data)) return true;
        float a = 护甲值(data), b = 护甲值(cur);
        if (a != b) return a > b;
        return 比当前目标近(data, 边缘);
    }

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            // The fidget answers only its own states: a hit or a shot chosen in between keeps its place.
            case "STAND":
                if (d.动画_当前动画 == "stand" && GameRandom.Range(0, 闲置机会) == 1) d.动画_当前动画 = "stand_r";
                return true;
            case "STAND_R":
                if (d.动画_当前动画 == "stand_r") d.动画_当前动画 = "stand";
                return true;
            case "ATTACK":
                发射(d);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The shot: the shell takes the current target along, or flies free when the target was lost.</summary>
    private void 发射(Data_单位主属性 d)
    {
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        随机音效(音效_攻击);
        var shell = 发射子弹(物体_子弹, 枪口距离);
        if (shell == null) return;
        shell.判断_阵营 = d.判断_阵营;
        输出.输出_阵营_子弹(shell, shell.判断_阵营);
        shell.判断_当前目标 = d.判断_当前目标.IsAlive() ? d.判断_当前目标 : null;
        shell.发射_填充(d, GameRandom.Range(0.75f, 1.5f));
        shell.发射_运动(new Vector2(d.移动_当前方向, 0), 子弹速度, 子弹高度, d.移动_当前方向);
    }
}
