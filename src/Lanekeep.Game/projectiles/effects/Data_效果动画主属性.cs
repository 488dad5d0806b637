using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>A one-shot effect: plays its initial armature animation and is destroyed on "DEATH" (handed back, when pooled).</summary>
public sealed class Data_效果动画主属性 : Component, I可重用
{
    [ContentField("The effect's drawn body.")] public Armature? Data_Arm;
    [ContentField("Name of the animation the effect plays once, then it removes itself.")] public string 属性_初始动画 = "";

    private Action<string, ArmatureEvent>? _listener;

    protected override void Start()
    {
        if (!Data_Arm.IsAlive()) return;
        // Made once: an effect used again listens through the same one, bound to this same component.
        _listener ??= 响应_事件响应;
        Data_Arm.AddEventListener("frameEvent", _listener);
        Data_Arm.Animation.FadeIn(属性_初始动画, -1, -1, 0, null, AnimationFadeOutMode.SameLayerAndGroup);
    }

    /// <summary>Nothing of its own changes in a life; its armature is put back by the pool.</summary>
    public void 重用前(Component 模板) { }

    public void 响应_事件响应(string type, ArmatureEvent e)
    {
        if (e.Name == "DEATH") 对象池.帧末放回(GameObject);
    }
}
