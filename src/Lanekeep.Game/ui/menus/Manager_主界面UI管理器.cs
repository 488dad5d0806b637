using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>The main menu: the two language toggles and switching to other scenes.</summary>
public sealed class Manager_主界面UI管理器 : Component
{
    [ContentField("The toggles are being set from the preferences; their changes are not the player's.")] public bool 状态_语言设定 = true;
    [ContentField("Language toggle: Simplified Chinese.")] public UiToggle? UI_选项框_语言_简体中文;
    [ContentField("Language toggle: English.")] public UiToggle? UI_选项框_语言_English;

    protected override void Start()
    {
        bool en = Prefs.GetInt("设置_英语", 0) == 1;
        var on = en ? UI_选项框_语言_English : UI_选项框_语言_简体中文;
        var off = en ? UI_选项框_语言_简体中文 : UI_选项框_语言_English;
        // The chosen one is switched on first so a toggle group never refuses the other one going off.
        if (on.IsAlive()) on.IsOn = true;
        if (off.IsAlive()) off.IsOn = false;
        状态_语言设定 = false;
    }

    /// <summary>A language toggle changed: 0 Simplified Chinese, 1 English. Stores it and builds the scene anew in it.</summary>
    public void 事件_语言切换(int a)
    {
        if (状态_语言设定) return;
        Prefs.SetInt("设置_英语", a);
        GameObject.World.LoadScene(GameObject.World.ActiveSceneName);
    }

    public void 事件_场景切换(string S)
    {
        广告桥.当前.请求_开始广告();
        var w = GameObject.World;
        if (w.HasScene(S)) w.LoadScene(S);
        else Log.Warning($"main menu: there is no scene '{S}'");
    }

    /// <summary>The quit button: the host ends the run after this frame.</summary>
    public void 事件_退出游戏() => GameObject.World.QuitRequested = true;
}
