using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Destroys its object when the keyframe clip's end event calls <see cref="动画结束"/>.</summary>
public sealed class Data_动画结束销毁 : Component
{
    public void 动画结束() => GameObject.World.Destroy(GameObject);
}
