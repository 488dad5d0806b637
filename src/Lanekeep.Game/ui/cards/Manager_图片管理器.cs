using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Holds the five frame sprites for the scene; the frames actually drawn come from "UI_卡槽".</summary>
public sealed class Manager_图片管理器 : Component
{
    public Sprite? 卡牌框_初始;
    public Sprite? 卡牌框_植物;
    public Sprite? 卡牌框_升级;
    public Sprite? 卡牌框_技能;
    public Sprite? 卡牌框_装备;
}
