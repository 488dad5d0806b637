using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The wave meter at the top of the battle, beside the option boxes: it fills from the first wave to the last as the waves are
/// sent, with a flag at each huge wave, and calls out a huge wave or the final wave with a banner and a sound a
/// few seconds before it comes. It only reads the spawner; nothing of the battle depends on it.
/// </summary>
public sealed class Data_UI_波次进度 : Component
{
    [ContentField("The spawner whose waves the meter follows.")] public Data_刷怪器? 刷怪器;
    [ContentField("Bar filled as the waves are sent.")] public UiImage? UI_填充;
    [ContentField("Title text of the meter.")] public UiText? UI_标题;
    [ContentField("Rectangle holding a flag at each huge wave.")] public UiRect? 旗帜容器;
    [ContentField("Banner that calls out a huge or final wave.")] public UiText? UI_横幅;
    [ContentField("Sound of the huge-wave call.")] public AudioClip? 音效_一大波;
    [ContentField("Sound of the final-wave call.")] public AudioClip? 音效_最后一波;

    /// <summary>Seconds of game time before a marked wave at which its banner shows.</summary>
    public const float 预告时间 = 4f;
    public const float 横幅时长 = 3.2f;

    private int _已建旗帜上限 = -1;
    private int _本波总数;
    private int _已记波数;
    private int _已预告波数;
    private float _显示进度;
    private readonly Queue<string> _待播横幅 = new();
    private float _横幅剩余;

    /// <summary>How far the battle is, 0 before the first wave to 1 once the last enemy of the last wave has come.</summary>
    public float 进度 { get; private set; }

    /// <summary>The banner key now showing, or null.</summary>
    public string? 当前横幅 { get; private set; }

    /// <summary>Builds the meter at the top of <paramref name="canvas"/>, left of the option boxes, and the banner across its middle.</summary>
    public static Data_UI_波次进度 创建(Transform canvas, Data_刷怪器? 刷怪器)
    {
        var w = canvas.GameObject.World;
        var frame = UiBuild.Image(canvas, "波次进度", Vector2.Zero, Vector2.Zero, new Color(0.23f, 0.14f, 0.07f, 0.82f));
        frame.CornerRadius = 18;
        frame.RaycastTarget = false;
        // In the top band between the card bar and the option boxes, which the camera keeps clear of the field.
        frame.Rect().Place(new Vector2(1, 1), new Vector2(-356, -16), new Vector2(430, 64), new Vector2(1, 1));
        Data_UI_避让区.标记(frame, 界面边.上);
        var title = UiBuild.Text(frame.Transform, "波数", "", 26, Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        title.Rect().Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(150, 44), new Vector2(0, 0.5f));
        title.AutoShrink = true;
        var track = UiBuild.Image(frame.Transform, "槽", Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.07f, 0.04f, 1));
        track.CornerRadius = 12;
        track.RaycastTarget = false;
        track.Rect().Place(new Vector2(1, 0.5f), new Vector2(-16, -4), new Vector2(240, 24), new Vector2(1, 0.5f));
        var fill = UiBuild.Image(track.Transform, "填充", Vector2.Zero, Vector2.Zero, UiBuild.Leaf);
        fill.Rect().Stretch(3, 3, 3, 3);
        fill.CornerRadius = 9;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var flags = UiBuild.Node(track.Transform, "旗帜").Stretch();

        var banner = UiBuild.Text(canvas, "横幅", "", 96, Vector2.Zero, new Vector2(1600, 160), new Color(0.95f, 0.25f, 0.15f, 1));
        banner.Outline = 6;
        banner.OutlineColor = new Color(0.12f, 0.05f, 0.02f, 1);
        banner.AutoShrink = true;
        banner.GameObject.SetActive(false);

        // Under the choosing screen, the menu and the end screens, over the field.
        var below = canvas.Find("选卡界面");
        if (below != null)
        {
            int at = below.SiblingIndex;
            banner.Transform.SetSiblingIndex(at);
            frame.Transform.SetSiblingIndex(at);
        }

