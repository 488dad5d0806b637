namespace Lanekeep.Game;

/// <summary>
/// The heavy-fruit lobber: heaves a heavy fruit from higher up; it bursts where it lands and splashes the
/// walkers around it in three rows.
/// </summary>
public class AI_Brisbek : 投掷行为
{
    public const float 释放高度值 = 2.5f;

    protected override float 释放高度 => 释放高度值;

    /// <summary>Two hit reactions (hit0, hit1); one animation for every other state.</summary>
    protected override int 变体数(string state) => state == "hit" ? 2 : 1;
}
