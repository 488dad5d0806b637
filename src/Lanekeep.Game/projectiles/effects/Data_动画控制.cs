using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Ends a keyframe-driven effect: its clip's last event calls <see cref="动画结束"/>.</summary>
public sealed class Data_动画控制 : Component
{
    public void 动画结束() => GameObject.World.Destroy(GameObject);
}
