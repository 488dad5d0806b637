using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

/// <summary>The shooter's world with a shoot gunner, its shell built like the shipped one, and armoured enemies.</summary>
public class GunnerFixture : ShooterFixture
{
    protected readonly GameObject ShellTemplate;

    public GunnerFixture()
    {
        战斗界面.当前 = null;
        ShellTemplate = GameObject.CreateTemplate("shell");
        var rec = ShellTemplate.AddComponent<Data_子弹主属性>();
        var ai = ShellTemplate.AddComponent<BAI_Kestrune子弹>();
        var col = ShellTemplate.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(0.36f, 0.3f);
        col.Offset = new Vector2(0, 0.9f);
        rec.Data_Arm = RigChild(ShellTemplate, GunnerRig.Data);
        ai.Data_主属性 = rec;
        ai.音效_攻击.Add(Clip);
    }

    /// <summary>A planted gunner in a row, charged or not, with its shot sound and shell.</summary>
    protected AI_Kestrune Gunner(float x = -6, int row = 1, float dir = 1, bool charged = true)
    {
        var ai = Rigged<AI_Kestrune>(GunnerRig.Data, "Kestrune", x, row, dir);
        var d = ai.Data_主属性!;
        Arm(d, damage: 60, force: 2, interval: 2.8f, charged);
        ai.音效_攻击.Add(Clip);
        ai.物体_子弹 = ShellTemplate;
        d.GameObject.Layer = (int)单位_阵营.单位行阵营1;
        return ai;
    }

    /// <summary>An enemy with body armour and, when <paramref name="piece"/> is above 0, an intact armour piece.</summary>
    protected Data_单位主属性 Armoured(float x, float armour = 0, float piece = 0, float pieceHealth = 370, int row = 1)
    {
        var e = Enemy(x, row, health: 1000);
        e.抗性_护甲 = armour;
        if (piece > 0)
        {
            e.抗性_防具_护甲 = piece;
            e.抗性_防具_生命值 = pieceHealth;
            e.抗性_防具_生命值上限 = pieceHealth;
        }
        return e;
    }

    /// <summary>A shell fired from x to the right, tied to <paramref name="target"/> (or free).</summary>
    protected Data_子弹主属性 Shell(float x, Data_单位主属性? target, int row = 1, float damage = 60)
    {
        var s = Filled(ShellTemplate, x, 0, 1, row, 1, u => u.攻击_伤害 = damage);
        s.判断_当前目标 = target;
        s.发射_运动(new Vector2(1, 0), AI_Kestrune.子弹速度, AI_Kestrune.子弹高度, 1);
        return s;
    }

    protected Data_子弹主属性 Fired() => W.FindAll<Data_子弹主属性>().Single();
}

/// <summary>The test rig with the gunner's idle variant and its two events added.</summary>
public static class GunnerRig
{
    private static readonly string[] EventNames = { "ATTACK", "ATTACK_END", "REDY_END", "HIT_END", "DEATH", "STAND", "STAND_R" };

    public static readonly ArmatureData Data = Build();

    private static ArmatureData Build()
    {
        var anims = new List<AnimationData>();
        void Silent(string name, int playTimes) => anims.Add(new AnimationData { Name = name, Duration = 10, PlayTimes = playTimes });
        foreach (var s in new[] { "stand0", "redy0", "yj0", "zd_stand" }) Silent(s, 0);
        foreach (var s in new[] { "stand_r0", "attack0", "attack1", "hit0", "hit1", "bhit0", "death0", "zd_death" }) Silent(s, 1);
        foreach (var e in EventNames)
            anims.Add(new AnimationData { Name = "evt_" + e, Duration = 1, PlayTimes = 1, Events = new[] { new EventKey(0, e) } });
        return new ArmatureData("GunnerRig", "test", new[] { new BoneData("root", -1, 0, 0, 0, 1, 1) }, Array.Empty<SlotData>(), anims);
    }
}
