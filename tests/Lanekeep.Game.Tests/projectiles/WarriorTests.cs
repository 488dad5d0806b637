/*
 * Checks what AI_Marrok does differently from the AI_Jaskin it builds on, first with fixture
 * parts, then with the shipped templates, and last through the upgrade card in the battle
 * interface. The main difference lies in the shot: at level 4, from 1500 experience, it copies
 * 物体_大子弹 instead of 物体_子弹, flies at 18 and doubles force, knockback and its own armour-break
 * ratio. Tests set experience first and run one frame so that the level follows, and only then
 * fire. Comparing two shots depends on the helper Shot, which seeds the random stream anew before
 * each one.
 */
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Tests.ui;

namespace Lanekeep.Game.Tests.projectiles;

public class WarriorTests : ShooterFixture
{
    private sealed class Interface : Component, I战斗界面
    {
        public bool 沙盒_沙盒模式 { get; set; }
        public bool 被动技能_晋升 { get; set; }
    }

    /// <summary>
    /// Built like the pea but under another name, because a copy's name is how the tests tell which
    /// template was fired.
    /// </summary>
    private readonly GameObject BigTemplate;

    public WarriorTests()
    {
        战斗界面.当前 = null;
        BigTemplate = MakePea("bigpea");
    }

    private AI_Marrok Warrior(float x = -6)
    {
        var w = Shooter<AI_Marrok>(x);
        // Needed before any level-4 shot, since the shared Shooter helper fills in only the small
        // pea.
        w.物体_大子弹 = BigTemplate;
        return w;
    }

    /// <summary>Fires the shot with a fixed random stream, so two shots draw the same force factor.</summary>
    private Data_子弹主属性 Shot(AI_Marrok w)
    {
        // An earlier shot may still be flying, so the new one is found as the single projectile
        // that was not there before.
        var before = W.FindAll<Data_子弹主属性>().ToHashSet();
        GameRandom.Seed(4242);
        Fire(w.Data_主属性!.Data_Arm, "ATTACK");
        return W.FindAll<Data_子弹主属性>().Single(p => !before.Contains(p));
    }

    /// <summary>
    /// The first case is the one in which AI_Jaskin would play redy and earn 13 per hit; the
    /// warrior stands and keeps 10.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void It_always_starts_standing_and_never_earns_the_promotion_bonus(bool initialised, bool sandbox, bool promotion)
    {
        var ui = new GameObject("ui").AddComponent<Interface>();
        ui.沙盒_沙盒模式 = sandbox;
        ui.被动技能_晋升 = promotion;
        战斗界面.当前 = ui;
        var w = Warrior();
        var d = w.Data_主属性!;
        d.攻击_间隔 = 0;
        d.状态_初始化 = initialised;
        Run(1);
        Assert.Equal("stand", d.动画_当前动画);
        Assert.Equal("stand0", d.Data_Arm!.Playing());
        Assert.Equal(10f, d.经验_经验获取);
        Assert.True(d.状态_初始化);
    }

    [Fact]
    public void Taken_over_experience_raises_it_in_its_first_frame_with_a_sound_and_effect_per_level()
    {
        var w = Warrior();
        var d = w.Data_主属性!;
        // Set before the first frame, as when an upgrade hands experience over. 700 is enough for
        // two levels, and both are taken in that frame.
        d.经验_经验值 = 700;
        Run(1);
        Assert.Equal(2, d.经验_等级);
        Assert.Equal(700, d.经验_经验值);
        Assert.Equal(2, Effects);
        // No earlier count is subtracted, so these two must be the only sounds made since the
        // world began.
        Assert.Equal(2, W.FindAllWithTag(输出.音效标签).Count);
        Assert.Same(w.图像_2级, w.Data_等级!.Sprite);
    }

    [Fact]
    public void From_1500_experience_every_shot_is_the_big_projectile_faster_and_twice_as_hard()
    {
        var w = Warrior();
        var d = w.Data_主属性!;
        d.经验_经验值 = 1000;
        Run(1);
        Assert.Equal(3, d.经验_等级);
        var small = Shot(w);
        Assert.Equal(-5.25f, small.Transform.Position.X, 4);
        Assert.Equal("pea", small.GameObject.Name);
        Assert.Equal(AI_Jaskin.子弹速度, small.移动_移动速度);

        d.经验_经验值 = 1500;
        Run(1);
        Assert.Equal(4, d.经验_等级);
        var big = Shot(w);
        Assert.Equal(-5.25f, big.Transform.Position.X, 4);
        Assert.Equal("bigpea", big.GameObject.Name);
        Assert.Equal(18f, big.移动_移动速度);
        // Exactly twice holds only because Shot seeds the same stream both times; with free random
        // factors the two forces could differ by any ratio from 0.5 to 3.
        Assert.Equal(2 * small.攻击_力度, big.攻击_力度, 4);
        Assert.Equal(2 * small.攻击_击退, big.攻击_击退, 4);
        Assert.InRange(big.攻击_力度, 2 * 0.5f * d.攻击_力度, 2 * 3f * d.攻击_力度);

        // Both shots take the warrior's side, row and single health point, leave from its muzzle and fly right.
        foreach (var p in new[] { small, big })
        {
            Assert.Same(d, p.判断_主人);
            Assert.Equal((1, 1, 1f, 1f), (p.判断_阵营, p.判断_行, p.抗性_生命值, p.抗性_生命值_上限));
            Assert.Equal(new Vector2(1, 0), p.移动_移动方向);
            Assert.Equal(0.75f, p.判断_高度);
        }
        Assert.InRange(d.攻击_间隔, -0.1f, 0.1f);
    }

