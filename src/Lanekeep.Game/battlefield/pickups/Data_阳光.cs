using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

public enum 类型_阳光类型 { 生产 = 0, 天降 = 1, 收集 = 2 }

/// <summary>A sunshine pickup. Its flight to the display keeps going while the game is paused.</summary>
public sealed class Data_阳光 : 货币拾取物
{
    public const string 标签 = "阳光";
    public const float 天降高度 = 11;
    public const float 天降速度 = -1.5f;
    public const float 天降X最小 = -10f;
    public const float 天降X最大 = 7.5f;

    [ContentField("How the sunshine came: produced, from the sky, or being collected.")] public 类型_阳光类型 属性_阳光类型;
    [ContentField("Sunshine added to the balance when picked up.", Min = 0)] public int 属性_阳光值;
    [ContentField("The core image.")] public SpriteRenderer? 图像_阳光核心;
    [ContentField("The glow image, which spins.")] public SpriteRenderer? 图像_阳光光芒;

    protected override int 种类 { get => (int)属性_阳光类型; set => 属性_阳光类型 = (类型_阳光类型)value; }
    protected override SpriteRenderer? 光芒 => 图像_阳光光芒;
    protected override bool 收集不受游戏速度影响 => true;
    protected override void 入账(I战场界面 ui) => ui.属性_阳光 += 属性_阳光值;
    protected override Vector2? 显示位置(I战场界面 ui) => ui.阳光显示位置;

    /// <summary>Drops a sunshine from the sky at x (above the view), falling straight down to its template's landing height.</summary>
    public static Data_阳光? 输出_天降阳光(GameObject 模板, float x)
    {
        var world = World.Current;
        if (world == null) return null;
        var go = world.Instantiate(模板, new Vector3(x, 天降高度, -0.01f), 0f);
        var sun = go.GetComponent<Data_阳光>();
        if (sun == null) return null;
        sun.属性_阳光类型 = 类型_阳光类型.天降;
        sun.速度_Y速度 = 天降速度;
        return sun;
    }

    /// <summary>Drops a sunshine from the sky at a random x over the field.</summary>
    public static Data_阳光? 输出_天降阳光(GameObject 模板) => 输出_天降阳光(模板, GameRandom.Range(天降X最小, 天降X最大));
}
