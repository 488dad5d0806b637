using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Lays out the pool cards under it in rows, in sibling order, showing only those that pass the manager's
/// current filter. Sibling indices never change, so a loadout slot still finds the pool card it came from.
/// </summary>
public sealed class Data_UI_卡牌网格 : Component
{
    [ContentField("Cards per row.", Min = 1)] public int 列数 = 6;
    [ContentField("Size of a card.", Unit = "px")] public Vector2 卡牌尺寸 = new(112, 154);
    [ContentField("Gap between cards, across and down.", Unit = "px")] public Vector2 间距 = new(16, 18);

    protected override void Update() => 排列();

    public void 排列()
    {
        var m = Manager_UI管理器.GetManager;
        var filter = m.IsAlive() ? m.卡牌筛选_当前类型 : 卡牌筛选类型.全部;
        var shown = new List<Data_UI_卡牌>();
        foreach (var card in Data_UI_卡牌.子卡牌(Transform))
        {
            bool show = Data_UI_卡牌筛选框.符合(filter, card);
            if (card.GameObject.ActiveSelf != show) card.GameObject.SetActive(show);
            if (show) shown.Add(card);
        }
        var (cols, scale) = 适配(shown.Count);
        var step = (卡牌尺寸 + 间距) * scale;
        for (int i = 0; i < shown.Count; i++)
        {
            var r = shown[i].Rect();
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 1);
            r.SizeDelta = 卡牌尺寸;
            r.Scale = new Vector2(scale, scale);
            r.AnchoredPosition = new Vector2(i % cols * step.X, -(i / cols) * step.Y);
        }
    }

    /// <summary>
    /// Columns and card scale so every shown card fits the board: a big pool (the sandbox holds every unit)
    /// gets more, smaller cards per row instead of spilling below the panel.
    /// </summary>
    private (int cols, float scale) 适配(int n)
    {
        var size = this.Rect().LaidOutSize;
        if (size.X <= 0 || size.Y <= 0 || n == 0) return (列数, 1f);
        float w = size.X, h = size.Y;
        int best = 列数;
        float bestScale = 0;
        for (int cols = 列数; cols <= 列数 * 2; cols++)
        {
            int rows = (n + cols - 1) / cols;
            float needW = cols * (卡牌尺寸.X + 间距.X) - 间距.X, needH = rows * (卡牌尺寸.Y + 间距.Y) - 间距.Y;
            float s = MathF.Min(1f, MathF.Min(w / needW, h / needH));
            if (s > bestScale + 0.001f) { bestScale = s; best = cols; }
            if (s >= 1f) break;
        }
        return (best, bestScale);
    }
}
