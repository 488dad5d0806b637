using System.Globalization;
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Owns the battle's interface state: the balances, the selected card, the choosing screen and the start,
/// the option boxes and the game speed they give, the settings and their preferences, the defeat screen,
/// sandbox mode, passive-skill cards, sky sunshine and the pointer on the field.
/// </summary>
public sealed class Manager_UI管理器 : Component, I战场界面, I战斗界面
{
    public static Manager_UI管理器? GetManager;

    [ContentField("Option box that pauses the battle.")] public Data_UI_选项框? 选项_暂停;
    [ContentField("Option box that doubles the game speed.")] public Data_UI_选项框? 选项_加速;
    [ContentField("Option box that opens the menu bar.")] public Data_UI_选项框? 选项_菜单;
    [ContentField("Text showing the sunshine balance.")] public UiText? UI_阳光显示;
    [ContentField("Text showing the chlorophyll balance.")] public UiText? UI_叶绿素显示;
    [ContentField("Parent of the pool cards on the card-choosing screen.")] public Transform? UI_选择卡牌框;
    [ContentField("Parent of the loadout slots, which become the battle's card bar.")] public Transform? UI_携带卡牌框;
    [ContentField("The card-choosing screen.")] public Transform? UI_选卡界面;
    [ContentField("The card introduction panel.")] public Transform? UI_卡牌介绍;
    [ContentField("The menu bar.")] public Transform? UI_菜单栏;
    [ContentField("The defeat screen.")] public Transform? UI_失败界面;
    [ContentField("The victory screen; while it shows the battle is over.")] public GameObject? UI_胜利界面;
    [ContentField("Setting toggle: show health bars.")] public UiToggle? UI_选项框_显示生命值;
    [ContentField("Setting toggle: show damage numbers.")] public UiToggle? UI_选项框_显示伤害;
    [ContentField("Setting toggle: show cell markers.")] public UiToggle? UI_选项框_显示种植;
    [ContentField("Setting toggle: show buff effects.")] public UiToggle? UI_选项框_显示效果;
    [ContentField("Setting slider: sound-effect volume.")] public UiSlider? UI_滑动条_音效;
    [ContentField("Setting slider: music volume.")] public UiSlider? UI_滑动条_音乐;
    [ContentField("Introduction panel: the unit's picture.")] public UiImage? 卡牌介绍_图像;
    [ContentField("Introduction panel: the name.")] public UiText? 卡牌介绍_名字;
    [ContentField("Introduction panel: health.")] public UiText? 卡牌介绍_生命值;
    [ContentField("Introduction panel: attack.")] public UiText? 卡牌介绍_攻击力;
    [ContentField("Introduction panel: armour break.")] public UiText? 卡牌介绍_破甲;
    [ContentField("Introduction panel: armour.")] public UiText? 卡牌介绍_护甲;
    [ContentField("Introduction panel: cool-down.")] public UiText? 卡牌介绍_冷却;
    [ContentField("Introduction panel: attack speed.")] public UiText? 卡牌介绍_攻速;
    [ContentField("Introduction panel: race.")] public UiText? 卡牌介绍_种族;
    [ContentField("Introduction panel: damage kind.")] public UiText? 卡牌介绍_伤害;
    [ContentField("Introduction panel: description.")] public UiText? 卡牌介绍_简介;
    [ContentField("The terrains the shown card thrives on.")] public UiText? 卡牌介绍_地形;
    [ContentField("Parent of the pool filter tabs.")] public Transform? 卡牌筛选_UI;
    [ContentField("The pool filter in force.")] public 卡牌筛选类型 卡牌筛选_当前类型;
    [ContentField("Sunshine balance; the scene's value is the starting amount.", Min = 0)] public int 属性_阳光;
    [ContentField("Chlorophyll balance; the scene's value is the starting amount.", Min = 0)] public int 属性_叶绿素;
    [ContentField("The setting widgets have been loaded from the preferences.")] public bool 属性_初始化UI;
    [ContentField("The battle has started (the card choice is over).")] public bool 状态_开始战斗;
    [ContentField("The current click has used a card on a cell.")] public bool 状态_点击事件;
    [ContentField("The battle is lost.")] public bool 状态_失败;
    [ContentField("Game seconds since the last sunshine fell from the sky.", Unit = "s")] public float 天降阳光_时间;
    [ContentField("Game seconds between two sunshines from the sky.", Unit = "s", Min = 0)] public float 天降阳光_时间上限 = 10;
    [ContentField("Sky sunshine falls at a random x between this and the largest, over the field's grid.", Unit = "units")] public float 天降阳光_X最小 = Data_阳光.天降X最小;
    [ContentField("Largest x at which sky sunshine falls.", Unit = "units")] public float 天降阳光_X最大 = Data_阳光.天降X最大;
    [ContentField("Planting icon; kept with the scene data, nothing reads it.")] public Sprite? 图标_种植;
    [ContentField("Removal icon; kept with the scene data, nothing reads it.")] public Sprite? 图标_铲除;
    [ContentField("Planting sounds; one plays per unit planted.")] public List<AudioClip> 音效_种植 = new();
    [ContentField("Removal sounds; one plays per unit removed.")] public List<AudioClip> 音效_铲除 = new();
    [ContentField("Template of the sunshine that falls from the sky.")] public GameObject? 物体_阳光;
    [ContentField("The selected battle card, if any.")] public Data_UI_卡牌? 卡牌_选中卡牌;
    [ContentField("The last card used other than removal, if any.")] public Data_UI_卡牌? 卡牌_上一张使用卡牌;
    [ContentField("The scene is the sandbox: cards are free and the panel sets the placed unit's numbers.")] public bool 沙盒_沙盒模式;
    [ContentField("Sandbox toggle: place units for the defenders.")] public UiToggle? 沙盒_选项框_阵营1;
    [ContentField("Sandbox toggle: place units for the enemies.")] public UiToggle? 沙盒_选项框_阵营2;
    [ContentField("Sandbox toggle: placed units face right.")] public UiToggle? 沙盒_选项框_方向右;
    [ContentField("Sandbox toggle: placed units face left.")] public UiToggle? 沙盒_选项框_方向左;
    [ContentField("Sandbox field: health of placed units.")] public UiInputField? 沙盒_输入框_生命值;
    [ContentField("Sandbox field: armour of placed units.")] public UiInputField? 沙盒_输入框_防御;
    [ContentField("Sandbox field: armour-piece health of placed units.")] public UiInputField? 沙盒_输入框_防具生命值;
    [ContentField("Sandbox field: armour-piece armour of placed units.")] public UiInputField? 沙盒_输入框_防具防御;
    [ContentField("Sandbox field: attack damage of placed units.")] public UiInputField? 沙盒_输入框_攻击力;
    [ContentField("Sandbox field: experience of placed units.")] public UiInputField? 沙盒_输入框_经验值;
    [ContentField("The green-belt passive is taken: full leaf columns buff their defenders.")] public bool 被动技能_绿化带;
    [ContentField("The promotion passive is taken: straight shooters planted meanwhile earn 1.3 times the experience.")] public bool 被动技能_晋升;

