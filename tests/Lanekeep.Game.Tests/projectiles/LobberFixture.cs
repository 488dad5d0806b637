using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

public enum LobberKind { Olmberd, Brisbek }

/// <summary>The shooter's world with the two lobbers, their shells built like the shipped ones, and walkers tall enough to be struck.</summary>
public class LobberFixture : ShooterFixture
{
    protected readonly GameObject BudTemplate;
    protected readonly GameObject FruitTemplate;
    protected const float Step = 0.02f;

    public LobberFixture()
    {
        战斗界面.当前 = null;
        BudTemplate = MakeShell<BAI_Olmberd子弹>("bud", 0.4f);
        FruitTemplate = MakeShell<BAI_Brisbek子弹>("fruit", 0.55f);
    }

    private GameObject MakeShell<T>(string name, float width) where T : BAI_Olmberd子弹, new()
    {
        var tpl = GameObject.CreateTemplate(name);
        var rec = tpl.AddComponent<Data_子弹主属性>();
        var ai = tpl.AddComponent<T>();
        var col = tpl.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(width, 0.5f);
        col.Offset = new Vector2(0, 0.4f);
        rec.Data_Arm = RigChild(tpl, TestRig.Data);
        ai.Data_主属性 = rec;
        ai.音效_攻击.Add(Clip);
        return tpl;
    }

    /// <summary>A planted lobber in a row, charged or not, with its throw sound and shell.</summary>
    protected 投掷行为 Lobber(LobberKind kind = LobberKind.Olmberd, float x = 0, int row = 1, float dir = 1, bool charged = true)
    {
        投掷行为 ai = kind == LobberKind.Olmberd
            ? Rigged<AI_Olmberd>(TestRig.Data, kind.ToString(), x, row, dir)
            : Rigged<AI_Brisbek>(TestRig.Data, kind.ToString(), x, row, dir);
        var d = ai.Data_主属性!;
        d.Transform.Position = new Vector3(x, RowY(row), 0);
        Arm(d, damage: 40, force: 2, interval: 2.5f, charged);
        ai.音效_攻击.Add(Clip);
        ai.物体_子弹 = kind == LobberKind.Olmberd ? BudTemplate : FruitTemplate;
        d.GameObject.Layer = (int)单位_阵营.单位行阵营1;
        return ai;
    }

    /// <summary>A walker standing in a row: two units tall, body class 2, with a body collider.</summary>
    protected Data_单位主属性 Walker(float x, int row = 1, float health = 1000, float size = 2)
    {
        var d = Enemy(x, row, health);
        d.判断_身高 = 2;
        d.判断_体型 = size;
        d.GameObject.Transform.Position = new Vector3(x, RowY(row), 0);
        return d;
    }

    /// <summary>Rows stacked like the lawn's, so the low shell box cannot reach the bodies of the next row.</summary>
    protected static float RowY(int row) => -1.8f * (row - 1);

    /// <summary>A shell filled from a right- or left-facing lobber of the given damage and force.</summary>
    protected Data_子弹主属性 Shell(GameObject template, float x, int row = 1, float dir = 1, float damage = 100, float force = 2,
        float knockback = 0.5f, float breakRatio = 0.2f)
    {
        return Filled(template, x, RowY(row), 1, row, dir, t =>
        {
            t.攻击_伤害 = damage;
            t.攻击_力度 = force;
            t.攻击_击退 = knockback;
            t.攻击_破甲比例 = breakRatio;
        });
    }

    /// <summary>A shell at the bottom of its arc (height 0.9) right over a spot: its first step opens the strike window.</summary>
    protected Data_子弹主属性 DropOn(GameObject template, float x, int row = 1, float dir = 1, float damage = 100)
    {
        var s = Shell(template, x, row, dir, damage);
        s.移动_速度倍率 = 1;
        s.移动_Y速度 = -0.01f;
        s.发射_运动(new Vector2(dir, 0), 0, 0.9f, dir);
        return s;
    }

    /// <summary>Runs fixed steps (one per tick) until the shell is spent; the number of steps, or -1.</summary>
    protected int StepsUntilSpent(Data_子弹主属性 s, int max = 400)
    {
        for (int i = 1; i <= max; i++)
        {
            W.Tick(Step);
            if (s.状态_命中) return i;
        }
        return -1;
    }

    protected Data_子弹主属性 Thrown() => W.FindAll<Data_子弹主属性>().Single();
}
