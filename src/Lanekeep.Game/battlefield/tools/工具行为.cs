using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A one-shot tool dropped from a skill card: plays "attack" once, acts on its "ATTACK" frame event and
/// removes itself on "DEATH". Units whose colliders overlap the tool's trigger are kept in entry order.
/// </summary>
public abstract class 工具行为 : Component
{
    [ContentField("The skill record of the same object: the tool's numbers.")] public Data_技能主属性? Data_主属性;
    [ContentField("Units the tool's box touches.")] public List<Data_单位主属性> 判断_当前目标集 = new();
    [ContentField("The unit the tool works on.")] public Data_单位主属性? 判断_当前目标;
    [ContentField("Row the tool was used in, from 1; 0 for none.", Min = 0, Max = 6)] public int 判断_行;

    /// <summary>The reach of a tool, by edge distance.</summary>
    public const float 作用距离 = 2f;

    /// <summary>The one animation of a tool.</summary>
    public const string 动画名 = "attack";

    protected AnimationState? 当前动画状态;
    private Action<string, ArmatureEvent>? _listener;


    protected override void Start()
    {
        var d = Data_主属性;
        if (d == null) return;
        准备();
        var arm = d.Data_Arm;
        if (arm.IsAlive())
        {
            _listener = 响应_事件响应;
            arm.AddEventListener("frameEvent", _listener);
            当前动画状态 = arm.Animation.FadeIn(动画名, -1, -1, 0, null, AnimationFadeOutMode.SameLayerAndGroup);
            // Drawn like a projectile: over the units standing at the same height.
            var group = arm.GetComponent<SortingGroup>();
            if (group != null) group.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y) + 100;
        }
        Transform.LocalScale = new Vector3(d.移动_前进方向, 1, 1);
    }

    /// <summary>Runs first in the start, before the animation begins.</summary>
    protected virtual void 准备() { }

    protected override void OnDestroy()
    {
        var arm = Data_主属性?.Data_Arm;
        if (_listener != null && arm != null) arm.RemoveEventListener("frameEvent", _listener);
    }

    // A paused game holds the tool where it is.
    protected override void Update()
    {
        if (当前动画状态 != null) 当前动画状态.TimeScale = Manager_游戏管理器.当前游戏速度;
    }

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit != null) 判断_当前目标集.Add(unit);
    }

    protected override void OnTriggerExit(BoxCollider2D other)
    {
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit != null) 判断_当前目标集.Remove(unit);
    }

    public abstract void 更新_目标集判断();
    public abstract bool 判断_目标判断(Data_单位主属性 c);

    public void 响应_事件响应(string type, ArmatureEvent e)
    {
        if (IsDestroyed || Data_主属性 == null) return;
        if (e.Name == "DEATH") GameObject.World.Destroy(GameObject);
        else 响应_事件(e.Name);
    }

    /// <summary>Every frame event but "DEATH".</summary>
    protected abstract void 响应_事件(string name);

    /// <summary>The undetectable flags every tool respects.</summary>
    protected static bool 可检测(Data_单位主属性 c) => !c.无法检测_真实 && !c.无法检测_隐形 && !c.无法检测_近战;

    protected float 边缘距离(Data_单位主属性 c) => 单位行为.边缘距离(Transform.Position.X, c);
}
