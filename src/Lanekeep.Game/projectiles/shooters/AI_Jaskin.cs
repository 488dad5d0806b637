using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The straight shooter: fires a pea along its row at the earliest-registered enemy in reach and in front,
/// earns experience from every pea that lands and rises through four levels, each shown by a badge.
/// The reference pipeline of the ranged defenders.
/// </summary>
public class AI_Jaskin : 射手行为
{
    [ContentField("Child sprite that shows the level badge.")] public SpriteRenderer? Data_等级;
    [ContentField("Badge image at level 1.")] public Sprite? 图像_1级;
    [ContentField("Badge image at level 2.")] public Sprite? 图像_2级;
    [ContentField("Badge image at level 3.")] public Sprite? 图像_3级;
    [ContentField("Badge image at level 4.")] public Sprite? 图像_4级;
    [ContentField("Level-up sounds; one plays per level gained.")] public List<AudioClip> 音效_升级 = new();
    [ContentField("Template of the level-up effect, copied once per level gained.")] public GameObject? 物体_升级;

    /// <summary>Experience needed for levels 1 to 4; experience is never spent.</summary>
    public static readonly float[] 升级经验 = { 300, 600, 1000, 1500 };

    public const float 子弹速度 = 12f;
    public const float 子弹高度 = 0.75f;
    public const float 枪口距离 = 0.75f;

    /// <summary>A fresh planting with the promotion passive learns faster.</summary>
    protected override void 刚种下时(Data_单位主属性 d)
    {
        if (战斗界面.晋升) d.经验_经验获取 *= 1.3f;
    }

    /// <summary>Levels first: the state step then already sees this frame's level.</summary>
    public void 更新_等级更新()
    {
        var d = Data_主属性!;
        for (int i = 0; i < 升级经验.Length; i++)
        {
            if (d.经验_等级 == i && d.经验_经验值 >= 升级经验[i])
            {
                d.经验_等级 = i + 1;
                随机音效(音效_升级);
                if (物体_升级 != null)
                    GameObject.World.Instantiate(物体_升级, Transform.Position + new Vector3(0, -0.25f, 0), 0f);
            }
        }
        var badge = Data_等级;
        if (!badge.IsAlive()) return;
        int level = (int)d.经验_等级;
        badge.GameObject.SetActive(level != 0);
        badge.Sprite = level switch
        {
            1 => 图像_1级,
            2 => 图像_2级,
            3 => 图像_3级,
            4 => 图像_4级,
            _ => badge.Sprite,
        };
    }

    public override void 更新_状态更新()
    {
        更新_等级更新();
        base.更新_状态更新();
    }

    /// <summary>The badge draws just over its own unit, not over the units in front of it.</summary>
    public override void 更新_层更新()
    {
        base.更新_层更新();
        if (Data_等级.IsAlive()) Data_等级.SortingOrder = 绘制顺序(Transform.Position.Y) + 1;
    }

    /// <summary>How many numbered variants each state's animation has (attack0 … attack3).</summary>
    protected override int 变体数(string state) => state switch
    {
        "attack" or "death" => 4,
        "hit" or "bhit" => 3,
        _ => 1,
    };

    /// <summary>Only while charged: the first present, suitable entry of the row becomes the target.</summary>
    public override void 更新_目标集判断()
    {
        if (已充能) 扫描本行(首个: true);
    }

    /// <summary>The shot's test: a living enemy a pea can hit, in front, within reach, in the row.</summary>
    public override bool 判断_目标判断(Data_单位主属性 data) =>
        在前方射程内(data) && 判断_目标判断_射程内(data, 边缘距离(Transform.Position.X, data));

    protected override bool 目标测试含前方射程 => true;
    protected override bool 判断_目标判断_射程内(Data_单位主属性 data, float 边缘) =>
        data.抗性_生命值 > 0 && 可攻击(data, 远程: true) && 在本行(data);

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        if (name != "ATTACK") return false;
        发射(d);
        return true;
    }

    /// <summary>The shot: fired whenever the attack animation reaches its event, target or not.</summary>
    protected virtual void 发射(Data_单位主属性 d)
    {
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        随机音效(音效_攻击);
        var pea = 发射子弹(物体_子弹, 枪口距离);
        if (pea == null) return;
        pea.判断_阵营 = d.判断_阵营;
        pea.判断_主人 = d;
        pea.发射_填充(d, GameRandom.Range(0.5f, 3f));
        pea.发射_运动(new Vector2(d.移动_当前方向, 0), 子弹速度, 子弹高度, d.移动_当前方向);
    }
}
