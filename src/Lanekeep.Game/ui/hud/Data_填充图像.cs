using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A world-space image filled from the left: the sprite is squeezed along x and moved so its left edge stays
/// where the template put it. Works with any pivot of the sprite.
/// </summary>
public sealed class Data_填充图像 : Component
{
    [ContentField("The sprite that is scaled to the fill.")] public SpriteRenderer? 图像;

    private float _填充量 = 1;
    private bool _有基准;
    private float _满缩放X;
    private float _左端X;
    private float _锚点偏移;

    [ContentField("How full the bar is: 0 empty, 1 full; values outside are held to that range.", Unit = "share", Min = 0, Max = 1)] public float 填充量
    {
        get => _填充量;
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            记下基准();
            _填充量 = v;
            var p = Transform.LocalPosition;
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(_满缩放X * v, s.Y, s.Z);
            Transform.LocalPosition = new Vector3(_左端X + _锚点偏移 * v, p.Y, p.Z);
        }
    }

    /// <summary>The full bar as the template lays it out.</summary>
    private void 记下基准()
    {
        if (_有基准) return;
        _有基准 = true;
        var sprite = (图像 ?? GetComponent<SpriteRenderer>())?.Sprite;
        float width = sprite?.Size.X ?? 1f;
        float pivot = sprite?.Pivot.X ?? 0.5f;
        _满缩放X = Transform.LocalScale.X;
        _锚点偏移 = pivot * width * _满缩放X;
        _左端X = Transform.LocalPosition.X - _锚点偏移;
    }
}
