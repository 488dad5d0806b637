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

    protected void Run(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) W.Tick(dt);
    }

    protected static void Hit(Data_单位主属性 target, float damage, float breakRatio = 0, float penetration = 0,
        float force = 0, float knockback = 0, float dir = -1, GameObject? attacker = null,
        伤害_弹药类型 delivery = 伤害_弹药类型.近战) =>
        输出.输出_伤害(target.GameObject, attacker, damage, force, knockback, dir, 伤害_属性类型.物理, delivery, breakRatio, penetration);
}
