using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The watering can: waters one ground unit of its own side next to it for 30 s (faster growth, a heal each
/// second) and puts the watering effect on it. Watering a unit that is already wet only restores the 30 s.
/// </summary>
public sealed class AI_Umbrel : 工具行为
{
    [ContentField("Template of the watering effect shown on a watered unit.")] public GameObject? 物体_特效_Umbrel;
    [ContentField("Pouring sounds.")] public List<AudioClip> 音效_攻击 = new();

    public const float 浇水时间 = 30f;

    /// <summary>The first unit in entry order that passes; without one the previous target stays.</summary>
    public override void 更新_目标集判断()
    {
        foreach (var c in 判断_当前目标集)
        {
            if (c.IsAlive() && 判断_目标判断(c))
            {
                判断_当前目标 = c;
                return;
            }
        }
    }

    public override bool 判断_目标判断(Data_单位主属性 c)
    {
        var d = Data_主属性;
        return d != null && c.抗性_生命值 > 0 && c.判断_阵营 == d.判断_阵营 && 可检测(c) && c.种植_地面 &&
               边缘距离(c) <= 作用距离;
    }

    protected override void 响应_事件(string name)
    {
        switch (name)
        {
            case "SOUND":
                输出.输出_随机音效(音效_攻击);
                break;
            case "ATTACK":
                更新_目标集判断();
                var t = 判断_当前目标;
                if (!t.IsAlive()) return;
                if (t.状态_Umbrel <= 0 && 物体_特效_Umbrel != null)
                {
                    var go = GameObject.World.Instantiate(物体_特效_Umbrel, t.Transform.Position, 0f);
                    var buff = go.GetComponent<Buff_Umbrel效果>();
                    if (buff != null) buff.Data_主属性 = t;
                }
                输出.输出_状态(t, "Umbrel", 浇水时间);
                break;
        }
    }
}
