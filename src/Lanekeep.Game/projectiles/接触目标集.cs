using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Keeps, in its owner's target set, the unit records whose colliders overlap this child's collider.
/// Nothing is filtered here: the physics layers decide what can meet at all.
/// </summary>
public abstract class 接触目标集 : Component
{
    /// <summary>The owner's target set; absent while the owner is not wired.</summary>
    protected abstract List<Data_单位主属性>? 目标集 { get; }

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit != null) 目标集?.Add(unit);
    }

    protected override void OnTriggerExit(BoxCollider2D other)
    {
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit != null) 目标集?.Remove(unit);
    }
}
