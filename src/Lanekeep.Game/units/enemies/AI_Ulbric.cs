using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The gardener: walks its row like the ordinary enemy and sheds its arm and head the same way, but never
/// bites. Once a defender comes within half its reach it stops and sprays weed-killer, poisoning every
/// defender within its full reach in front of it. It wears no armour piece.
/// </summary>
public class AI_Ulbric : 人形行为
{

    /// <summary>How long one spray poisons, in game seconds.</summary>
    public const float 喷洒时间 = 5f;

    private static readonly string[] 本头部槽位 = { "右眼", "右眼珠", "左眼", "左眼珠", "嘴", "头窝", "头发", "胡子", "帽子" };

    protected override IReadOnlyList<string> 头部槽位 => 本头部槽位;

    // The pump keeps building pressure while the gardener is dazed.
    public override void 更新_状态更新() => 更新_行走状态(晕厥时充能: true);

    protected override int 变体数(string state) => state switch
    {
        "walk" => 4,
        "death" or "bhit" or "hit" => 2,
        _ => 1,
    };

    /// <summary>Takes the first defender in the row that has come within half the reach.</summary>
    public override void 更新_目标集判断()
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.判断_行 == 0) return;
        var row = Manager_游戏管理器.GetManager?.单位集_获取(d.判断_行);
        if (row == null) return;
        foreach (var e in row)
        {
            if (e.IsAlive() && 判断_目标判断_检测(e)) { d.判断_当前目标 = e; return; }
        }
    }

    public bool 判断_目标判断_检测(Data_单位主属性 data) => 在射程内(data, 0.5f);

    /// <summary>Keeps the target and picks whom a spray reaches: the full reach.</summary>
    public override bool 判断_目标判断(Data_单位主属性 data) => 在射程内(data, 1f);

    protected override bool 目标测试含前方射程 => true;
    protected override bool 判断_目标判断_射程内(Data_单位主属性 data, float 边缘) => data.抗性_生命值 > 0 && 可攻击(data, 远程: false) && 在本行(data);
    // Each one admitted replaces the last: no nearest-first shortcut fits.
    protected override 目标选择 目标选择方式 => 目标选择.逐个;

    private bool 在射程内(Data_单位主属性 data, float share) =>
        data.抗性_生命值 > 0 && 可攻击(data, 远程: false) && 在前方射程内(data, share);

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "ATTACK": 喷洒(d); return true;
            default: return base.响应_单位事件(d, name);
        }
    }

    private void 喷洒(Data_单位主属性 d)
    {
        if (d.抗性_生命值 <= d.抗性_生命值_尸体) return;
        随机音效(音效_攻击);
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        更新_目标集判断();
        if (d.判断_行 == 0) return;
        var row = Manager_游戏管理器.GetManager?.单位集_获取(d.判断_行);
        if (row == null) return;
        // Copy first: a poisoned unit may leave the row during the loop.
        foreach (var e in row.ToArray())
            if (e.IsAlive() && 判断_目标判断(e)) 输出.输出_状态(e, "中毒_除草剂", 喷洒时间);
    }
}
