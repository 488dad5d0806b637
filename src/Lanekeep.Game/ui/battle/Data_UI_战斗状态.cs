using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Makes the battle's state plain to see: a "paused" sign while the pause box is on, a 2× mark while the
/// speed box is on, a short shake and a "no" sound when a card that cannot be used is clicked, and, while the
/// pointer rests on such a card, a line saying why (cooling down, not enough sunshine or chlorophyll).
/// </summary>
public sealed class Data_UI_战斗状态 : Component
{
    [ContentField("The \"paused\" sign shown while the pause box is on.")] public GameObject? 暂停标志;
    [ContentField("The 2× mark shown while the speed box is on.")] public GameObject? 加速标志;
    [ContentField("Line saying why the card under the pointer cannot be used.")] public UiText? 提示;
    [ContentField("Background behind that line.")] public UiImage? 提示底;
    [ContentField("Sound played when a card that cannot be used is clicked.")] public AudioClip? 音效_拒绝;

    public const float 晃动时长 = 0.35f;
    private Data_UI_卡牌? _晃动卡牌;
    private Vector2 _晃动原位;
    private float _晃动剩余;
    private Action<Data_UI_卡牌>? _拒绝;

    /// <summary>The text key of the reason now shown on hover, or null.</summary>
    public string? 当前提示 { get; private set; }

    protected override void OnEnable()
    {
        _拒绝 = 晃动;
        Data_UI_卡牌.被拒绝 += _拒绝;
    }

    protected override void OnDisable()
    {
        if (_拒绝 != null) Data_UI_卡牌.被拒绝 -= _拒绝;
        停止晃动();
    }

    private void 晃动(Data_UI_卡牌 card)
    {
        if (!card.IsAlive() || card.GameObject.World != GameObject.World) return;
        停止晃动();
        _晃动卡牌 = card;
        _晃动原位 = card.Rect().AnchoredPosition;
        _晃动剩余 = 晃动时长;
        输出.输出_音效(音效_拒绝);
    }

    private void 停止晃动()
    {
        if (_晃动卡牌.IsAlive()) _晃动卡牌.Rect().AnchoredPosition = _晃动原位;
        _晃动卡牌 = null;
        _晃动剩余 = 0;
    }

    protected override void Update()
    {
        var m = Manager_UI管理器.GetManager;
        if (!m.IsAlive()) return;
        bool running = m.状态_开始战斗 && !m.状态_失败 && !m.菜单已打开;
        设(暂停标志, running && m.选项_暂停.IsAlive() && m.选项_暂停.状态_选中);
        设(加速标志, m.状态_开始战斗 && m.选项_加速.IsAlive() && m.选项_加速.状态_选中);

        if (_晃动剩余 > 0 && _晃动卡牌.IsAlive())
        {
            // Real time: a card of a paused battle still answers.
            _晃动剩余 -= Time.UnscaledDeltaTime;
            float k = Math.Max(0, _晃动剩余) / 晃动时长;
            _晃动卡牌.Rect().AnchoredPosition = _晃动原位 + new Vector2(MathF.Sin(_晃动剩余 * 70f) * 10f * k, 0);
            if (_晃动剩余 <= 0) 停止晃动();
        }

        当前提示 = null;
        var hovered = GameObject.World.Ui.Hovered?.GetComponent<Data_UI_卡牌>();
        if (running && hovered.IsAlive() && hovered.无法使用原因 is { } why) 当前提示 = why;
        if (!提示.IsAlive() || !提示底.IsAlive()) return;
        设(提示底.GameObject, 当前提示 != null);
        if (当前提示 == null || hovered == null) return;
        提示.Text = 游戏文字.当前(当前提示);
        // Hung under the card itself, so it follows the card wherever the layout puts it.
        if (提示底.Transform.Parent != hovered.Transform)
        {
            提示底.Transform.SetParent(hovered.Transform, worldPositionStays: false);
            提示底.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, -10), new Vector2(280, 44), new Vector2(0.5f, 1));
        }
    }

    private static void 设(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.ActiveSelf != on) go.SetActive(on);
    }

    /// <summary>Builds the signs on the battle canvas, under its choosing screen and menus.</summary>
    public static Data_UI_战斗状态 创建(Transform canvas, Data_UI_选项框? speedBox)
    {
        var w = canvas.GameObject.World;
        var below = canvas.Find("选卡界面");

        var paused = UiBuild.Node(canvas, "暂停标志").Stretch();
        var shade = UiBuild.Image(paused.Transform, "遮罩", Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.06f, 0.1f, 0.35f));
        shade.Rect().Stretch();
        shade.RaycastTarget = false;
        var word = UiBuild.Text(paused.Transform, "文字", "", 110, Vector2.Zero, new Vector2(1000, 150), UiBuild.Parchment);
        word.Outline = 7;
        word.OutlineColor = UiBuild.DarkWood;
        游戏文字.翻译(word, "控制_已暂停");
        var hint = UiBuild.Text(paused.Transform, "说明", "", 34, new Vector2(0, -100), new Vector2(1000, 50), UiBuild.Parchment);
        hint.Outline = 3;
        hint.OutlineColor = UiBuild.DarkWood;
        游戏文字.翻译(hint, "控制_继续说明");
        paused.GameObject.SetActive(false);

        var fast = UiBuild.Text(canvas, "加速标志", "2×", 40, Vector2.Zero, Vector2.Zero, new Color(1f, 0.85f, 0.25f, 1));
        fast.Outline = 4;
        fast.OutlineColor = UiBuild.DarkWood;
        if (speedBox.IsAlive())
        {
            // On the speed box's top left corner, where it cannot be missed.
            fast.Transform.SetParent(speedBox.Transform, worldPositionStays: false);
            fast.Rect().Place(new Vector2(0, 1), new Vector2(-10, 14), new Vector2(70, 48), new Vector2(0, 1));
        }
        else fast.Rect().Place(new Vector2(1, 1), new Vector2(-20, -130), new Vector2(90, 50));
        fast.GameObject.SetActive(false);

        var tip = UiBuild.Image(canvas, "提示底", Vector2.Zero, new Vector2(300, 44), new Color(0.23f, 0.14f, 0.07f, 0.9f));
        tip.CornerRadius = 12;
        tip.RaycastTarget = false;
        var tipText = UiBuild.Text(tip.Transform, "文字", "", 26, Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        tipText.Rect().Stretch(10, 2, 10, 2);
        tipText.AutoShrink = true;
        tip.GameObject.SetActive(false);

        if (below != null)
        {
            int at = below.SiblingIndex;
            paused.Transform.SetSiblingIndex(at);
        }

        var c = canvas.GameObject.AddComponent<Data_UI_战斗状态>();
        c.暂停标志 = paused.GameObject;
        c.加速标志 = fast.GameObject;
        c.提示 = tipText;
        c.提示底 = tip;
        c.音效_拒绝 = w.Assets.Load<AudioClip>("card_denied");
        return c;
    }
}
