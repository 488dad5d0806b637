using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// What the two lobbers share: the straight shooter's defender pipeline without levels, a target choice that
/// looks past obstacles, and the throw of a shell in a high arc that leads a walking target.
/// </summary>
public abstract class 投掷行为 : 射手行为
{

    /// <summary>Where a shell goes when the throw has nobody to aim at: this far in front.</summary>
    public const float 无目标距离 = 10f;
    /// <summary>The arc's vertical speed at release is this minus the release height, so every arc ends at u = 1.</summary>
    public const float 弧线速度 = 25f;

    /// <summary>Height above the feet at which the shell leaves the lobber.</summary>
    protected abstract float 释放高度 { get; }

    /// <summary>How many numbered variants each state's animation has.</summary>
    protected abstract override int 变体数(string state);

    /// <summary>Only while charged, over the whole row: the test itself keeps the nearest non-obstacle.</summary>
    public override void 更新_目标集判断()
    {
        if (已充能) 扫描本行();
    }

    public override bool 判断_目标判断(Data_单位主属性 data) =>
        在前方射程内(data) && 判断_目标判断_射程内(data, 边缘距离(Transform.Position.X, data));

    protected override bool 目标测试含前方射程 => true;

    // Throw over obstacles: a walker behind a wall beats the wall, whatever the distances.
    protected override bool 判断_目标判断_射程内(Data_单位主属性 data, float 边缘) =>
        值得投掷(data) && 胜过当前目标(data, 边缘, 障碍物最后: true);

    protected override 目标选择 目标选择方式 => 目标选择.最近_障碍物最后;
    protected override bool 可选目标_射程内(Data_单位主属性 data, float 边缘) => 值得投掷(data);

    // A dying body is not worth a shell.
    private bool 值得投掷(Data_单位主属性 data) => !(data.抗性_生命值 <= data.抗性_生命值_尸体) && 可攻击(data, 远程: true) && 在本行(data);

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        if (name != "ATTACK") return false;
        投掷(d);
        return true;
    }

    /// <summary>
    /// The throw: the shell leaves from the lobber's own spot and comes down where the target will be one step
    /// on (its x plus the distance it walked last frame), or ten units ahead without a target.
    /// </summary>
    protected void 投掷(Data_单位主属性 d)
    {
        var pos = Transform.Position;
        float dir = d.移动_当前方向;
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        随机音效(音效_攻击);
        if (物体_子弹 == null) return;
        var go = 对象池.取出(GameObject.World, 物体_子弹, pos);
        var shell = go.GetComponent<Data_子弹主属性>();
        if (shell == null) return;
        shell.判断_阵营 = d.判断_阵营;
        shell.发射_填充(d, GameRandom.Range(0.75f, 1.5f));

        float aim = pos.X + dir * 无目标距离;
        var target = d.判断_当前目标;
        if (target.IsAlive())
        {
            aim = target.Transform.Position.X + target.移动_当前方向 * target.移动_当前速度;
            shell.判断_当前目标 = target;
        }

        float h = 释放高度;
        float m = GameRandom.Range(0.7f, 1f);
        shell.移动_速度倍率 = m;
        shell.移动_Y速度 = 弧线速度 - h;
        shell.发射_运动(new Vector2(dir, 0), m * MathF.Abs(go.Transform.Position.X - aim), h, dir);
    }
}
