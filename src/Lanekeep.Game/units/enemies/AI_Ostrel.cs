using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The enemy that walks behind a newspaper. The newspaper is its armour piece; once it is torn away the
/// reader flies into a rage for good: it walks ten times as fast and bites without waiting, harder and with
/// far more force. It never reacts to hits and is never stunned out of what it is doing.
/// </summary>
public class AI_Ostrel : 人形行为
{
    [ContentField("Newspaper sounds; one plays when the newspaper is lost.")] public List<AudioClip> 音效_报纸 = new();
    [ContentField("Rage sounds; one plays on the frame event \"FN\".")] public List<AudioClip> 音效_愤怒 = new();
    [ContentField("Enraged for good once the newspaper is lost: every bite is ready at once and hits harder.")] public bool 状态_愤怒;
    [ContentField("Template of the glasses that fall with the head.")] public GameObject? 物体_断肢_眼镜;
    [ContentField("Template of the newspaper dropped when it is torn away.")] public GameObject? 物体_报纸;

    private static readonly string[] 本头部槽位 = { "右眼", "右眼珠", "左眼", "左眼珠", "嘴", "头窝", "头发", "眼镜" };

    protected override IReadOnlyList<string> 头部槽位 => 本头部槽位;

    /// <summary>The reader's bites vary less in force than the other walkers'.</summary>
    protected override float 咬力上限 => 2f;

    /// <summary>The paper hand goes with the arm and the glasses with the head; losing the paper comes after the
    /// death check, so the outburst wins that one frame.</summary>
    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        更新_身体阶段(音效_断肢, 物体_断肢_胳膊, 物体_断肢_头部, 头部槽位, 手持槽位: "报纸右手", 头饰: 物体_断肢_眼镜, 每帧显示断头: true);
        if (!string.IsNullOrEmpty(d.抗性_防具) && 更新_防具阶段("报纸", 0)) 失去报纸(d);
    }

    private void 失去报纸(Data_单位主属性 d)
    {
        状态_愤怒 = true;
        d.动画_当前动画 = "fn";
        d.攻击_间隔上限 = 0;
        d.攻击_伤害 *= 1.25f;
        d.攻击_力度 *= 6;
        d.攻击_击退 *= 3;
        if (!d.状态_初始化) return;
        随机音效(音效_报纸);
        if (物体_报纸 == null) return;
        var p = Transform.Position;
        var go = GameObject.World.Instantiate(物体_报纸,
            new Vector3(p.X + d.移动_当前方向 * 0.25f, p.Y + d.移动_高度, p.Z), 0f);
        go.Transform.LocalScale = new Vector3(d.移动_当前方向, 1, 1);
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        d.移动_当前方向 = d.移动_前进方向;
        // Charges even while stunned: the reader has no stunned state.
        充能(d);
        放弃失效目标(d);
        d.移动_当前速度 = 0;

        var state = d.动画_当前动画;
        if (state is "stand_fn" or "walk_fn" or "attack_fn")
            行走分支(d, state, "stand_fn", "walk_fn", "attack_fn", 10, 冲刺: true);
        else 行走分支(d, state, "stand", "walk", "attack");
    }

    protected override 节奏 动画节奏(string state) => state switch
    {
        "walk_fn" or "fn" or "stand_fn" => 节奏.移动,
        "attack_fn" => new 节奏(动画因子.攻击, 1.9f, 2f),
        _ => base.动画节奏(state),
    };

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "FN": 随机音效(音效_愤怒); return true;
            case "FN_END": d.动画_当前动画 = "stand_fn"; return true;
            case "ATTACK_END": d.动画_当前动画 = 状态_愤怒 ? "stand_fn" : "stand"; return true;
            default: return base.响应_单位事件(d, name);
        }
    }

    /// <summary>Hits never interrupt the reader; its record alone applies the damage.</summary>
    [不留存消息]
    public override void 事件响应_伤害(object?[] A) { }
}
