/*
 * Puts the shipped templates of the shooter and what it spawns to work in a battle world, using
 * the real data and not the parts built by ShooterFixture. The constructor applies the layer
 * matrix and loads the content, then each test fetches templates by name from W.Assets, copies
 * them with W.Instantiate and steps the world with Run. The checks go from loading and references
 * to a landed shot, the level-up effect and a fight on the field. A unit copied without a field
 * needs its row, its layer and its entry in GM set by hand before the first frame.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

/// <summary>The shipped templates of the shooter, its pea, the level-up effect, the bar and the damage number.</summary>
public class ShooterTemplateTests : BattleFixture
{
    private static readonly string[] Files =
    {
        "defenders/Jaskin.json", "projectiles/Jaskin子弹.json", "effects/效果_升级.json",
        "ui/Obj_伤害文字.json", "ui/基础_生命值条.json",
    };

    private readonly GameContent _content;

    public ShooterTemplateTests()
    {
        物理层.应用(W.Physics);
        _content = LoadContent();
    }

    [Fact]
    public void Templates_load_without_faults()
    {
        // Faults in other templates do not fail this test: an error counts only if it starts with
        // "templates/" plus one of the listed paths, or mentions LevelUp anywhere.
        Assert.DoesNotContain(_content.Errors, e => Files.Any(f => e.StartsWith("templates/" + f)) || e.Contains("LevelUp"));
        foreach (var name in new[] { "Jaskin", "Jaskin子弹", "效果_升级", "Obj_伤害文字" })
            Assert.NotNull(W.Assets.Load<GameObject>(name));
    }

    [Fact]
    public void Copied_shooter_is_wired_inside_itself_and_to_the_shared_templates()
    {
        var go = W.Instantiate(W.Assets.Load<GameObject>("Jaskin")!, new Vector3(-6, 0, 0), 0f);
        var ai = go.GetComponent<AI_Jaskin>()!;
        var d = go.GetComponent<Data_单位主属性>()!;
        Assert.Same(d, ai.Data_主属性);
        Assert.Same(go.Transform.Find("Arm")!.GameObject.GetComponent<Armature>(), d.Data_Arm);
        Assert.Same(go.Transform.Find("等级")!.GameObject, ai.Data_等级!.GameObject);
        Assert.Same(W.Assets.Load<GameObject>("Jaskin子弹"), ai.物体_子弹);
        Assert.Same(W.Assets.Load<GameObject>("效果_升级"), ai.物体_升级);
        Assert.Equal(3, ai.音效_攻击.Count);
        Assert.All(new[] { ai.图像_1级, ai.图像_2级, ai.图像_3级, ai.图像_4级 }, Assert.NotNull);
        var bar = go.GetComponentInChildren<Data_生命值条>()!;
        // The health part has to hang two levels below this very copy; a reference still pointing
        // into the template would end at another root.
        Assert.Same(go.Transform, bar.UI_生命值!.Parent!.Parent);
        Assert.NotNull(bar.UI_防具_治疗过渡);
        Assert.Equal((int)单位_阵营.单位阵营1, go.Layer);
    }

    [Fact]
    public void Shipped_shooter_fires_a_shipped_pea_that_lands_shows_its_number_and_the_bars()
    {
        var shooter = W.Instantiate(W.Assets.Load<GameObject>("Jaskin")!, new Vector3(-6, 0, 0), 0f).GetComponent<Data_单位主属性>()!;
        shooter.判断_行 = 1;
        shooter.GameObject.Layer = (int)单位_阵营.单位行阵营1;
        GM.单位集_添加(1, shooter);
        var enemy = Unit(x: 0, faction: 2, health: 270);
        enemy.GameObject.Layer = (int)单位_阵营.单位行阵营2;
        var body = enemy.GameObject.AddComponent<BoxCollider2D>();
        body.Size = new Vector2(0.6f, 1.9f);
        body.Offset = new Vector2(0, 0.95f);
        GM.单位集_添加(1, enemy);

        Run(1);
        Assert.Equal("redy", shooter.动画_当前动画);
        // Planting (0.7 s), the shot event of the attack, then about 5 units of flight: the first pea lands
        // well within two seconds and the second is not out yet.
        Run(120);

        // Exactly one pea of 20 has landed: 270 - 20 = 250. A second hit would also break the
        // experience of 10 and the single damage number checked next.
        Assert.Equal(250, enemy.抗性_生命值);
        Assert.Equal(10, shooter.经验_经验值);
        var number = W.FindAll<Data_伤害文字>().Single();
        Assert.Equal("20", number.UI_文字!.Text);

        // The shooter's own bar stays hidden at full health and shows once it is bitten.
        var bar = shooter.GetComponentInChildren<Data_生命值条>()!;
        Assert.False(bar.UI_生命值!.GameObject.ActiveSelf);
        Hit(shooter, 45);
        Run(2);
        Assert.True(bar.UI_生命值.GameObject.ActiveSelf);
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void Level_up_effect_plays_once_and_removes_itself_whatever_the_game_speed()
    {
        // Speed 0 would hold back anything timed by the game speed, so the effect has to end by
        // world time: still there after 30 frames, gone after 70.
        GM.游戏属性_游戏速度 = 0;
        var fx = W.Instantiate(W.Assets.Load<GameObject>("效果_升级")!, new Vector3(0, -0.25f, 0), 0f);
        Run(30);
        Assert.True(fx.IsAlive());
        Assert.Equal("play", fx.GetComponent<Data_效果动画主属性>()!.Data_Arm!.Animation.LastAnimationName);
        Run(40);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void On_the_field_the_planted_shooter_holds_its_cell_joins_its_row_and_clears_the_row_of_a_walker()
    {
        var field = 战场布局.创建(W, null);
        var cell = field.获取格子(3, 2);
        var shooter = Plant("Jaskin", cell);
        // 行Y counts from 0 while 判断_行 is 3 for the same lane, so 行Y[2] is the shooter's lane and
        // 行Y[1] its neighbour.
        var walker = Copy("Drubb", new Vector3(6, 战场布局.行Y[2], 0));
        var other = Copy("Drubb", new Vector3(6, 战场布局.行Y[1], 0));
        Run(5);
        Assert.Contains(shooter, cell.属性_存在单位);
        Assert.DoesNotContain(walker, cell.属性_存在单位);
        Assert.Equal(3, shooter.判断_行);
        Assert.Equal((int)单位_阵营.单位行阵营1, shooter.GameObject.Layer);

        // A walker needs about 10 peas to lose its head and then collapses; the one in the next row is left alone.
        for (int i = 0; i < 60 * 40 && walker.IsAlive(); i++) Run(1);
        Assert.False(walker.IsAlive());
        Assert.Equal(other.抗性_生命值_上限, other.抗性_生命值);
        // Ten landed peas at 10 experience each give the 100.
        Assert.True(shooter.经验_经验值 >= 100);
        Assert.Equal(0, W.ErrorCount);
    }
}
