using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The racket player: an ordinary walker and biter that carries one ball. The first time a defender stands in
/// front of it within six of its sizes while it stands or walks, it serves the ball down the row; after that
/// the racket is gone and it only bites.
/// </summary>
public class AI_Halvek : 人形行为
{
    [ContentField("Serve sounds; one plays per serve.")] public List<AudioClip> 音效_技能 = new();
    [ContentField("The ball is still in hand; false for good once it is served.")] public bool 技能_技能充能 = true;
    [ContentField("Template of the served ball (a projectile record and its flight).")] public GameObject? 物体_子弹;

    /// <summary>How far ahead, in own sizes, a defender makes it serve.</summary>
    public const float 发球距离 = 6f;

    private static readonly string[] 本头部槽位 = { "右眼", "右眼珠", "左眼", "左眼珠", "嘴", "帽子", "头发" };

    protected override IReadOnlyList<string> 头部槽位 => 本头部槽位;

    public override void 更新_生命值更新()
    {
        if (!技能_技能充能) 设置槽位("网球拍", -1);

        base.更新_生命值更新();
    }

    protected override int 变体数(string state) => state == "attack" ? 3 : 1;

    /// <summary>The bite target scan, then, while the ball is ready, the serve decision.</summary>
    public override void 更新_目标集判断()
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.判断_行 == 0) return;
        扫描本行();
        if (!技能_技能充能 || d.动画_当前动画 is not ("stand" or "walk")) return;
        var row = Manager_游戏管理器.GetManager?.单位集_获取(d.判断_行);
        if (row == null) return;
        for (int i = 0; i < row.Count; i++)
        {
            var e = row[i];
            if (e.IsAlive() && 判断_目标判断_远程(e))
            {
                d.动画_当前动画 = "spell";
                return;
            }
        }
    }

    /// <summary>Serve trigger: a standing or hovering defender ahead in the row within six sizes; reach plays no part.</summary>
    public bool 判断_目标判断_远程(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0 || !可攻击(data, 远程: true)) return false;
        float x = Transform.Position.X, dx = data.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? dx < x : dx > x) return false;
        if (边缘距离(x, data) > 发球距离 * d.属性_尺寸) return false;
        return data.判断_行 == d.判断_行;
    }

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "SPELL": 发球(d); return true;
            default: return base.响应_单位事件(d, name);
        }
    }

    /// <summary>The serve goes off even from a dying body: the swing was already under way.</summary>
    private void 发球(Data_单位主属性 d)
    {
        技能_技能充能 = false;
        随机音效(音效_技能);
        if (物体_子弹 == null) return;
        var go = 对象池.取出(GameObject.World, 物体_子弹, Transform.Position + new Vector3(d.移动_当前方向 * 0.75f, 0, 0));
        var ball = go.GetComponent<Data_子弹主属性>();
        if (ball == null) return;
        ball.判断_阵营 = d.判断_阵营;
        ball.判断_主人 = d;
        输出.输出_阵营_子弹(ball, d.判断_阵营);
        ball.攻击_伤害 = 5 * (d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害;
        ball.攻击_力度 = 10 * d.攻击_力度;
        ball.攻击_击退 = 10 * d.攻击_击退;
        ball.攻击_破甲比例 = 2 * 破甲比例(d);
        ball.攻击_防具穿透 = 防具穿透(d);
        ball.抗性_生命值_上限 = 1;
        ball.抗性_生命值 = 1;
        ball.判断_行 = d.判断_行;
        ball.发射_运动(new Vector2(d.移动_当前方向, 0), 12f, 0.9f, d.移动_当前方向);
    }
}
