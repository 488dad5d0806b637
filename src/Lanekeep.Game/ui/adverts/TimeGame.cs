using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The play break: after <see cref="TargetTime"/> seconds of play the engine clock stops (time scale 0, so every
/// frame time and physics step stops whatever the game speed), the break panel <see cref="Puse"/> shows and the
/// play-break advert is requested, until the player confirms with <see cref="OKButton"/>.
/// Play time is engine time, so a game-speed pause still counts and a frozen break does not.
/// </summary>
public sealed class TimeGame : Component
{
    [ContentField("Seconds of play between breaks; 0 or less turns the break off.", Unit = "s")] public float TargetTime = 默认时长;
    [ContentField("The break panel shown when the break comes.")] public GameObject? Puse;
    private float time;

    /// <summary>45 minutes: long enough for several battles, short enough to rest the eyes.</summary>
    public const float 默认时长 = 45 * 60;

    /// <summary>
    /// The count goes on across scenes: a restart or a new level loads a scene anew, and a break that started
    /// over with every battle would never come.
    /// </summary>
    private sealed class 休息记录
    {
        public const string 资源名 = "TimeGame.休息记录";
        public float 上次;
        public bool 休息中;
    }

    private 休息记录 记录 = new();

    protected override void Start()
    {
        var assets = GameObject.World.Assets;
        var r = assets.Load<休息记录>(休息记录.资源名);
        if (r == null)
        {
            r = new 休息记录 { 上次 = Time.Now };
            assets.Add(休息记录.资源名, r);
        }
        记录 = r;
        time = r.上次;
        // A break that was showing when the scene changed must still be answerable, or the game stays frozen.
        if (r.休息中)
        {
            Time.TimeScale = 0;
            if (Puse.IsAlive()) Puse.SetActive(true);
        }
    }

    protected override void FixedUpdate()
    {
        if (TargetTime <= 0 || Time.Now - time < TargetTime) return;
        time = Time.Now;
        记录.上次 = time;
        记录.休息中 = true;
        Time.TimeScale = 0;
        if (Puse.IsAlive()) Puse.SetActive(true);
        广告桥.当前.请求_休息广告();
    }

    public void OKButton()
    {
        if (Puse.IsAlive()) Puse.SetActive(false);
        Time.TimeScale = 1;
        记录.休息中 = false;
    }

    /// <summary>
    /// Puts a play break into the scene being built: the component and its panel (hidden) on a canvas of their
    /// own above the rest of the interface.
    /// </summary>
    public static TimeGame 创建(float targetTime = 默认时长)
    {
        var tg = new GameObject("TimeGame").AddComponent<TimeGame>();
        tg.TargetTime = targetTime;
        var canvas = UiBuild.Canvas("休息界面", 900);
        var root = canvas.Transform;
        UiBuild.Shade(root, "遮挡", new Color(0.05f, 0.08f, 0.04f, 0.6f));
        var (frame, panel) = UiBuild.Panel(root, "边框", "面板", Vector2.Zero, new Vector2(780, 440), 34, 28);
        var title = 游戏文字.文本(panel.Transform, "标题", "休息_标题", 54, new Vector2(0, 140), new Vector2(680, 80), UiBuild.DarkWood);
        title.Outline = 0;
        var body = UiBuild.Text(panel.Transform, "说明", "", 34, new Vector2(0, 20), new Vector2(640, 150));
        body.Wrap = true;
        body.AutoShrink = true;
        int minutes = (int)MathF.Round(targetTime / 60f);
        游戏文字.翻译(body, "休息_说明", minutes);
        var ok = 游戏文字.按钮(panel.Transform, "OK", "休息_确定", new Vector2(0, -140), new Vector2(260, 84));
        ok.Bind(tg, nameof(OKButton));
        tg.Puse = canvas.GameObject;
        canvas.GameObject.SetActive(false);
        return tg;
    }
}
