using System.Reflection;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.content;

/// <summary>The fields' documented ranges hold for the shipped content.</summary>
public class ContentFieldsTests : BattleFixture
{
    [Fact]
    public void Every_shipped_template_value_lies_in_its_documented_range()
    {
        GameContent.宽松精灵 = true;
        var c = GameContent.Load(W);
        Assert.Empty(c.Errors);
        var faults = new List<string>();
        foreach (var name in W.Assets.Names<GameObject>().Order(StringComparer.Ordinal))
            foreach (var comp in W.Assets.Load<GameObject>(name)!.GetComponentsInChildren<Component>())
                foreach (var m in ContentFieldReference.AllMembers(comp.GetType()))
                {
                    var value = m is FieldInfo f ? f.GetValue(comp) : ((PropertyInfo)m).GetValue(comp);
                    if (ContentFieldReference.RangeFault(m, value) is { } fault) faults.Add($"{name}: {comp.GetType().Name}.{m.Name}: {fault}");
                }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
