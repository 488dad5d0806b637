using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>The desktop bridge's rewarded panel: a countdown, a bar, and a cancel button.</summary>
public sealed class Data_奖励面板 : Component
{
    [ContentField("Text showing the seconds left.")] public UiText? UI_文字;
    [ContentField("Bar showing the time left.")] public UiImage? UI_进度;
    [ContentField("Length of the countdown, in real seconds.", Unit = "s", Min = 0)] public float 属性_时长 = 5f;
    [ContentField("Real seconds left before the reward.", Unit = "s")] public float 属性_剩余 = 5f;
    private Action? 奖励;
    private int 显示秒数 = -1;

    /// <summary>Builds the panel on a canvas above everything else in the current scene.</summary>
    public static Data_奖励面板 打开(Action 奖励, float 时长)
    {
        var canvas = UiBuild.Canvas("奖励面板", 1000);
        var root = canvas.Transform;
        var p = canvas.GameObject.AddComponent<Data_奖励面板>();
        p.奖励 = 奖励;
        p.属性_时长 = p.属性_剩余 = MathF.Max(0f, 时长);
        // The dimmed screen takes every tap, so nothing under the panel can be pressed meanwhile.
        UiBuild.Shade(root, "遮挡", new Color(0.05f, 0.08f, 0.04f, 0.5f));
        var (frame, panel) = UiBuild.Panel(root, "边框", "面板", Vector2.Zero, new Vector2(700, 280), 30, 24);
        p.UI_文字 = UiBuild.Text(panel.Transform, "倒计时", "", 40, new Vector2(0, 70), new Vector2(620, 70));
        p.UI_文字.AutoShrink = true;
        var track = UiBuild.Image(panel.Transform, "进度槽", new Vector2(0, 0), new Vector2(560, 26), UiBuild.DarkWood);
        track.CornerRadius = 13;
        p.UI_进度 = UiBuild.Image(track.Transform, "进度", Vector2.Zero, Vector2.Zero, UiBuild.Leaf);
        p.UI_进度.Rect().Stretch(4, 4, 4, 4);
        p.UI_进度.CornerRadius = 9;
        p.UI_进度.Fill = FillMethod.Horizontal;
        var cancel = 游戏文字.按钮(panel.Transform, "取消", "广告_取消", new Vector2(0, -78), new Vector2(240, 72));
        cancel.Bind(p, nameof(事件_取消));
        p.刷新();
        return p;
    }

    protected override void Update()
    {
        if (奖励 == null) return;
        属性_剩余 -= Time.UnscaledDeltaTime;
        if (属性_剩余 <= 0f)
        {
            // Cleared before it runs: whatever the reward does, it is paid exactly once.
            var a = 奖励;
            奖励 = null;
            GameObject.World.Destroy(GameObject);
            a();
            return;
        }
        刷新();
    }

    public void 事件_取消()
    {
        if (奖励 == null) return;
        奖励 = null;
        Log.Debug("advert (desktop): reward cancelled");
        GameObject.World.Destroy(GameObject);
    }

    private void 刷新()
    {
        int n = (int)MathF.Ceiling(MathF.Max(0f, 属性_剩余));
        if (n != 显示秒数 && UI_文字 != null)
        {
            显示秒数 = n;
            UI_文字.Text = 游戏文字.格式(游戏文字.当前("广告_奖励倒计时"), n);
        }
        if (UI_进度 != null) UI_进度.FillAmount = 属性_时长 > 0 ? 1f - 属性_剩余 / 属性_时长 : 1f;
    }
}
