using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Frame kinds of a card; the empty slot has its own frame.</summary>
public enum 卡牌框类型 { 无 = 0, 初始 = 1, 植物 = 2, 升级 = 3, 技能 = 4, 装备 = 5 }

/// <summary>Card frames come from the sprite sheet "UI_卡槽".</summary>
public static class 卡牌框图像
{
    public const string 图集名字 = "UI_卡槽";

    /// <summary>Sheet index of each frame kind; -1 leaves the image as it is.</summary>
    public static int 序号(卡牌框类型 K) => K switch
    {
        卡牌框类型.初始 => 16,
        卡牌框类型.植物 => 5,
        卡牌框类型.升级 => 9,
        卡牌框类型.技能 => 13,
        卡牌框类型.装备 => 14,
        _ => -1,
    };

    /// <summary>Sets the image to the frame's sprite; 无, an unknown kind, a missing or short sheet leave it unchanged.</summary>
    public static void 输出_图片(卡牌框类型 K, UiImage? S)
    {
        int i = 序号(K);
        if (S == null || i < 0) return;
        var sprite = World.Current?.Assets.Load<SpriteSheet>(图集名字)?[i];
        if (sprite != null) S.Sprite = sprite;
    }
}
