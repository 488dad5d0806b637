using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The ordinary enemy: walks along its row, stops at the nearest defender in reach and bites it, loses an
/// arm and then its head as it weakens, drops its armour piece ("路障" or "铁桶") when that is used up, and
/// collapses. Serves the plain, roadblock and bucket templates alike.
/// </summary>
public class AI_Drubb : 人形行为
{
    [ContentField("Armour-hit sounds; one plays for each physical hit on the armour piece.")] public List<AudioClip> 音效_防具 = new();
    [ContentField("Template of the armour piece that falls when it breaks.")] public GameObject? 物体_断肢_防具;


    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        base.更新_生命值更新();

        // Roadblock images start at 0, bucket images at 3; a walker without a piece has no stages.
        int first = d.抗性_防具 switch { "路障" => 0, "铁桶" => 3, _ => -1 };
        if (first < 0 || !更新_防具阶段("防具", first) || !d.状态_初始化) return;
        随机音效(音效_断肢);
        发射断肢(物体_断肢_防具, d.判断_高度 + d.判断_身高 + 0.5f);
    }

    protected override int 变体数(string state) => state switch
    {
        "walk" => 5,
        "attack" => 4,
        "death" or "bhit" or "hit" => 3,
        _ => 1,
    };

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "ATTACK_T": 硬咬(d); return true;
            default: return base.响应_单位事件(d, name);
        }
    }

    /// <summary>Biting into hard armour without one's own armour piece may stun the biter.</summary>
    private void 硬咬(Data_单位主属性 d)
    {
        var t = d.判断_当前目标;
        if (!t.IsAlive() || d.抗性_防具_生命值 > 0) return;
        float a = t.抗性_防具_生命值 > 0 ? t.抗性_防具_护甲 : 0;
        if (a + t.抗性_护甲 >= 10 && GameRandom.Range(0f, 100f) <= 25) 输出.输出_状态(d, "晕厥", 4);
    }

    [不留存消息]
    public override void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (d.IsAlive()) 受击反应(d, 受击力度(d, A, 音效_防具));
    }
}
