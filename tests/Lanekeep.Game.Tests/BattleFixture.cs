using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests;

/// <summary>A fresh world with a game manager, a seeded random stream and preferences in memory.</summary>
public class BattleFixture : IDisposable
{
    protected readonly World W = new();
    protected readonly Manager_游戏管理器 GM;
    protected const float Frame = 1f / 60f;

    public BattleFixture()
    {
        World.Current = W;
        GameRandom.Seed(12345);
        Prefs.Current = PrefsStore.InMemory();
        GM = new GameObject("GameManager").AddComponent<Manager_游戏管理器>();
    }

    public void Dispose()
    {
        W.UnloadScene();
        Manager_游戏管理器.GetManager = null;
        Manager_镜头管理器.GetMannger = null;
    }

    protected Data_单位主属性 Unit(float x = 0, int faction = 1, float health = 100, int row = 1)
    {
        var go = new GameObject("unit");
        go.Transform.Position = new Vector3(x, 0, 0);
        var d = go.AddComponent<Data_单位主属性>();
        d.判断_阵营 = faction;
        d.抗性_生命值 = d.抗性_生命值_上限 = health;
        d.抗性_击退 = 1;
        d.判断_行 = row;
        return d;
    }

    /// <summary>Loads the shipped content into the world, with stand-in sprites where there are no pixels.</summary>
    protected GameContent LoadContent()
    {
        GameContent.宽松精灵 = true;
        return GameContent.Load(W);
    }

    /// <summary>
    /// A copy of a shipped template at x, entered in its row as a row strip would enter it; a
    /// <paramref name="laned"/> unit also takes its side's in-row physics layer.
    /// </summary>
    protected Data_单位主属性 Place(string template, float x = 0, int row = 1, bool laned = false, float y = 0)
    {
        var go = W.Instantiate(W.Assets.Load<GameObject>(template)!, new Vector3(x, y, 0));
        var d = go.GetComponent<Data_单位主属性>()!;
        d.判断_行 = row;
        GM.单位集_添加(row, d);
        if (laned) go.Layer = d.判断_阵营 == 2 ? (int)单位_阵营.单位行阵营2 : (int)单位_阵营.单位行阵营1;
        return d;
    }

    /// <summary>A copy of a shipped template at a point of the field, left to the row strips like a real arrival.</summary>
    protected Data_单位主属性 Copy(string template, Vector3 at) =>
        W.Instantiate(W.Assets.Load<GameObject>(template)!, at, 0f).GetComponent<Data_单位主属性>()!;

    /// <summary>A shipped defender planted on a cell the way a card plants it.</summary>
    protected Data_单位主属性 Plant(string template, Data_地图格子 cell) => Copy(template, cell.Transform.Position + Data_UI_卡牌.种植偏移);

    /// <summary>
    /// A unit built in code: a record at x with an armature child on <paramref name="rig"/> and the behaviour
    /// <typeparamref name="T"/> wired to it, standing ready-made in its row and facing <paramref name="dir"/>.
    /// The behaviour may go on the object before the record.
    /// </summary>
    protected T Rigged<T>(ArmatureData rig, string name, float x = 0, int row = 1, float dir = 1, int faction = 1,
        float health = 300, bool behaviourFirst = false) where T : 单位行为, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, 0);
        var ai = behaviourFirst ? go.AddComponent<T>() : null;
        var d = go.AddComponent<Data_单位主属性>();
        ai ??= go.AddComponent<T>();
        d.判断_阵营 = faction;
        d.抗性_生命值 = d.抗性_生命值_上限 = health;
        d.抗性_击退 = 1;
        d.判断_行 = row;
        d.判断_碰撞范围 = 0.35f;
        d.移动_前进方向 = d.移动_当前方向 = dir;
        d.状态_初始化 = true;
        d.Data_Arm = RigChild(go, rig);
        ai.Data_主属性 = d;
        GM.单位集_添加(row, d);
        return ai;
    }

    /// <summary>An "Arm" child with an armature on <paramref name="rig"/> and its sorting group; in a template too.</summary>
    protected static Armature RigChild(GameObject parent, ArmatureData rig)
    {
        var arm = parent.IsTemplate ? GameObject.CreateTemplate("Arm") : new GameObject("Arm");
        arm.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var a = arm.AddComponent<Armature>();
        a.Data = rig;
        arm.AddComponent<SortingGroup>();
        return a;
    }

    /// <summary>Hands a frame event straight to the unit's behaviour, as its armature's listener would.</summary>
    protected static void FireEvent(Data_单位主属性 d, string name) =>
        d.GetComponent<单位行为>()!.响应_事件响应("frameEvent",
            new ArmatureEvent("frameEvent", name, d.Data_Arm!.Animation.LastAnimationState!, d.Data_Arm));

    protected void Run(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) W.Tick(dt);
    }

    protected static void Hit(Data_单位主属性 target, float damage, float breakRatio = 0, float penetration = 0,
        float force = 0, float knockback = 0, float dir = -1, GameObject? attacker = null,
        伤害_弹药类型 delivery = 伤害_弹药类型.近战) =>
        输出.输出_伤害(target.GameObject, attacker, damage, force, knockback, dir, 伤害_属性类型.物理, delivery, breakRatio, penetration);
}
