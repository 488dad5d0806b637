using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>A number that pops over a unit, jumps, falls back, shrinks and is gone after one game second.</summary>
public sealed class Data_伤害文字 : Component, I可重用
{
    [ContentField("The text that shows the number.")] public TextRenderer? UI_文字;
    [ContentField("The amount shown.", Unit = "hp")] public float 属性_伤害值;
    [ContentField("Colour of the number (its alpha becomes 0.8).")] public Color 属性_颜色 = Color.White;
    [ContentField("Set by the creator when the amount would read 0: nothing shows and the number is gone at once.")] public bool 属性_不显示;
    private float 属性_生命周期 = 1;
    private float 速度X;
    private float 速度Y;
    private float 速度Y下落;

    // A crowd shows the same few numbers over and over: each one's text is made once.
    private static readonly string?[] 常见文字 = new string?[10000];

    private static string 文字(int n) =>
        (uint)n < (uint)常见文字.Length ? 常见文字[n] ??= n.ToString() : n.ToString();

    protected override void Start()
    {
        UI_文字 ??= GetComponentInChildren<TextRenderer>();
        if (属性_不显示)
        {
            // Its random draws still happen, so a seed replays the same battle whether or not a "0" would have shown.
            GameRandom.Range(-1f, 1f);
            GameRandom.Range(2f, 4f);
            if (UI_文字 != null) UI_文字.Text = "";
            对象池.放回(GameObject);
            return;
        }
        if (UI_文字 != null)
        {
            UI_文字.Text = 文字((int)属性_伤害值);
            UI_文字.Color = new Color(属性_颜色.R, 属性_颜色.G, 属性_颜色.B, 0.8f);
        }
        速度X = GameRandom.Range(-1f, 1f);
        速度Y = GameRandom.Range(2f, 4f);
        速度Y下落 = 2 * 速度Y;
    }

    protected override void Update()
    {
        float s = Manager_游戏管理器.当前游戏速度;
        float dt = Time.DeltaTime;
        var t = Transform;
        float dx = s * 速度X * dt, dy = s * 速度Y * dt;
        // A number is a root: its world position is its own, so the move is the same sum made on the local
        // position, without working the world matrix out first. Headless, where nothing reads that matrix, the
        // number stays marked changed and its text is not visited again each frame.
        if (t.Parent == null)
        {
            var p = t.LocalPosition;
            t.LocalPosition = new System.Numerics.Vector3(p.X + dx, p.Y + dy, p.Z + 0f);
        }
        else t.Translate(dx, dy);
        速度Y -= s * 速度Y下落 * dt;
        属性_生命周期 -= s * dt;
        float shrink = s * dt * 0.0075f;
        t.LocalScale -= new System.Numerics.Vector3(shrink, shrink, shrink);
        if (属性_生命周期 <= 0) 对象池.放回(GameObject);
    }

    /// <summary>A number shown again starts from the template's values; the text is set again when it starts.</summary>
    public void 重用前(Component 模板)
    {
        var t = (Data_伤害文字)模板;
        属性_伤害值 = t.属性_伤害值;
        属性_颜色 = t.属性_颜色;
        属性_不显示 = t.属性_不显示;
        属性_生命周期 = t.属性_生命周期;
        速度X = t.速度X;
        速度Y = t.速度Y;
        速度Y下落 = t.速度Y下落;
    }
}
