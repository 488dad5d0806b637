using System.Globalization;

namespace Lanekeep.Game;

/// <summary>
/// Whole numbers as the interface shows them (invariant digits), made once per value: balances and costs are
/// written every frame, and a new string each time is garbage for nothing.
/// </summary>
public static class 数字文字
{
    private const int 上限 = 100_000;
    private static readonly string?[] 已做 = new string?[上限];

    public static string 文字(int n)
    {
        if ((uint)n >= 上限) return n.ToString(CultureInfo.InvariantCulture);
        return 已做[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
