using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Holds the five frame sprites for the scene; the frames actually drawn come from "UI_卡槽".</summary>
public sealed class Manager_图片管理器 : Component
{
    [ContentField("Frame sprite of a starting card.")] public Sprite? 卡牌框_初始;
    [ContentField("Frame sprite of a plant card.")] public Sprite? 卡牌框_植物;
    [ContentField("Frame sprite of an upgrade card.")] public Sprite? 卡牌框_升级;
    [ContentField("Frame sprite of a skill card.")] public Sprite? 卡牌框_技能;
    [ContentField("Frame sprite of an equipment card.")] public Sprite? 卡牌框_装备;
}
