using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The area tabs of the level menu: one area's level buttons show at a time. A closed area's board stays visible
/// under a note naming the area to win first, and its bonus level cannot be taken. The last area looked at is
/// remembered, so the menu opens where the player left it.
/// </summary>
public sealed class Data_战区选择 : Component
{
    public const string 键_菜单战区 = "MenuArea";

    public sealed class 条目
    {
        public 战区 战区 = 战区.草坪;
        public List<GameObject> 按钮 = new();
        public UiButton? 标签;
        public LevelManager? 关卡;
    }

    [ContentField("The areas the menu offers, each with its tab, its level buttons and its level menu.")] public List<条目> 战区 = new();
    [ContentField("Notice shown in place of the buttons of an area not yet open.")] public GameObject? 未开放;
    [ContentField("Text of that notice: which victory opens the area.")] public UiText? 未开放说明;
    [ContentField("Button that opens one more level for a watched rewarded advert.")] public UiButton? 额外关卡;
    [ContentField("Index of the area on show, from 0.", Min = 0)] public int 当前;

    private static readonly Color 选中色 = Color.FromHex("#4F8F2F");
    private static readonly Color 未选色 = UiBuild.Wood;

    /// <summary>The level menu of the area on show, or null when it is closed.</summary>
    public LevelManager? 当前关卡 => 当前 < 战区.Count && 战区[当前].战区.已开放 ? 战区[当前].关卡 : null;

    protected override void Start()
    {
        var stored = Prefs.GetString(键_菜单战区, "");
        int i = 战区.FindIndex(e => e.战区.编号 == stored);
        选择(i < 0 ? 0 : i, remember: false);
    }

    /// <summary>Shows area <paramref name="index"/>'s level buttons and marks its tab.</summary>
    public void 选择(int index) => 选择(index, remember: true);

    private void 选择(int index, bool remember)
    {
        if (index < 0 || index >= 战区.Count) return;
        当前 = index;
        for (int i = 0; i < 战区.Count; i++)
        {
            var e = 战区[i];
            foreach (var b in e.按钮) if (b.IsAlive()) b.SetActive(i == index);
            if (e.标签.IsAlive() && e.标签!.TargetGraphic is UiImage img) img.Color = i == index ? 选中色 : 未选色;
        }
        var area = 战区[index].战区;
        bool open = area.已开放;
        if (未开放.IsAlive()) 未开放!.SetActive(!open);
        if (未开放说明.IsAlive() && !open)
        {
            var before = index > 0 ? 战区[index - 1].战区 : area;
            未开放说明!.Text = 游戏文字.格式(游戏文字.当前("菜单_战区未开放"), 游戏文字.当前(before.文字键));
        }
        if (额外关卡.IsAlive()) 额外关卡!.Interactable = open;
        if (remember) Prefs.SetString(键_菜单战区, area.编号);
    }
}