    [ContentField("The battle music; its volume follows the stored \"设置_音乐\" every frame.")] public AudioSource? 音乐_播放;
    [ContentField("Music sits under the effects at full slider.", Unit = "×", Min = 0, Max = 1)] public float 音乐_基础音量 = 0.45f;

    public const string 键_显示生命值 = "设置_显示生命值";
    public const string 键_显示伤害 = "设置_显示伤害";
    public const string 键_显示种植 = "设置_显示种植";
    public const string 键_显示效果 = "设置_显示效果";
    public const string 键_音效 = "设置_音效";
    public const string 键_音乐 = "设置_音乐";
    public const string 键_关卡 = "EnemyNum";
    public const int 最高关卡 = 15;
    public const string 主菜单场景 = "主菜单";
    public const int 简介长文本 = 200;
    public const float 简介字号 = 22, 简介长文本字号 = 18;

    // ---------------------------------------------------------------- seams

    int I战场界面.属性_阳光 { get => 属性_阳光; set => 属性_阳光 = value; }
    int I战场界面.属性_叶绿素 { get => 属性_叶绿素; set => 属性_叶绿素 = value; }
    bool I战场界面.状态_失败 { get => 状态_失败; set => 状态_失败 = value; }
    bool I战场界面.状态_点击事件 { get => 状态_点击事件; set => 状态_点击事件 = value; }
    I卡牌? I战场界面.卡牌_选中卡牌 => 卡牌_选中卡牌.IsAlive() ? 卡牌_选中卡牌 : null;
    bool I战场界面.沙盒_沙盒模式 => 沙盒_沙盒模式;
    bool I战场界面.被动技能_绿化带 => 被动技能_绿化带;
    bool I战斗界面.沙盒_沙盒模式 => 沙盒_沙盒模式;
    bool I战斗界面.被动技能_晋升 => 被动技能_晋升;

