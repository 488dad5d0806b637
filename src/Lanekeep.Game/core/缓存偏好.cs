using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A whole-number preference that many objects read every frame: looked up again only after the preferences
/// changed (or another store took over), so a thousand health bars do not search the store each frame.
/// </summary>
public sealed class 缓存偏好(string 键, int 缺省)
{
    private PrefsStore? _store;
    private int _version;
    private int _value;

    public int 值
    {
        get
        {
            var store = Prefs.Current;
            int version = store.Version;
            if (!ReferenceEquals(store, _store) || version != _version)
            {
                _value = store.GetInt(键, 缺省);
                _store = store;
                _version = version;
            }
            return _value;
        }
    }
}
