using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game;

namespace Lanekeep.Game.Tests.battlefield;

/// <summary>Loads the real content once (it renders every sound, so one test does it all).</summary>
public class TemplateTests : BattlefieldFixture
{
    private static readonly string[] Ours = { "阳光.json", "叶绿素.json", "standard.json" };

    [Fact]
    public void Our_templates_load_cleanly()
    {
        GameContent.宽松精灵 = true;
        var content = GameContent.Load(W);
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
            var glow = p is Data_阳光 s ? s.图像_阳光光芒 : ((Data_叶绿素)p).图像_叶绿素光芒;
            Assert.Same(go, glow!.Transform.Parent!.GameObject);
        }

        // A real walker of the standard lawn crosses the field in its own row, takes no cell and breaks through.
        Prefs.SetInt("EnemyNum", 1);
        var field = 战场布局.创建(W, W.Assets.Load<关卡数据>("standard"));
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
        int row = Array.FindIndex(战场布局.行Y, y => MathF.Abs(y - 0.3f - walker.Transform.Position.Y) < 0.01f) + 1;
        Assert.Equal(row, walker.判断_行);
        Assert.Equal(new[] { row }, Enumerable.Range(1, 5).Where(r => GM.单位集_获取(r)!.Contains(walker)));
        Assert.Equal(0, W.ErrorCount);
    }
}
