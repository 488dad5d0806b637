namespace Lanekeep.Engine;

/// <summary>
/// What a field a template can set means: a short description for the modders' reference
/// (docs/content-fields.md is generated from these), the unit its number is in, and the range of values
/// that make sense, which the loader can check.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class ContentFieldAttribute : Attribute
{
    public ContentFieldAttribute(string description) => Description = description;

    /// <summary>One sentence: what the value does in the game.</summary>
    public string Description { get; }

    /// <summary>What a number counts, e.g. "s" (game seconds), "units" (world units), "hp", "×" (a factor).</summary>
    public string? Unit { get; set; }

    /// <summary>Smallest sensible value of a number (or of each number in a list); no bound when absent.</summary>
    public double Min { get; set; } = double.NegativeInfinity;

    /// <summary>Largest sensible value of a number (or of each number in a list); no bound when absent.</summary>
    public double Max { get; set; } = double.PositiveInfinity;

    public bool HasRange => !double.IsNegativeInfinity(Min) || !double.IsPositiveInfinity(Max);

    /// <summary>True when the number lies in the range (NaN never does).</summary>
    public bool Admits(double value) => value >= Min && value <= Max;

    /// <summary>The range as the reference prints it: "0 … 1", "≥ 0", "≤ 10", or "" when unbounded.</summary>
    public string RangeText
    {
        get
        {
            bool lo = !double.IsNegativeInfinity(Min), hi = !double.IsPositiveInfinity(Max);
            if (lo && hi) return $"{Num(Min)} … {Num(Max)}";
            if (lo) return $"≥ {Num(Min)}";
            if (hi) return $"≤ {Num(Max)}";
            return "";
        }
    }

    private static string Num(double v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
