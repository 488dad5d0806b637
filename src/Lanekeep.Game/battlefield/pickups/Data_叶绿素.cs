/*
 * Supplies what is particular to chlorophyll (kind, glow, balance, display position) to the shared
 * base 货币拾取物, whose Update and 事件_拾取 call these overrides to run movement and collection.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The numbers must match the 0, 1 and 2 that the base switches on, because 种类 casts straight
/// between enum and int.
/// </summary>
public enum 类型_叶绿素类型 { 生产 = 0, 天降 = 1, 收集 = 2 }

/// <summary>A chlorophyll pickup. Its flight to the display stops while the game is paused.</summary>
public sealed class Data_叶绿素 : 货币拾取物
{
    public const string 标签 = "叶绿素";

    [ContentField("How the chlorophyll came: produced, from the sky, or being collected.")] public 类型_叶绿素类型 属性_叶绿素类型;
    [ContentField("Chlorophyll added to the balance when picked up.", Min = 0)] public int 属性_叶绿素值;
    [ContentField("The core image.")] public SpriteRenderer? 图像_叶绿素核心;
    [ContentField("The glow image, which spins.")] public SpriteRenderer? 图像_叶绿素光芒;

    protected override int 种类 { get => (int)属性_叶绿素类型; set => 属性_叶绿素类型 = (类型_叶绿素类型)value; }
    protected override SpriteRenderer? 光芒 => 图像_叶绿素光芒;
    protected override bool 收集不受游戏速度影响 => false;
    protected override void 入账(I战场界面 ui) => ui.属性_叶绿素 += 属性_叶绿素值;
    protected override Vector2? 显示位置(I战场界面 ui) => ui.叶绿素显示位置;
}