    /// <summary>
    /// The ratio is (own × 2 + added) × modifier at level 4, and without the 2 below it. The first
    /// case gives (0.4 + 0.1) × 1 = 0.5, the second, at level 3, 0.2 + 0.1 = 0.3, and the third
    /// doubles the first through its modifier.
    /// </summary>
    [Theory]
    // own ratio, added ratio, ratio modifier, level → the shot's armour-break ratio
    [InlineData(0.2f, 0.1f, 1f, 4, 0.5f)]
    [InlineData(0.2f, 0.1f, 1f, 3, 0.3f)]
    [InlineData(0.2f, 0.1f, 2f, 4, 1.0f)]
    [InlineData(0.2f, 0f, 1f, 4, 0.4f)]
    public void At_the_top_level_only_its_own_armour_break_doubles(float own, float added, float modifier, int level, float expected)
    {
        var w = Warrior();
        var d = w.Data_主属性!;
        // The table counts from 0, so entry level - 1 is the experience at which that level
        // begins.
        d.经验_经验值 = AI_Jaskin.升级经验[level - 1];
        Run(1);
        // These numbers are set after the frame that raises the level. Shot advances only the
        // armature, so no world frame comes between to change them before the projectile is
        // filled.
        d.攻击_破甲比例 = own;
        d.状态_附加_破甲比例 = added;
        d.状态_修正_破甲比例 = modifier;
        d.攻击_防具穿透 = 4;
        d.状态_修正_防具穿透 = 1.5f;
        var shot = Shot(w);
        Assert.Equal(expected, shot.攻击_破甲比例, 4);
        // Armour penetration takes its modifier, 4 × 1.5 = 6, but is not doubled even at level 4.
        Assert.Equal(6f, shot.攻击_防具穿透, 4);
        // Damage itself is not doubled: only the record's level modifier raises it.
        Assert.Equal((d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害, shot.攻击_伤害, 4);
    }

    [Fact]
    public void Facing_left_the_big_projectile_flies_left_mirrored_and_lands_on_the_enemy_there()
    {
        var w = Shooter<AI_Marrok>(x: 6, dir: -1);
        w.物体_大子弹 = BigTemplate;
        var d = w.Data_主属性!;
        var enemy = Enemy(x: -2, health: 1000);
        d.经验_经验值 = 1500;
        Run(1);
        var big = Shot(w);
        Assert.Equal(new Vector2(-1, 0), big.移动_移动方向);
        Assert.Equal(-1, big.Transform.LocalScale.X);
        // 7.25 units at 18 per second: under half a second.
        Run(30);
        Assert.True(big.状态_命中);
        // Only a loss is checked, since the level modifier raises the damage above the base 20;
        // the experience below shows that exactly one shot landed.
        Assert.True(enemy.抗性_生命值 < 1000);
        Assert.Equal(1510, d.经验_经验值);
    }
}

/// <summary>The shipped warrior: its template and both projectiles in a lane.</summary>
public class WarriorTemplateTests : BattleFixture
{
    public WarriorTemplateTests()
    {
        物理层.应用(W.Physics);
        LoadContent();
    }

