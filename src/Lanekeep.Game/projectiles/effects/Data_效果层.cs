using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Sorts an effect that lies on the ground among the units by its own height, like a unit (−100 × y) plus
/// <see cref="偏移"/>, so something dropped at a walker's feet is not drawn over the rows in front.
/// </summary>
public sealed class Data_效果层 : Component
{
    [ContentField("The sorting group whose order is set from the effect's height.")] public SortingGroup? 排序组;
    [ContentField("Added to the height-based drawing order, so the effect sits just in front of what stands there.")] public int 偏移 = 1;

    protected override void Start()
    {
        if (排序组 != null) 排序组.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y) + 偏移;
    }
}
