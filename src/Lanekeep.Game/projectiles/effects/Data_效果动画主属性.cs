using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>A one-shot effect: plays its initial armature animation and is destroyed on "DEATH".</summary>
public sealed class Data_效果动画主属性 : Component
{
    [ContentField("The effect's drawn body.")] public Armature? Data_Arm;
    [ContentField("Name of the animation the effect plays once, then it removes itself.")] public string 属性_初始动画 = "";

    private Action<string, ArmatureEvent>? _listener;

    protected override void Start()
    {
        if (!Data_Arm.IsAlive()) return;
        _listener = 响应_事件响应;
        Data_Arm.AddEventListener("frameEvent", _listener);
        Data_Arm.Animation.FadeIn(属性_初始动画, -1, -1, 0, null, AnimationFadeOutMode.SameLayerAndGroup);
    }

    public void 响应_事件响应(string type, ArmatureEvent e)
    {
        if (e.Name == "DEATH") GameObject.World.Destroy(GameObject);
    }
}
