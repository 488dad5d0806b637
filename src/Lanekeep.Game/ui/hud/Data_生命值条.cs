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
        bool show = alive && Prefs.GetInt(显示偏好, 1) == 1 &&
                    (属性_显示生命值 < d!.抗性_生命值_上限 || 属性_显示防具值 < d.抗性_防具_生命值上限);
        if (UI_生命值.IsAlive()) UI_生命值.GameObject.SetActive(show);
        if (!alive) return;

        if (UI_生命值.IsAlive()) UI_生命值.LocalScale = d!.Transform.LocalScale;
        float dt = Time.DeltaTime;
        属性_显示生命值 = 填充(d!.抗性_生命值, 属性_显示生命值, d.抗性_生命值_上限, dt,
            UI_生命值条_生命值, UI_生命值条_伤害过渡, UI_生命值条_治疗过渡);
        属性_显示防具值 = 填充(d.抗性_防具_生命值, 属性_显示防具值, d.抗性_防具_生命值上限, dt,
            UI_防具_生命值, UI_防具_伤害过渡, UI_防具_治疗过渡);
    }

    /// <summary>Sets the three layers from the real value H and the shown value D; returns the new D.</summary>
    private static float 填充(float H, float D, float M, float dt, Data_填充图像? 当前, Data_填充图像? 伤害, Data_填充图像? 治疗)
    {
        // No armour piece means a maximum of 0: show the bar empty rather than dividing by it.
        float Fill(float v) => M > 0 ? v / M : 0;
        if (当前 != null) 当前.填充量 = Fill(MathF.Min(H, D));
        if (伤害 != null) 伤害.填充量 = Fill(D);
        if (治疗 != null) 治疗.填充量 = Fill(H);

        D += (H - D) * Math.Clamp(3 * dt, 0f, 1f);
        if (MathF.Abs(H - D) < 1) D = H < 0 ? 0 : H;
        else if (D < 0) D = 0;
        return D;
    }
}
