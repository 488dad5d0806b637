using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// What every shooting defender shares: a fresh planting plays "redy" first, it dies at 0 health, charges on
/// through a stun and fires from an idle state, looks for a target only while charged, and flinches at hard
/// hits (a standing armour piece soaks some). Shooters differ in their target test, their scan and their shot.
/// </summary>
public abstract class 射手行为 : 单位行为
{
    [ContentField("Shot sounds; one plays per shot.")] public List<AudioClip> 音效_攻击 = new();
    [ContentField("Template of the projectile, copied per shot.")] public GameObject? 物体_子弹;

    private bool _刚种下;

    /// <summary>Whether a fresh planting plays "redy"; a form placed over another defender is already grown.</summary>
    protected virtual bool 有种植动画 => true;

    /// <summary>A fresh planting (not copied ready-made, not placed in the sandbox) hears this before its first frame.</summary>
    protected virtual void 刚种下时(Data_单位主属性 d) { }

    protected override void Start()
    {
        var d = Data_主属性;
        _刚种下 = 有种植动画 && d.IsAlive() && !d.状态_初始化 && !战斗界面.沙盒模式;
        if (_刚种下) 刚种下时(d!);
        base.Start();
    }

    protected override string 初始动画 => _刚种下 ? "redy" : "stand";

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        if (d.抗性_生命值 <= 0) d.动画_当前动画 = "death";
    }

    public override void 更新_状态更新() => 更新_射手状态();

    /// <summary>A shooter looks for a target only while its shot is charged.</summary>
    protected bool 已充能 => Data_主属性 is { } d && d.IsAlive() && d.攻击_间隔上限 <= d.攻击_间隔;

    /// <summary>
    /// The shot leaves <paramref name="枪口距离"/> in front of the shooter, on its side; null without a template or a
    /// projectile record.
    /// </summary>
    protected Data_子弹主属性? 发射子弹(GameObject? 模板, float 枪口距离)
    {
        var d = Data_主属性!;
        if (模板 == null) return null;
        var go = 对象池.取出(GameObject.World, 模板, Transform.Position + new Vector3(d.移动_当前方向 * 枪口距离, 0, 0));
        return go.GetComponent<Data_子弹主属性>();
    }

    /// <summary>The flinch at a hard hit; a shooter with a shield of its own answers differently.</summary>
    [不留存消息]
    public virtual void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (d.IsAlive()) 受击反应(d, 受击力度(d, A));
    }
}
