using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// On every fixed text of a scene: the scene builds the text in Simplified Chinese, and before the first frame
/// this swaps in <see cref="翻译En"/> when English is chosen. A language change reloads the scene, so this
/// never has to switch back.
/// </summary>
public sealed class Data_文字翻译 : Component
{
    private UiText? UI_文字;
    [ContentField("The English text swapped in when English is chosen.")] public string 翻译En = "";

    protected override void Start()
    {
        UI_文字 = GetComponent<UiText>();
        if (Prefs.GetInt("设置_英语", 0) != 1) return;
        if (UI_文字 != null) UI_文字.Text = 翻译En;
        // A text standing in the world (a sign on the field) translates the same way.
        else if (GetComponent<TextRenderer>() is { } world) world.Text = 翻译En;
    }
}
