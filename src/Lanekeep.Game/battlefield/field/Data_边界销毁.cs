using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Past the edge of the field: whatever enters is destroyed (a pooled shot is handed back at that turn instead).</summary>
public sealed class Data_边界销毁 : Component
{
    protected override void OnTriggerEnter(BoxCollider2D other) => 对象池.帧末放回(other.GameObject);
}
