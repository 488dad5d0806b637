using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Past the edge of the field: whatever enters is destroyed.</summary>
public sealed class Data_边界销毁 : Component
{
    protected override void OnTriggerEnter(BoxCollider2D other) => GameObject.World.Destroy(other.GameObject);
}
