using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A status picture that follows its unit while the status lasts and then removes itself; its first child is
/// the picture, hidden when effects are off.
/// </summary>
public abstract class 状态效果 : Component
{
    [ContentField("The unit the effect follows.")] public Data_单位主属性? Data_主属性;

    /// <summary>Whether the unit still has the status the picture shows.</summary>
    protected abstract bool 持续(Data_单位主属性 u);

    protected override void Update()
    {
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).GameObject.SetActive(Prefs.GetInt("设置_显示效果", 1) == 1);
        var u = Data_主属性;
        if (u.IsAlive() && 持续(u)) Transform.Position = u.Transform.Position;
        else GameObject.World.Destroy(GameObject);
    }
}
