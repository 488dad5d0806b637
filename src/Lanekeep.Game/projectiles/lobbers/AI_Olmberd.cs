namespace Lanekeep.Game;

/// <summary>
/// The leafy-shell lobber: flings a leaf bud over whatever stands in the way; a bud that lands on a small
/// walker may stun it.
/// </summary>
public class AI_Olmberd : 投掷行为
{
    public const float 释放高度值 = 2f;

    protected override float 释放高度 => 释放高度值;

    /// <summary>Three throws (attack0 … attack2); one animation for every other state.</summary>
    protected override int 变体数(string state) => state == "attack" ? 3 : 1;
}
