using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Keeps, in a projectile's target set, the unit records whose colliders overlap this child's own collider.
/// Nothing is filtered here: the physics layers decide what can meet at all.
/// </summary>
public sealed class Data_子弹碰撞主属性 : Component
{
    [ContentField("The projectile record this hit box reports to.")]
    public Data_子弹主属性? Data_主属性;

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit != null) Data_主属性?.判断_当前目标集.Add(unit);
    }

    protected override void OnTriggerExit(BoxCollider2D other)
    {
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit != null) Data_主属性?.判断_当前目标集.Remove(unit);
    }
}
