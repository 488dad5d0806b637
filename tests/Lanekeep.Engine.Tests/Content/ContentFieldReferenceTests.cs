/*
 * Checks the documentation drawn by reflection from ContentField attributes: the range check on
 * one value, the Markdown page for component types, and the nearest-name suggestion for a mistyped
 * name. Described is the sample component, and its members are looked up by name through Member.
 */
using System.Reflection;

namespace Lanekeep.Engine.Tests.Content;

public sealed class Described : Component
{
    [ContentField("Seconds between two shots.", Unit = "s", Min = 0)]
    public float Interval = 1;

    [ContentField("Share of the damage that passes.", Min = 0, Max = 1)]
    public List<float> Shares = new();

    [ContentField("Label shown above the unit.")]
    public string? Label;

    [ContentField("How many at once.", Max = 10)]
    public int Count { get; set; }

    /// <summary>
    /// Neither this field nor the getter below can be set, so DeclaredMembers has to leave both
    /// out.
    /// </summary>
    public readonly int Fixed = 3;
    public int ReadOnly => 1;
}

public class ContentFieldReferenceTests
{
    /// <summary>
    /// A misspelt name fails here with an index error, because GetMember returns an empty array.
    /// </summary>
    private static MemberInfo Member(string name) => typeof(Described).GetMember(name)[0];

    /// <summary>
    /// The lower end is inclusive, so 0 passes. Count has only a Max, which is why -99 passes, and
    /// Interval's unit appears in its message.
    /// </summary>
    [Theory]
    [InlineData("Interval", 0f, null)]
    [InlineData("Interval", -0.5f, "-0.5 s is below the least sensible value, 0 s")]
    [InlineData("Interval", float.NaN, "not a number")]
    [InlineData("Count", 11, "11 is above the greatest sensible value, 10")]
    [InlineData("Count", -99, null)]
    [InlineData("Label", "anything", null)]
    public void Values_are_checked_against_the_documented_range(string member, object value, string? fault) =>
        Assert.Equal(fault, ContentFieldReference.RangeFault(Member(member), value));

    [Fact]
    public void Lists_are_checked_number_by_number()
    {
        Assert.Null(ContentFieldReference.RangeFault(Member("Shares"), new List<float> { 0, 0.5f, 1 }));
        // 0.2 passes, so the message has to name 1.5, the element at fault, and not the list.
        Assert.Equal("1.5 is above the greatest sensible value, 1", ContentFieldReference.RangeFault(Member("Shares"), new List<float> { 0.2f, 1.5f }));
    }

    [Fact]
    public void The_page_lists_settable_members_in_source_order_with_unit_range_and_meaning()
    {
        // Declaration order, not alphabetical, which would put Count first.
        Assert.Equal(new[] { "Interval", "Shares", "Label", "Count" },
            ContentFieldReference.DeclaredMembers(typeof(Described)).Select(m => m.Name));
        var page = ContentFieldReference.Markdown(new[] { typeof(Described) }, "Fields", "Intro.");
        Assert.StartsWith("# Fields\n\nIntro.\n\n", page);
        Assert.Contains("## `Described`\n\nAlso takes the fields of `Component`.", page);
        Assert.Contains("| `Interval` | number | s | ≥ 0 | Seconds between two shots. |", page);
        Assert.Contains("| `Shares` | list of number |  | 0 … 1 | Share of the damage that passes. |", page);
        Assert.Contains("| `Count` | whole number |  | ≤ 10 | How many at once. |", page);
        // Only Described was passed in; the page adds the base type by itself.
        Assert.Contains("## `Component`", page);
        Assert.True(page.IndexOf("## `Component`") < page.IndexOf("## `Described`"), "engine types first, then by name");
    }

    /// <summary>
    /// "Helth" is one letter short of "Health" but two edits from "Heat", so the closer name wins.
    /// </summary>
    [Theory]
    [InlineData("Helth", "Health")]
    [InlineData("health", "Health")]
    [InlineData("攻击_间隔上线", "攻击_间隔上限")]
    [InlineData("Zzz", null)]
    public void The_nearest_name_is_offered_only_when_it_is_close(string given, string? expected) =>
        Assert.Equal(expected, ContentFieldReference.Nearest(given, new[] { "Health", "Heat", "攻击_间隔上限", "攻击_间隔" }));
}
