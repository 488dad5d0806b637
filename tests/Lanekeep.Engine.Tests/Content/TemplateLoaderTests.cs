/*
 * Runs JSON templates through TemplateLoader and checks both the game objects it builds and the
 * errors it reports. Load is the way in: it registers a sound, hands over each text with AddText,
 * then calls Build. After that, templates are fetched by name from the world's assets and faults
 * are read from Errors. xUnit makes a new instance for each test case, so worlds and their assets
 * are not shared between cases.
 */
using System.Numerics;

namespace Lanekeep.Engine.Tests.Content;

public enum Mood { Calm, Angry }

/// <summary>
/// The JSON in the tests names this class and its fields as text, so renaming either here breaks
/// those tests without a compile error.
/// </summary>
public sealed class Stats : Component
{
    public float Health;
    public int Count;
    public string? Label;
    public Mood Mood;
    public Vector2 Dir;
    public Color Tint = Color.White;
    public List<float> Steps = new();
    /// <summary>
    /// Set from "#", which stands for the object that holds the component. "#Arm/Hand" walks down
    /// from there by child name, while a name without "#" refers to another template or asset.
    /// </summary>
    public Stats? Self;
    public SpriteRenderer? Body;
    public Transform? Image;
    public GameObject? Drop;
    public List<AudioClip> Sounds = new();
}

public class TemplateLoaderTests
{
    private readonly World _w = new();

    /// <summary>
    /// World.Current is static, so it is replaced for each case; otherwise the world of an earlier
    /// test would still be current.
    /// </summary>
    public TemplateLoaderTests() => World.Current = _w;

    private TemplateLoader Load(params (string file, string json)[] files)
    {
        // Registered before Build so that "bite" in a Sounds list can be resolved. No clip named
        // "hum" is added, which one of the fault cases relies on.
        _w.Assets.Add("bite", new AudioClip("bite", new float[10], 44100));
        // The loader gets the test assembly so that it can find "Stats" by its type name.
        var l = new TemplateLoader(_w, typeof(Stats).Assembly);
        foreach (var (f, j) in files) l.AddText(f, j);
        l.Build();
        return l;
    }

    [Fact]
    public void Fields_references_and_base_templates_are_built()
    {
        // BigWalker sets only its scale and Health and takes the rest from Walker, so the checks
        // below cover inheritance as well as conversion.
        var l = Load(
            ("limb.json", """{ "name": "Limb", "components": [ { "type": "Stats", "Health": 1 } ] }"""),
            ("walker.json", """
            { "name": "Walker", "tag": "enemy", "layer": 10, "position": [1, 2],
              "components": [ { "type": "Stats", "Health": 270, "Count": 3, "Label": "路障", "Mood": "Angry",
                                "Dir": [-1, 0], "Tint": "#FF000080", "Steps": [1, 2.5], "Self": "#", "Body": "#Arm",
                                "Image": "#Arm/Hand", "Drop": "Limb", "Sounds": ["bite", "bite"] } ],
              "children": [ { "name": "Arm", "components": [ { "type": "SpriteRenderer" } ],
                              "children": [ { "name": "Hand" } ] } ] }
            """),
            ("big.json", """{ "name": "BigWalker", "base": "Walker", "scale": [2, 2], "components": [ { "type": "Stats", "Health": 900 } ] }"""));
        Assert.Empty(l.Errors);
        var big = _w.Assets.Load<GameObject>("BigWalker")!;
        var s = big.GetComponent<Stats>()!;
        Assert.Equal(900, s.Health);
        // From here down to Sounds the values come from Walker, as overriding one field must not
        // reset the others of the same component.
        Assert.Equal(3, s.Count);
        Assert.Equal("路障", s.Label);
        Assert.Equal(Mood.Angry, s.Mood);
        Assert.Equal(new Vector2(-1, 0), s.Dir);
        // Alpha is hex 80, which is 128 of 255 or about 0.502, so it equals 0.5 only when rounded
        // to two decimals.
        Assert.Equal(0.5f, s.Tint.A, 2);
        Assert.Equal(new[] { 1f, 2.5f }, s.Steps);
        // "#" was written in Walker but has to mean BigWalker's own component here, not the one on
        // the base template.
        Assert.Same(s, s.Self);
        Assert.Same(big.Transform.Find("Arm")!.GameObject.GetComponent<SpriteRenderer>(), s.Body);
        Assert.Equal("Hand", s.Image!.GameObject.Name);
        Assert.Same(_w.Assets.Load<GameObject>("Limb"), s.Drop);
        Assert.Equal(2, s.Sounds.Count);
        Assert.Equal(10, big.Layer);
        // The JSON gives two numbers for the scale, and z stays 1.
        Assert.Equal(new Vector3(2, 2, 1), big.Transform.LocalScale);
        Assert.True(big.IsTemplate);

        // A copy points at its own parts, and at the shared limb template.
        var copy = _w.Instantiate(big);
        var cs = copy.GetComponent<Stats>()!;
        Assert.Same(cs, cs.Self);
        Assert.Same(copy.Transform.Find("Arm")!.GameObject.GetComponent<SpriteRenderer>(), cs.Body);
        Assert.Same(s.Drop, cs.Drop);
    }