        var meter = frame.GameObject.AddComponent<Data_UI_波次进度>();
        meter.刷怪器 = 刷怪器;
        meter.UI_填充 = fill;
        meter.UI_标题 = title;
        meter.旗帜容器 = flags;
        meter.UI_横幅 = banner;
        meter.音效_一大波 = w.Assets.Load<AudioClip>("huge_wave");
        meter.音效_最后一波 = w.Assets.Load<AudioClip>("final_wave");
        return meter;
    }

    protected override void Update()
    {
        var s = 刷怪器;
        if (!s.IsAlive() || s.波数_上限 <= 0)
        {
            // A battle without waves has nothing to show.
            if (UI_横幅.IsAlive()) UI_横幅.GameObject.SetActive(false);
            return;
        }
        旗帜(s);
        进度 = 计算进度(s);
        _显示进度 += (进度 - _显示进度) * Math.Clamp(4f * Time.DeltaTime, 0, 1);
        if (MathF.Abs(进度 - _显示进度) < 0.002f) _显示进度 = 进度;
        if (UI_填充.IsAlive()) UI_填充.FillAmount = _显示进度;
        if (UI_标题.IsAlive()) UI_标题.Text = 标题(游戏文字.当前("进度_波数"), Math.Max(s.波数, 0), s.波数_上限);
        预告(s);
        横幅();
    }

    private string? _标题格式, _标题;
    private int _标题波数 = -1, _标题上限 = -1;

    /// <summary>The title for these figures, formatted again only when the text or a figure changed.</summary>
    private string 标题(string format, int wave, int waves)
    {
        if (_标题 == null || !ReferenceEquals(format, _标题格式) || wave != _标题波数 || waves != _标题上限)
        {
            _标题 = 游戏文字.格式(format, wave, waves);
            _标题格式 = format;
            _标题波数 = wave;
            _标题上限 = waves;
        }
        return _标题;
    }

    private float 计算进度(Data_刷怪器 s)
    {
        if (s.波数 != _已记波数)
        {
            _已记波数 = s.波数;
            _本波总数 = Math.Max(1, s.本波剩余());
        }
        if (s.波数 <= 0) return 0;
        float done = s.状态_刷怪状态 ? 1f - (float)s.本波剩余() / _本波总数 : 1f;
        return Math.Clamp((s.波数 - 1 + done) / s.波数_上限, 0, 1);
    }

    /// <summary>A huge wave, and the battle's last wave when it has more than one, are called out before they come.</summary>
    private void 预告(Data_刷怪器 s)
    {
        int next = s.波数 + 1;
        if (s.状态_刷怪状态 || next > s.波数_上限 || next <= _已预告波数) return;
        if (s.波数_时间 > 预告时间) return;
        _已预告波数 = next;
        if (Data_刷怪器.有标记(s.时间点_一大波攻势, next)) _待播横幅.Enqueue("进度_一大波");
        if (next == s.波数_上限 && s.波数_上限 > 1 || Data_刷怪器.有标记(s.时间点_最后一波, next))
            _待播横幅.Enqueue("进度_最后一波");
    }

    private void 横幅()
    {
        if (!UI_横幅.IsAlive()) return;
        if (_横幅剩余 <= 0 && _待播横幅.Count > 0)
        {
            当前横幅 = _待播横幅.Dequeue();
            _横幅剩余 = 横幅时长;
            UI_横幅.Text = 游戏文字.当前(当前横幅);
            Log.Debug($"wave meter: banner {当前横幅} before wave {刷怪器?.波数 + 1}");
            输出.输出_音效(当前横幅 == "进度_一大波" ? 音效_一大波 : 音效_最后一波);
        }
        if (_横幅剩余 > 0)
        {
            // Real time: a paused battle still lets the call fade.
            _横幅剩余 -= Time.UnscaledDeltaTime;
            float t = 横幅时长 - _横幅剩余;
            float a = Math.Clamp(Math.Min(t / 0.25f, _横幅剩余 / 0.5f), 0, 1);
            float grow = 1.25f - 0.25f * Math.Clamp(t / 0.25f, 0, 1);
            UI_横幅.Color = UI_横幅.Color with { A = a };
            UI_横幅.OutlineColor = UI_横幅.OutlineColor with { A = a };
            UI_横幅.Rect().Scale = new Vector2(grow, grow);
            UI_横幅.GameObject.SetActive(true);
            if (_横幅剩余 <= 0) 当前横幅 = null;
        }
        else UI_横幅.GameObject.SetActive(false);
    }

    private void 旗帜(Data_刷怪器 s)
    {
        if (_已建旗帜上限 == s.波数_上限 || !旗帜容器.IsAlive()) return;
        _已建旗帜上限 = s.波数_上限;
        for (int w = 1; w <= s.波数_上限; w++)
        {
            bool huge = Data_刷怪器.有标记(s.时间点_一大波攻势, w);
            bool last = w == s.波数_上限;
            if (!huge && !last) continue;
            var flag = UiBuild.Image(旗帜容器.Transform, $"旗帜_{w}", Vector2.Zero, Vector2.Zero, Color.White,
                GameObject.World.Assets.Load<Sprite>("ui/wave_flag"));
            if (flag.Sprite == null) flag.Color = huge ? new Color(0.8f, 0.15f, 0.1f, 1) : new Color(0.95f, 0.8f, 0.2f, 1);
            flag.RaycastTarget = false;
            float x = (float)(w - 1) / s.波数_上限 + 0.5f / s.波数_上限;
            // The pole stands on the track so the flag stays inside the top band and never touches the window's edge.
            flag.Rect().Place(new Vector2(x, 0.5f), new Vector2(0, 2), huge ? new Vector2(30, 42) : new Vector2(24, 34), new Vector2(0.5f, 0));
        }
    }
}
