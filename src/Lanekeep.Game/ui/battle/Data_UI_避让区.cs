using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Which edge of the view an interface panel stands against.</summary>
public enum 界面边 { 上, 下, 左, 右 }

/// <summary>
/// Marks an interface panel that stands over an edge of the field (the card bar, the option boxes, the sandbox
/// panel): the camera framing keeps every cell and every unit clear of it. A hidden panel still counts, so the
/// field does not move when the panel appears.
/// </summary>
public sealed class Data_UI_避让区 : Component
{
    [ContentField("Edge of the view the panel stands against; the camera keeps the field clear of it.")] public 界面边 边 = 界面边.上;

    /// <summary>Marks a widget as a panel against this edge.</summary>
    public static void 标记(Component widget, 界面边 边) => widget.GameObject.AddComponent<Data_UI_避让区>().边 = 边;
}