    /// <summary>
    /// Each case gives the faulty JSON, how the reported path must begin, and a piece of the
    /// message. The last text is cut off in mid-object, so its place is given as a line and not as
    /// a JSON path.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "components": [ { "type": "Nope" } ] }""", "$.components[0].type", "unknown component 'Nope'")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Helth": 1 } ] }""", "$.components[0].Helth", "no public field")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Health": "lots" } ] }""", "$.components[0].Health", "expected a number")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Count": 1.5 } ] }""", "$.components[0].Count", "whole number")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Mood": "Sleepy" } ] }""", "$.components[0].Mood", "expected one of")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Drop": "Missing" } ] }""", "$.components[0].Drop", "unknown template 'Missing'")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Body": "#Nowhere" } ] }""", "$.components[0].Body", "no object '#Nowhere'")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Sounds": ["bite", "hum"] } ] }""", "$.components[0].Sounds[1]", "unknown AudioClip 'hum'")]
    [InlineData("""{ "name": "T", "layer": 40 }""", "$.layer", "layer")]
    [InlineData("""{ "name": "T", "colour": 1 }""", "$.colour", "unknown key")]
    [InlineData("""{ "name": "T", "base": "Ghost" }""", "$.base", "unknown base")]
    [InlineData("""{ "name": "T", """, "line", "")]
    public void Faults_name_the_file_and_the_path(string json, string path, string message)
    {
        // The good template is loaded beside the bad one to show that a fault in one text does not
        // stop the others from being built.
        var l = Load(("bad.json", json), ("good.json", """{ "name": "Good", "components": [ { "type": "Stats", "Health": 5 } ] }"""));
        // Exactly one error is allowed, so a fault must not set off follow-up errors.
        var e = Assert.Single(l.Errors);
        Assert.Equal("bad.json", e.File);
        Assert.StartsWith(path, e.Path);
        Assert.Contains(message, e.Message);
        Assert.Equal(5, _w.Assets.Load<GameObject>("Good")!.GetComponent<Stats>()!.Health);
    }

    /// <summary>
    /// Covers a missing letter, wrong case, a member inherited from Component, a type name and a
    /// top-level key. "Xylophone" is close to nothing, so its message has to end with the name
    /// itself and no suggestion.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Helth": 1 } ] }""", "; did you mean 'Health'?")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "steps": [1] } ] }""", "; did you mean 'Steps'?")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Enabld": true } ] }""", "; did you mean 'Enabled'?")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stat" } ] }""", "; did you mean 'Stats'?")]
    [InlineData("""{ "name": "T", "scael": [1, 1] }""", "; did you mean 'scale'?")]
    [InlineData("""{ "name": "T", "components": [ { "type": "Stats", "Xylophone": 1 } ] }""", "has no public field 'Xylophone'")]
    public void An_unknown_name_suggests_the_nearest_real_one_when_one_is_close(string json, string ending)
    {
        var l = Load(("bad.json", json));
        Assert.EndsWith(ending, Assert.Single(l.Errors).Message);
    }
}
