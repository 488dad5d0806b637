/*
 * Takes the game's own content through one long pass: the listed files must load without errors,
 * the two currency pickups must be wired up, two flowers must join their cells and rows, and a
 * walker must then cross the lawn and win. The steps share one world and one field, so their order
 * counts: content is loaded first, and the flowers are destroyed before the walker's run.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

/// <summary>Loads the real content once (it renders every sound, so one test does it all).</summary>
public class TemplateTests : BattlefieldFixture
{
    private static readonly string[] Ours = { "Merrowin.json", "Yrsolin.json", "阳光.json", "叶绿素.json", "standard.json" };

    [Fact]
    public void Our_templates_load_cleanly_and_work_on_the_field()
    {
        var content = LoadContent();
        Assert.DoesNotContain(content.Errors, e => Ours.Any(f => e.Contains(f)));
        Assert.NotNull(W.Assets.Load<关卡数据>("standard"));

        foreach (var (name, tag) in new[] { ("阳光", Data_阳光.标签), ("叶绿素", Data_叶绿素.标签) })
        {
            var go = W.Instantiate(W.Assets.Load<GameObject>(name)!, new Vector3(0, -20, 0), 0f);
            Assert.Equal(tag, go.Tag);
            Assert.Equal(物理层.点击, go.Layer);
            Assert.NotNull(go.GetComponent<BoxCollider2D>());
            var p = go.GetComponent<货币拾取物>()!;
            Assert.NotEmpty(p.音效_收集);
            // Each pickup type keeps its glow in a field of its own. The parent must be this very
            // instance, so a reference that still pointed into the template would fail.
            var glow = p is Data_阳光 s ? s.图像_阳光光芒 : ((Data_叶绿素)p).图像_叶绿素光芒;
            Assert.Same(go, glow!.Transform.Parent!.GameObject);
        }

        // Flowers planted from their templates occupy their cells and join their rows; the producer produces.
        Prefs.SetInt("EnemyNum", 1);
        var field = 战场布局.创建(W, W.Assets.Load<关卡数据>("standard"));
        var planted = new List<(Data_单位主属性 d, Data_地图格子 cell, int row)>();
        foreach (var (name, row) in new[] { ("Merrowin", 2), ("Yrsolin", 4) })
        {
            var cell = field.获取格子(row, 1);
            var go = W.Instantiate(W.Assets.Load<GameObject>(name)!, cell.Transform.Position + new Vector3(0, -0.3f, 0), 0f);
            planted.Add((go.GetComponent<Data_单位主属性>()!, cell, row));
        }
        Seconds(1);
        foreach (var (d, cell, row) in planted)
        {
            var go = d.GameObject;
            Assert.Same(d, go.GetComponent<单位行为>()!.Data_主属性);
            Assert.Equal("stand", d.动画_当前动画); // the planting animation has ended
            Assert.Equal(new[] { d }, cell.属性_存在单位);
            Assert.Equal(row, d.判断_行);
            Assert.Equal((int)单位_阵营.单位行阵营1, go.Layer);
            Assert.Contains(d, field.列[0].单位集);
            // Looks through rows 1 to 5, so a flower that is also listed in a second row fails.
            Assert.Equal(new[] { row }, Enumerable.Range(1, 5).Where(r => GM.单位集_获取(r)!.Contains(d)));
        }
        var producer = planted[0].d.GetComponent<AI_Merrowin>()!;
        Assert.Equal(2, planted[1].d.标签_计数);
        // Fills the production timer to its limit, so that the yield falls within the 2.5 s below.
        producer.技能_间隔 = producer.技能_间隔上限;
        Seconds(2.5f);
        Assert.Equal(AI_Merrowin.阳光值, UI.阳光);
        foreach (var (d, _, _) in planted) W.Destroy(d.GameObject);
        Run(1);

        // A real walker of the standard lawn crosses the field in its own row, takes no cell and breaks through.
        field.刷怪器.波数_时间 = 0;
        GM.游戏属性_游戏速度 = 2;
        Data_单位主属性? walker = null;
        for (int i = 0; i < 1200 && !UI.失败; i++)
        {
            W.Tick(0.1f);
            walker ??= LivingEnemies().FirstOrDefault();
            foreach (var cell in field.格子) Assert.DoesNotContain(cell.属性_存在单位, u => u.判断_阵营 == 2);
        }
        Assert.True(UI.失败);
        Assert.Equal("defeat", W.Result);
        Assert.NotNull(walker);
        // 行Y counts from 0 and rows from 1, hence the + 1; 0.3 is the same drop below the row's
        // line as in the planting above. If no row fits, FindIndex gives -1 and the lane becomes
        // 0, which the check over rows 1 to 5 cannot match.
        int lane = Array.FindIndex(战场布局.行Y, y => MathF.Abs(y - 0.3f - walker.Transform.Position.Y) < 0.01f) + 1;
        Assert.Equal(lane, walker.判断_行);
        Assert.Equal(new[] { lane }, Enumerable.Range(1, 5).Where(r => GM.单位集_获取(r)!.Contains(walker)));
        Assert.Equal(0, W.ErrorCount);
    }
}
