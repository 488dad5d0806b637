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
    [ContentField("Whether a pool too big for one readable board shows page by page instead of shrinking its cards.")] public bool 分页;
    [ContentField("Smallest card scale a page may use before the pool splits into pages.", Unit = "×", Min = 0.1, Max = 1)] public float 最小缩放 = 0.95f;
    [ContentField("The page controls, shown only while there is more than one page.")] public GameObject? UI_翻页;
    [ContentField("Text of the page controls: this page and how many there are.")] public UiText? UI_页码;

    private int _页;

    /// <summary>Pages the shown cards take (1 unless paging).</summary>
    public int 页数 { get; private set; } = 1;
    public int 当前页 => _页;

    public void 上一页()
    {
        if (_页 > 0) _页--;
        排列();
    }

    public void 下一页()
    {
        if (_页 < 页数 - 1) _页++;
        排列();
    }

    protected override void Update() => 排列();

    /// <summary>The page a pool card is on, or −1 when the filter hides it.</summary>
    public int 所在页(Data_UI_卡牌 card)
    {
        var shown = 筛选后();
        int i = shown.IndexOf(card);
        return i < 0 ? -1 : i / 适配(shown.Count).perPage;
    }

    private List<Data_UI_卡牌> 筛选后()
    {
        var m = Manager_UI管理器.GetManager;
        var filter = m.IsAlive() ? m.卡牌筛选_当前类型 : 卡牌筛选类型.全部;
        return Data_UI_卡牌.子卡牌(Transform).Where(c => Data_UI_卡牌筛选框.符合(filter, c)).ToList();
    }

    // Kept between frames: the board is laid out every frame and a pool may hold every unit.
    private readonly List<Data_UI_卡牌> _全部 = new();
    private readonly List<bool> _符合 = new();
    private string? _页码文字;
    private int _页码页 = -1, _页码页数 = -1;

    public void 排列()
    {
        var m = Manager_UI管理器.GetManager;
        var filter = m.IsAlive() ? m.卡牌筛选_当前类型 : 卡牌筛选类型.全部;
        // The filter is decided for every card before any is shown or hidden, and a card's place among the shown
        // ones is counted in sibling order.
        _全部.Clear();
        _符合.Clear();
        int shownCount = 0;
        // By index: a foreach over the read-only list would make an enumerator every frame.
        var children = Transform.Children;
        for (int ci = 0; ci < children.Count; ci++)
        {
            var t = children[ci];
            if (t.GameObject.GetComponent<Data_UI_卡牌>() is not { } c || !c.IsAlive()) continue;
            bool ok = Data_UI_卡牌筛选框.符合(filter, c);
            _全部.Add(c);
            _符合.Add(ok);
            if (ok) shownCount++;
        }
        var (cols, scale, perPage) = 适配(shownCount);
        页数 = Math.Max(1, (shownCount + perPage - 1) / perPage);
        _页 = Math.Clamp(_页, 0, 页数 - 1);
        var step = (卡牌尺寸 + 间距) * scale;
        int next = 0;
        for (int k = 0; k < _全部.Count; k++)
        {
            var card = _全部[k];
            int i = _符合[k] ? next++ : -1;
            bool show = i >= 0 && i / perPage == _页;
            if (card.GameObject.ActiveSelf != show) card.GameObject.SetActive(show);
            if (!show) continue;
            int j = i % perPage;
            var r = card.Rect();
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 1);
            r.SizeDelta = 卡牌尺寸;
            r.Scale = new Vector2(scale, scale);
            r.AnchoredPosition = new Vector2(j % cols * step.X, -(j / cols) * step.Y);
        }
        if (UI_翻页.IsAlive() && UI_翻页.ActiveSelf != 页数 > 1) UI_翻页.SetActive(页数 > 1);
        if (UI_页码.IsAlive())
        {
            if (_页码文字 == null || _页码页 != _页 || _页码页数 != 页数) (_页码文字, _页码页, _页码页数) = ($"{_页 + 1} / {页数}", _页, 页数);
            UI_页码.Text = _页码文字;
        }
    }

    /// <summary>
    /// Columns and card scale so every shown card fits the board: a big pool (the sandbox holds every unit)
    /// gets more, smaller cards per row instead of spilling below the panel.
    /// </summary>
    private (int cols, float scale, int perPage) 适配(int n)
    {
        var size = this.Rect().LaidOutSize;
        if (size.X <= 0 || size.Y <= 0 || n == 0) return (列数, 1f, Math.Max(1, n));
        float w = size.X, h = size.Y;
        int best = 列数;
        float bestScale = 0;
        for (int cols = 列数; cols <= 列数 * 2; cols++)
        {
            float s = 缩放(cols, (n + cols - 1) / cols, w, h);
            if (s > bestScale + 0.001f) { bestScale = s; best = cols; }
            if (s >= 1f) break;
        }
        if (!分页 || bestScale >= 最小缩放) return (best, bestScale, n);
        // Pages of as many rows as fit at the smallest readable scale.
        int rows = Math.Max(1, (int)((h / 最小缩放 + 间距.Y) / (卡牌尺寸.Y + 间距.Y)));
        return (列数, 缩放(列数, rows, w, h), 列数 * rows);
    }

    private float 缩放(int cols, int rows, float w, float h)
    {
        float needW = cols * (卡牌尺寸.X + 间距.X) - 间距.X, needH = rows * (卡牌尺寸.Y + 间距.Y) - 间距.Y;
        return MathF.Min(1f, MathF.Min(w / needW, h / needH));
    }
}