    [Fact]
    public void The_template_copies_into_a_wired_warrior_with_its_own_badges_and_both_projectiles()
    {
        var go = W.Instantiate(W.Assets.Load<GameObject>("Marrok")!, new Vector3(-6, 0, 0), 0f);
        var ai = go.GetComponent<AI_Marrok>()!;
        var d = go.GetComponent<Data_单位主属性>()!;
        Assert.Same(d, ai.Data_主属性);
        Assert.Equal("Marrok", d.属性_名字);
        Assert.Same(go.Transform.Find("等级")!.GameObject, ai.Data_等级!.GameObject);
        Assert.Same(W.Assets.Load<GameObject>("Jaskin子弹"), ai.物体_子弹);
        Assert.Same(W.Assets.Load<GameObject>("Marrok大子弹"), ai.物体_大子弹);
        Assert.Same(W.Assets.Load<GameObject>("效果_升级"), ai.物体_升级);
        var shooter = W.Assets.Load<GameObject>("Jaskin")!.GetComponent<AI_Jaskin>()!;
        Assert.All(new[] { ai.图像_1级, ai.图像_2级, ai.图像_3级, ai.图像_4级 }, Assert.NotNull);
        // The warrior carries its own level-4 badge; sharing the shooter's sprite would mean that
        // the template was wired to the wrong images.
        Assert.NotSame(shooter.图像_4级, ai.图像_4级);
        Assert.NotEmpty(ai.音效_攻击);
        Assert.NotEmpty(ai.音效_升级);
        // The first and last variants are looked up for attack, death, hit and bhit, so an
        // armature with a shortened set is noticed.
        var anims = d.Data_Arm!.Data!.Animations.Select(a => a.Name).ToHashSet();
        foreach (var name in new[] { "stand0", "yj0", "attack0", "attack3", "death0", "death3", "hit0", "hit2", "bhit0", "bhit2" })
            Assert.Contains(name, anims);
        var big = W.Assets.Load<GameObject>("Marrok大子弹")!.GetComponent<Data_子弹主属性>()!;
        Assert.Contains("zd_death", big.Data_Arm!.Data!.Animations.Select(a => a.Name));
    }

    [Fact]
    public void The_shipped_warrior_at_the_top_level_lands_the_shipped_big_projectile()
    {
        var w = W.Instantiate(W.Assets.Load<GameObject>("Marrok")!, new Vector3(-6, 0, 0), 0f).GetComponent<Data_单位主属性>()!;
        w.判断_行 = 1;
        w.GameObject.Layer = (int)单位_阵营.单位行阵营1;
        // Given before the first frame so that the warrior is already at level 4 when its first
        // shot leaves.
        w.经验_经验值 = 1500;
        GM.单位集_添加(1, w);
        var enemy = Unit(x: 0, faction: 2, health: 1000);
        enemy.GameObject.Layer = (int)单位_阵营.单位行阵营2;
        var body = enemy.GameObject.AddComponent<BoxCollider2D>();
        body.Size = new Vector2(0.6f, 1.9f);
        body.Offset = new Vector2(0, 0.95f);
        GM.单位集_添加(1, enemy);

        // Stops at the first loss of health, so a second shot cannot blur the exact damage: 30 ×
        // 1.3 = 39 leaves 961. Two seconds without a hit end the loop and fail the checks.
        for (int i = 0; i < 120 && enemy.抗性_生命值 == 1000; i++) Run(1);
        Assert.Equal(4, w.经验_等级);
        Assert.True(enemy.抗性_生命值 < 1000);
        // The level-4 record raises the 30 damage by 4 × 7.5 %.
        Assert.Equal(1000 - 30 * 1.3f, enemy.抗性_生命值, 2);
        // The landed projectile is still in the world at this moment, and its speed of 18 marks it
        // as the big one.
        Assert.Contains(W.FindAll<Data_子弹主属性>(), p => p.移动_移动速度 == 18f);
        Assert.Equal(0, W.ErrorCount);
    }
}

/// <summary>The upgrade card over a levelled shooter, through the battle interface.</summary>
public class WarriorUpgradeTests : BattleUiFixture
{
    public WarriorUpgradeTests()
    {
        LoadContent();
    }

    [Fact]
    public void The_upgrade_card_on_a_level_2_shooter_gives_the_warrior_its_700_experience_and_level_and_removes_it()
    {
        // The card costs 150 of the 500 sun, which leaves the 350 checked at the end.
        Build(new[] { Card("Marrok", W.Assets.Load<GameObject>("Marrok"), sun: 150, kind: 类型_卡牌类型.升级) }, sun: 500);
        TakeAndStart(0);
        var cell = Cell(new Vector3(0, 0, 0));
        var old = Plant("Jaskin", cell);
        old.经验_经验值 = 700;
        // Lets the planted shooter turn its 700 experience into level 2 before it is replaced.
        Seconds(0.5f);
        Assert.Equal(2, old.经验_等级);

        // The click picks the card up and the tap on the occupied cell uses it; the step
        // afterwards gives the new warrior the frame in which it regains its level.
        M.战斗卡牌(0)!.事件_点击();
        Tap(ScreenOf(cell.Transform.Position));
        Step();
        Assert.False(old.IsAlive());
        var d = W.FindAll<Data_单位主属性>().Single(u => u.属性_名字 == "Marrok" && u.IsAlive());
        Assert.Equal(700, d.经验_经验值);
        Assert.Equal(2, d.经验_等级);
        Assert.Equal("stand", d.动画_当前动画);
        Assert.Equal(350, M.属性_阳光);
        Assert.Equal(0, W.ErrorCount);
    }
}
