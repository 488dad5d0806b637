using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>The display language: English when the stored "设置_英语" is 1, Simplified Chinese otherwise.</summary>
public static class 语言
{
    public const string 偏好键 = "设置_英语";

    public static bool 英语 => Prefs.GetInt(偏好键, 0) == 1;

    /// <summary>The text of a key in the display language; the key itself when the text is missing.</summary>
    public static string 取(string key) => 文本库.当前?.取(key, 英语) ?? key;
}

/// <summary>The texts of content/texts: key → language ("zh", "en") → text.</summary>
public sealed class 文本库
{
    public const string 资源名 = "texts";

    private readonly Dictionary<string, Dictionary<string, string>> _texts;

    public 文本库(Dictionary<string, Dictionary<string, string>> texts) => _texts = texts;

    public static 文本库? 当前 => World.Current?.Assets.Load<文本库>(资源名);

    public bool 有(string key) => _texts.ContainsKey(key);

    /// <summary>The text in one language, falling back to the other; null when the key is unknown.</summary>
    public string? 取(string key, bool 英语)
    {
        if (!_texts.TryGetValue(key, out var v)) return null;
        string first = 英语 ? "en" : "zh", second = 英语 ? "zh" : "en";
        return v.TryGetValue(first, out var a) ? a : v.TryGetValue(second, out var b) ? b : null;
    }
}
