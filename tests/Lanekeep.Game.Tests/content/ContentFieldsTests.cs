using System.Reflection;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.content;

/// <summary>
/// The modders' field reference is written from the code. To refresh it after changing a field:
/// <c>LANEKEEP_WRITE_CONTENT_FIELDS=1 dotnet test tests/Lanekeep.Game.Tests --filter ContentFieldsTests</c>.
/// </summary>
public class ContentFieldsTests : BattleFixture
{
    internal const string Title = "Content fields";
    internal const string Introduction = """
        Every field a template in `content/templates` can set, component by component. A template names a component
        by its `"type"` and sets these fields by name; a field missing from the template keeps the default the code
        gives it. An `Armature` also takes `"armature"`, the name of the armature file its body is built from, and
        every component takes `"enabled"`. Units: `s` is game seconds (they follow the game speed), `units` are world
        units (a lawn cell is 1.6 wide and 1.8 tall), `units/s` a speed, `hp` health points, `×` a factor applied to
        something else, `share` a part of a whole from 0 to 1, `px` reference pixels of the interface (1920 × 1080).
        A range is what the game's rules make sense of; a shipped template never goes outside it.

        This page is generated from the descriptions in the code; do not edit it by hand. To refresh it:
        `LANEKEEP_WRITE_CONTENT_FIELDS=1 dotnet test tests/Lanekeep.Game.Tests --filter ContentFieldsTests`.
        """;

    private static IReadOnlyList<Type> Components => ContentFieldReference.ComponentTypes(new[] { typeof(GameContent).Assembly });

    private static string PagePath => Path.Combine(Path.GetDirectoryName(ContentPaths.Root)!, "docs", "content-fields.md");

    [Fact]
    public void Every_template_field_has_a_description()
    {
        var missing = ContentFieldReference.Documented(Components)
            .SelectMany(t => ContentFieldReference.DeclaredMembers(t).Where(m => ContentFieldReference.Describe(m) is not { Description.Length: > 0 })
                .Select(m => $"{t.Name}.{m.Name}"))
            .ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} fields without a description:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_reference_page_is_current()
    {
        var page = ContentFieldReference.Markdown(Components, Title, Introduction);
        if (Environment.GetEnvironmentVariable("LANEKEEP_WRITE_CONTENT_FIELDS") == "1") File.WriteAllText(PagePath, page);
        Assert.True(File.Exists(PagePath), $"{PagePath} is missing; regenerate it");
        Assert.True(File.ReadAllText(PagePath) == page,
            "docs/content-fields.md is stale: LANEKEEP_WRITE_CONTENT_FIELDS=1 dotnet test tests/Lanekeep.Game.Tests --filter ContentFieldsTests");
    }

    [Fact]
    public void Every_shipped_template_value_lies_in_its_documented_range()
    {
        var c = LoadContent();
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