    public bool 菜单已打开 => 选项_菜单.IsAlive() && 选项_菜单.状态_选中;

    public Vector2? 阳光显示位置 => 屏幕位置(UI_阳光显示);
    public Vector2? 叶绿素显示位置 => 屏幕位置(UI_叶绿素显示);

    private static Vector2? 屏幕位置(UiText? t) =>
        t.IsAlive() && t.GameObject.ActiveInHierarchy ? t.Rect().ScreenPosition : null;

    public void 显示失败界面()
    {
        if (UI_失败界面.IsAlive()) UI_失败界面.GameObject.SetActive(true);
    }

    // ---------------------------------------------------------------- life cycle

    protected override void Awake()
    {
        GetManager = this;
        战场界面.当前 = this;
        战斗界面.当前 = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GetManager, this)) GetManager = null;
        战场界面.注销(this);
        if (ReferenceEquals(战斗界面.当前, this)) 战斗界面.当前 = null;
    }

    protected override void Start()
    {
        初始化_UI();
        if (音乐_播放.IsAlive() && 音乐_播放.Clip != null)
        {
            音乐_播放.Loop = true;
            更新_音乐();
            音乐_播放.Play();
        }
    }

    /// <summary>Loads the settings widgets from the preferences; their change handlers stay quiet until it is done.</summary>
    public void 初始化_UI()
    {
        设(UI_选项框_显示生命值, 键_显示生命值);
        设(UI_选项框_显示伤害, 键_显示伤害);
        设(UI_选项框_显示种植, 键_显示种植);
        设(UI_选项框_显示效果, 键_显示效果);
        if (UI_滑动条_音效.IsAlive()) UI_滑动条_音效.Value = Prefs.GetFloat(键_音效, 1f);
        if (UI_滑动条_音乐.IsAlive()) UI_滑动条_音乐.Value = Prefs.GetFloat(键_音乐, 1f);
        属性_初始化UI = true;

        static void 设(UiToggle? t, string key)
        {
            if (t.IsAlive()) t.IsOn = Prefs.GetInt(key, 1) == 1;
        }
    }

    /// <summary>The battle is lost or won: nothing on the field or the card bar answers input any more.</summary>
    public bool 战斗结束 => 状态_失败 || (UI_胜利界面.IsAlive() && UI_胜利界面.ActiveSelf);

    protected override void Update()
    {
        // A card still held when the battle ends is let go, so no cell marker shows under the end screen.
        if (战斗结束 && 卡牌_选中卡牌.IsAlive() && 卡牌_选中卡牌.状态_选中) 卡牌_选中卡牌.事件_更改选中状态(false);
        更新_天降阳光();
        更新_玩家操作();
        更新_选项();
        if (UI_阳光显示.IsAlive()) UI_阳光显示.Text = 数字文字.文字(属性_阳光);
        if (UI_叶绿素显示.IsAlive()) UI_叶绿素显示.Text = 数字文字.文字(属性_叶绿素);
        if (卡牌介绍_简介.IsAlive())
            卡牌介绍_简介.FontSize = 卡牌介绍_简介.Text.Length < 简介长文本 ? 简介字号 : 简介长文本字号;
        if (状态_失败 && Manager_游戏管理器.GetManager.IsAlive()) Manager_游戏管理器.GetManager.游戏属性_游戏速度 = 0;
        更新_音乐();
    }


    /// <summary>Drops a sunshine from the sky each interval of game time (none while paused or after defeat).</summary>
    public void 更新_天降阳光()
    {
        if (天降阳光_时间 >= 天降阳光_时间上限)
        {
            天降阳光_时间 = 0;
            if (物体_阳光 != null) Data_阳光.输出_天降阳光(物体_阳光, GameRandom.Range(天降阳光_X最小, 天降阳光_X最大));
        }
        else 天降阳光_时间 += Time.DeltaTime * Manager_游戏管理器.当前游戏速度;
    }

    /// <summary>
    /// The pointer on the field: pickups under it are collected, the cell under it is hovered and, on release,
    /// clicked; a release on a unit's tap area may start its skill. Nothing while the menu is open or while the
    /// pointer is on a widget (a tap on the interface never reaches the field).
    /// </summary>
    public void 更新_玩家操作()
    {
        // The flag only links a cell and a tap area met in the same pass.
        状态_点击事件 = false;
        if (菜单已打开 || UiSystem.IsPointerOverUi || 战斗结束) return;
        var world = GameObject.World;
        var cam = world.MainCamera;
        // The bars around the view hide what lies there: nothing is touched through them.
        if (cam == null || !cam.InView(world.Input.PointerPosition)) return;
        var point = cam.ScreenToWorld(world.Input.PointerPosition);
        bool released = world.Input.PointerReleased();
        // Only what the pointer can act on is measured, found by its tag rather than among every box of the
        // field (units and shots are most of them); the list is kept, not made each frame, and nothing here asks
        // for it again while it is walked.
        指针下可触碰(world, point, released);
        foreach (var col in _指针下)
        {
            if (!col.IsAlive()) continue;
            var go = col.GameObject;
            switch (go.Tag)
            {
                case Data_阳光.标签:
                    go.GetComponent<Data_阳光>()?.事件_拾取();
                    break;
                case Data_叶绿素.标签:
                    go.GetComponent<Data_叶绿素>()?.事件_拾取();
                    break;
                case Data_地图格子.标签:
                    if (go.GetComponent<Data_地图格子>() is { } cell)
                    {
                        cell.事件_触碰();
                        if (released) cell.事件_点击();
                    }
                    break;
                case 点击碰撞标签:
                    if (状态_点击事件) { 状态_点击事件 = false; break; }
                    if (卡牌_选中卡牌.IsAlive() || !released) break;
                    var unit = go.Transform.Parent?.GameObject.GetComponent<Data_单位主属性>();
                    if (unit.IsAlive() && unit.属性_名字 == "Tavrin" && unit.GetComponent<I点击技能>() is { } skill &&
                        skill.技能_间隔上限 <= skill.技能_间隔 && unit.动画_当前动画 != "spell")
                        unit.动画_当前动画 = "spell";
                    break;
            }
        }
    }

    public const string 点击碰撞标签 = "点击碰撞";

    private readonly List<BoxCollider2D> _指针下 = new();

    /// <summary>
    /// The live boxes under the point on objects the pointer can act on, in the order of their ids (as a query of
    /// the physics gives them). Tap areas (one per defender) count only on a release: before one nothing can set
    /// the click flag, so passing over them changes nothing.
    /// </summary>
    private void 指针下可触碰(World world, Vector2 point, bool released)
    {
        _指针下.Clear();
        收集(world, Data_阳光.标签, point);
        收集(world, Data_叶绿素.标签, point);
        收集(world, Data_地图格子.标签, point);
        if (released) 收集(world, 点击碰撞标签, point);
        _指针下.Sort(按编号);
    }

    private void 收集(World world, string tag, Vector2 point)
    {
        foreach (var go in world.Tagged(tag))
        {
            var parts = go.AllComponents;
            for (int i = 0; i < parts.Count; i++)
                if (parts[i] is BoxCollider2D c && c.IsLive && c.OverlapPoint(point)) _指针下.Add(c);
        }
    }

    private static readonly Comparison<BoxCollider2D> 按编号 = static (x, y) => x.InstanceId.CompareTo(y.InstanceId);

    /// <summary>Once the battle runs: double speed when that box is on, stopped while paused or in the menu.</summary>
    public void 更新_选项()
    {
        if (!状态_开始战斗) return;
        var gm = Manager_游戏管理器.GetManager;
        if (!gm.IsAlive()) return;
        gm.游戏属性_游戏速度 = 选项_加速.IsAlive() && 选项_加速.状态_选中 ? 2 : 1;
        if (选项_暂停.IsAlive() && 选项_暂停.状态_选中) gm.游戏属性_游戏速度 = 0;
        if (菜单已打开) gm.游戏属性_游戏速度 = 0;
    }

    private void 更新_音乐()
    {
        if (音乐_播放.IsAlive()) 音乐_播放.Volume = Math.Clamp(Prefs.GetFloat(键_音乐, 1f), 0, 1) * 音乐_基础音量;
    }

    // ---------------------------------------------------------------- widget operations

    /// <summary>Start button: the choosing screen closes, the loadout becomes the battle bar and the battle runs.</summary>
    public void 事件_开始战斗()
    {
        状态_开始战斗 = true;
        if (Manager_游戏管理器.GetManager.IsAlive()) Manager_游戏管理器.GetManager.游戏属性_游戏速度 = 1;
        if (UI_选卡界面.IsAlive()) UI_选卡界面.GameObject.SetActive(false);
        foreach (var c in Data_UI_卡牌.子卡牌(UI_携带卡牌框))
        {
            c.属性_战斗卡牌框 = true;
            c.属性_携带卡牌框 = false;
            if (c.属性_单位名字 == "绿化带") 被动技能_绿化带 = true;
            if (c.属性_单位名字 == "晋升") 被动技能_晋升 = true;
        }
    }

    public void 事件_重新开始() => GameObject.World.LoadScene(GameObject.World.ActiveSceneName);

    /// <summary>One more wave next time, up to the last level; then the battle starts again.</summary>
    public void 事件_下一关()
    {
        // Each area counts its own levels; the lawn's key is "EnemyNum".
        string key = 战区.当前(GameObject.World).选择键;
        int level = Prefs.GetInt(key, 0);
        Prefs.SetInt(key, level >= 最高关卡 ? 最高关卡 : Math.Max(1, level + 1));
        事件_重新开始();
    }

    public void 事件_场景切换(string S) => GameObject.World.LoadScene(S);

    /// <summary>The main-menu button: the menu scene when there is one, otherwise the battle again.</summary>
    public void 事件_前往主菜单()
    {
        var w = GameObject.World;
        if (w.HasScene(主菜单场景)) 事件_场景切换(主菜单场景);
        else 事件_重新开始();
    }

    public void 事件_开启对话框(GameObject Obj)
    {
        if (Obj.IsAlive()) Obj.SetActive(true);
    }

    public void 事件_关闭对话框(GameObject Obj)
    {
        if (Obj.IsAlive()) Obj.SetActive(false);
    }

    /// <summary>A settings toggle or slider changed: every one of them is stored.</summary>
    public void 更新_UI_选项框()
    {
        if (!属性_初始化UI) return;
        存(UI_选项框_显示生命值, 键_显示生命值);
        存(UI_选项框_显示伤害, 键_显示伤害);
        存(UI_选项框_显示种植, 键_显示种植);
        存(UI_选项框_显示效果, 键_显示效果);
        if (UI_滑动条_音效.IsAlive()) Prefs.SetFloat(键_音效, UI_滑动条_音效.Value);
        if (UI_滑动条_音乐.IsAlive()) Prefs.SetFloat(键_音乐, UI_滑动条_音乐.Value);

        static void 存(UiToggle? t, string key)
        {
            if (t.IsAlive()) Prefs.SetInt(key, t.IsOn ? 1 : 0);
        }
    }

    /// <summary>The sandbox faction and direction toggles are two radio pairs that cannot both be off.</summary>
    public void 更新_UI_选项框_沙盒(UiToggle T)
    {
        if (!属性_初始化UI || !T.IsAlive()) return;
        UiToggle? partner =
            T == 沙盒_选项框_阵营1 ? 沙盒_选项框_阵营2 :
            T == 沙盒_选项框_阵营2 ? 沙盒_选项框_阵营1 :
            T == 沙盒_选项框_方向右 ? 沙盒_选项框_方向左 :
            T == 沙盒_选项框_方向左 ? 沙盒_选项框_方向右 : null;
        if (!partner.IsAlive()) return;
        if (T.IsOn) partner.IsOn = false;
        else if (!partner.IsOn) T.IsOn = true;
    }

    // ---------------------------------------------------------------- sandbox helpers for cards

    internal int 沙盒_阵营 => 沙盒_选项框_阵营1.IsAlive() && 沙盒_选项框_阵营1.IsOn ? 1 : 2;
    internal float 沙盒_方向 => 沙盒_选项框_方向右.IsAlive() && 沙盒_选项框_方向右.IsOn ? 1 : -1;

    /// <summary>The number typed into a field; null when absent, empty or not a number.</summary>
    internal float? 沙盒_读数(UiInputField? f) =>
        f.IsAlive() && f.Text.Length > 0 && float.TryParse(f.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    internal void 沙盒_写入(UiInputField? f, string text)
    {
        if (f.IsAlive()) f.SetTextWithoutNotify(text);
    }

    internal void 沙盒_清空输入框()
    {
        沙盒_写入(沙盒_输入框_生命值, "");
        沙盒_写入(沙盒_输入框_防御, "");
        沙盒_写入(沙盒_输入框_防具生命值, "");
        沙盒_写入(沙盒_输入框_防具防御, "");
        沙盒_写入(沙盒_输入框_攻击力, "");
        沙盒_写入(沙盒_输入框_经验值, "");
    }

    /// <summary>The battle card at a place of the bar (0-based), or null.</summary>
    public Data_UI_卡牌? 战斗卡牌(int index)
    {
        int i = 0;
        foreach (var c in Data_UI_卡牌.子卡牌(UI_携带卡牌框))
            if (i++ == index) return c.属性_战斗卡牌框 ? c : null;
        return null;
    }
}
