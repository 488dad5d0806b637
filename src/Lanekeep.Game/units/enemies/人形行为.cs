using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// What the humanoid walkers share: they walk their row and bite the nearest defender in reach, lose the arm
/// and then the head as they weaken (<see cref="单位行为.更新_身体阶段"/>), groan as they fall ("DEATH_SOUND") and
/// flinch at hard pushes. Each kind gives its own head slots, events and extras.
/// </summary>
public abstract class 人形行为 : 单位行为
{
    [ContentField("Attack sounds; one plays on each strike, bite or spray.")] public List<AudioClip> 音效_攻击 = new();
    [ContentField("Limb sounds; one plays when the arm, the head or the armour piece falls.")] public List<AudioClip> 音效_断肢 = new();
    [ContentField("Fall sounds; one plays on the frame event \"DEATH_SOUND\".")] public List<AudioClip> 音效_倒地 = new();
    [ContentField("Template of the arm that falls off at the first limb stage.")] public GameObject? 物体_断肢_胳膊;
    [ContentField("Template of the head that falls off at the second limb stage.")] public GameObject? 物体_断肢_头部;

    private static readonly string[] 普通头部槽位 = { "右眼", "右眼珠", "左眼", "左眼珠", "嘴", "头窝", "头发" };

    /// <summary>The slots of the face and hair that the stump hides when the head comes off.</summary>
    protected virtual IReadOnlyList<string> 头部槽位 => 普通头部槽位;

    public override void 更新_生命值更新() => 更新_身体阶段(音效_断肢, 物体_断肢_胳膊, 物体_断肢_头部, 头部槽位);

    public override void 更新_状态更新() => 更新_行走状态();

    public override void 更新_目标集判断() => 扫描本行();

    public override bool 判断_目标判断(Data_单位主属性 data) => 判断_近战目标(data);

    protected override bool 目标测试含前方射程 => true;
    protected override bool 判断_目标判断_射程内(Data_单位主属性 data, float 边缘) => 近战目标_射程内(data, 边缘);
    protected override 目标选择 目标选择方式 => 目标选择.最近;
    protected override bool 可选目标_射程内(Data_单位主属性 data, float 边缘) => 近战可选(data);

    /// <summary>The bite's strength is a random share of force and knock-back between a half and this.</summary>
    protected virtual float 咬力上限 => 3f;

    /// <summary>"ATTACK" bites (a dying body bites no more); "DEATH_SOUND" groans.</summary>
    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "ATTACK":
                if (d.抗性_生命值 > d.抗性_生命值_尸体) 近战一击(d, 0.5f, 咬力上限, 音效_攻击);
                return true;
            case "DEATH_SOUND":
                随机音效(音效_倒地);
                return true;
            default:
                return false;
        }
    }

    [不留存消息]
    public virtual void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (d.IsAlive()) 受击反应(d, Convert.ToSingle(A[3]));
    }
}
