using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The test range: three lanes, a dummy defender at the left of each and the three ordinary enemies walking
/// at them. Keys hurt the enemies so limbs and armour can be watched coming off.
/// </summary>
public static class 试验场
{
    public const string 名字 = "试验场";
    /// <summary>The lanes' centres: the chosen field's rows (the lawn's five unless C chose another).</summary>
    public static float[] 行Y { get; private set; } = 战场网格.草坪().行Y;

    public static void Build(World w)
    {
        物理层.应用(w.Physics);
        场景工具.相机();
        new GameObject("GameManager").AddComponent<Manager_游戏管理器>();
        var area = 场地选择.场地;
        场景工具.背景(w, area.背景, area.底色 is { } sky ? Color.FromHex(sky) : null);
        var grid = 场地选择.网格();
        行Y = grid.行Y;
        战场布局.铺格子(w, grid, 场地选择.格子图像());
        var ctl = new GameObject("试验场控制").AddComponent<试验场控制>();
        string[] kinds = { "Drubb", "Pelgrum", "Voskel" };
        for (int i = 0; i < 3; i++)
        {
            int row = i + 2;
            ctl.放置("木桩", row, -6f);
            ctl.放置(kinds[i], row, 7f + i);
        }
        帮助(ctl);
        // The lanes are framed below the help panel: rows 1 to 5 and the tallest unit in row 1.
        if (w.MainCamera?.GetComponent<Data_镜头取景>() is { } framing)
        {
            float top = 行Y[0] + Data_镜头取景.最高单位(w) + Data_镜头取景.顶边距;
            float bottom = 行Y[^1] - 0.9f - Data_镜头取景.底边距;
            framing.范围 = new RectF(-11f, bottom, 22.5f, top - bottom);
        }
    }

    /// <summary>The key help at the top, in the chosen language, hidden and shown again with F1; a one-line hint stays.</summary>
    private static void 帮助(试验场控制 ctl)
    {
        var canvas = UiBuild.Canvas("试验场界面", 10).Transform;
        var panel = UiBuild.Image(canvas, "帮助", Vector2.Zero, Vector2.Zero, new Color(0.16f, 0.1f, 0.05f, 0.82f));
        panel.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(1880, 206), new Vector2(0.5f, 1));
        panel.CornerRadius = 20;
        panel.RaycastTarget = false;
        Data_UI_避让区.标记(panel, 界面边.上);
        string[] keys = { "试验场_敌人", "试验场_防御", "试验场_测试", "试验场_操作" };
        float y = -14;
        foreach (var key in keys)
        {
            float h = key == "试验场_防御" ? 68 : 36;
            var line = 游戏文字.文本(panel.Transform, key, key, 28, Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
            line.Rect().Place(new Vector2(0, 1), new Vector2(28, y), new Vector2(1824, h), new Vector2(0, 1));
            line.Align = TextAlign.Left;
            line.Wrap = true;
            line.AutoShrink = true;
            line.MinFontSize = 游戏文字.最小字号;
            y -= h + 6;
        }
        var hint = 游戏文字.文本(canvas, "提示", "试验场_提示", 游戏文字.最小字号, Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        hint.Rect().Place(new Vector2(1, 1), new Vector2(-20, -14), new Vector2(420, 34), new Vector2(1, 1));
        hint.Align = TextAlign.Right;
        hint.Outline = 3;
        hint.OutlineColor = UiBuild.Ink;
        hint.GameObject.SetActive(false);
        ctl.帮助面板 = panel.GameObject;
        ctl.帮助提示 = hint.GameObject;
    }
}
