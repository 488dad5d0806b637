using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A unit's health and armour-piece bars, each three stacked fills: the current value, a damage layer that
/// drains after a hit and a heal layer that jumps ahead on a heal. Shown only while something is missing.
/// Runs on plain frame time: the bar settles even while the battle is paused.
/// </summary>
public sealed class Data_生命值条 : Component
{
    [ContentField("The unit whose health the bar shows.")] public Data_单位主属性? Data_主属性;
    [ContentField("Health shown, trailing the real health.", Unit = "hp")] public float 属性_显示生命值;
    [ContentField("Armour-piece health shown, trailing the real value.", Unit = "hp")] public float 属性_显示防具值;
    [ContentField("Health bar: current layer.")] public Data_填充图像? UI_生命值条_生命值;
    [ContentField("Health bar: the trailing layer after damage.")] public Data_填充图像? UI_生命值条_伤害过渡;
    [ContentField("Health bar: the leading layer after healing.")] public Data_填充图像? UI_生命值条_治疗过渡;
    [ContentField("Armour-piece bar: current layer.")] public Data_填充图像? UI_防具_生命值;
    [ContentField("Armour-piece bar: the trailing layer after damage.")] public Data_填充图像? UI_防具_伤害过渡;
    [ContentField("Armour-piece bar: the leading layer after healing.")] public Data_填充图像? UI_防具_治疗过渡;
    [ContentField("The bar's root object.")] public Transform? UI_生命值;

    public const string 显示偏好 = "设置_显示生命值";
    private static readonly 缓存偏好 显示 = new(显示偏好, 1);

    /// <summary>What a bar's three layers were last set from: with the same values they already show it.</summary>
    private struct 已填充
    {
        public float H, D, M;
        public bool 有;

        public bool 相同(float h, float d, float m) => 有 && H == h && D == d && M == m;
    }

    private 已填充 _生命值已填充, _防具已填充;

    /// <summary>
    /// What the root was last given: only this bar switches and scales it, so while the answer and the unit's
    /// scale stay the same the root (and its object) need not be visited; nearly every bar of a crowd is so.
    /// </summary>
    private Transform? _根;
    private bool _根已设, _根显示, _根已缩放;
    private System.Numerics.Vector3 _根缩放;

    // A copy's layers and root are its own objects: it sets them afresh.
    protected override void OnCloned(Component source)
    {
        _生命值已填充 = _防具已填充 = default;
        _根 = null;
        _根已设 = _根已缩放 = false;
    }

    protected override void Start()
    {
        // A bar shared through a base template finds its unit above it.
        Data_主属性 ??= GetComponentInParent<Data_单位主属性>();
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        属性_显示生命值 = d.抗性_生命值;
        属性_显示防具值 = d.抗性_防具_生命值;
    }

    protected override void Update()
    {
        var d = Data_主属性;
        bool alive = d.IsAlive();
        bool show = alive && 显示.值 == 1 &&
                    (属性_显示生命值 < d!.抗性_生命值_上限 || 属性_显示防具值 < d.抗性_防具_生命值上限);
        var root = UI_生命值;
        if (!ReferenceEquals(root, _根)) { _根 = root; _根已设 = _根已缩放 = false; }
        if (!_根已设 || show != _根显示)
        {
            if (root.IsAlive()) root.GameObject.SetActive(show);
            _根已设 = true;
            _根显示 = show;
        }
        if (!alive) return;

        // A transform ignores a write of the scale it has, so skipping an unchanged one changes nothing.
        var scale = d!.Transform.LocalScale;
        if (!_根已缩放 || scale != _根缩放)
        {
            if (root.IsAlive()) root.LocalScale = scale;
            _根已缩放 = true;
            _根缩放 = scale;
        }
        float dt = Time.DeltaTime;
        属性_显示生命值 = 填充(d!.抗性_生命值, 属性_显示生命值, d.抗性_生命值_上限, dt, ref _生命值已填充,
            UI_生命值条_生命值, UI_生命值条_伤害过渡, UI_生命值条_治疗过渡);
        属性_显示防具值 = 填充(d.抗性_防具_生命值, 属性_显示防具值, d.抗性_防具_生命值上限, dt, ref _防具已填充,
            UI_防具_生命值, UI_防具_伤害过渡, UI_防具_治疗过渡);
    }

    /// <summary>Sets the three layers from the real value H and the shown value D; returns the new D.</summary>
    private static float 填充(float H, float D, float M, float dt, ref 已填充 上次, Data_填充图像? 当前, Data_填充图像? 伤害, Data_填充图像? 治疗)
    {
        // A settled bar (nearly every bar of a crowd) shows what it showed: its layers are not touched.
        if (!上次.相同(H, D, M))
        {
            上次 = new 已填充 { H = H, D = D, M = M, 有 = true };
            // No armour piece means a maximum of 0: show the bar empty rather than dividing by it.
            if (当前 != null) 当前.填充量 = M > 0 ? MathF.Min(H, D) / M : 0;
            if (伤害 != null) 伤害.填充量 = M > 0 ? D / M : 0;
            if (治疗 != null) 治疗.填充量 = M > 0 ? H / M : 0;
        }

        D += (H - D) * Math.Clamp(3 * dt, 0f, 1f);
        if (MathF.Abs(H - D) < 1) D = H < 0 ? 0 : H;
        else if (D < 0) D = 0;
        return D;
    }
}
