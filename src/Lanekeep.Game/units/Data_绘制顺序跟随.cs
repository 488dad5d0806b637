using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Sorts a drawn thing by the unit rule (−100 × world y) plus an offset, wherever it moves: equipment sorts just
/// behind (−1) or with (0, drawn after as the later copy) the unit it sits on.
/// </summary>
public sealed class Data_绘制顺序跟随 : Component
{
    [ContentField("Added to the height-based drawing order: −1 just behind the unit it sits on, 0 with it.")] public int 属性_偏移;

    protected override void LateUpdate()
    {
        var group = GetComponent<SortingGroup>();
        if (group != null) group.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y) + 属性_偏移;
    }
}
