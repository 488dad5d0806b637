using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Lays out a card's cost row: the sunshine cost alone, centred, when the card costs no chlorophyll, else both
/// costs side by side, each digit run just right of its own icon; nothing on an empty slot. Runs after the card
/// has written its digits.
/// </summary>
public sealed class Data_UI_花费栏 : Component
{
    [ContentField("The card whose costs the row shows.")] public Data_UI_卡牌? 卡牌;
    [ContentField("The row's band; hidden on an empty slot, whose frame has no cost band.")] public UiImage? 花费底;
    [ContentField("Sunshine icon left of the sunshine cost.")] public UiImage? 阳光图标;
    [ContentField("Chlorophyll icon left of the chlorophyll cost; hidden when the card costs no chlorophyll.")] public UiImage? 叶绿素图标;

    public const float 图标尺寸 = 18;
    private bool? _两项;

    protected override void LateUpdate() => 排列();

    public void 排列()
    {
        if (!卡牌.IsAlive()) return;
        bool any = 卡牌.属性_单位 != null;
        if (花费底.IsAlive() && 花费底.GameObject.ActiveSelf != any) 花费底.GameObject.SetActive(any);
        var chl = 卡牌.UI_叶绿素花费显示;
        bool two = chl.IsAlive() && chl.Text.Length > 0 && chl.Text != "0";
        if (_两项 == two) return;
        _两项 = two;
        if (two)
        {
            放置(阳光图标, 卡牌.UI_阳光花费显示, -53, 39);
            放置(叶绿素图标, chl, 7, 27);
        }
        else
        {
            放置(阳光图标, 卡牌.UI_阳光花费显示, -34, 60);
            放置(叶绿素图标, chl, 0, 0);
        }
    }

    /// <summary>The icon at <paramref name="x"/> from the row's centre, its digits after it in a box this wide; width 0 hides both.</summary>
    private static void 放置(UiImage? icon, UiText? digits, float x, float width)
    {
        bool show = width > 0;
        if (icon.IsAlive())
        {
            icon.GameObject.SetActive(show);
            icon.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(图标尺寸, 图标尺寸), new Vector2(0, 0.5f));
        }
        if (digits.IsAlive())
        {
            digits.GameObject.SetActive(show);
            digits.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(x + 图标尺寸 + 2, 0), new Vector2(width, 30), new Vector2(0, 0.5f));
        }
    }
}
