/*
 * Checks how clip JSON becomes a KeyframeClip, how a bad file is reported, and how a folder of
 * clips is loaded. Parse throws a ClipFormatException for a bad file, whereas LoadDirectory passes
 * the message to a callback and carries on with the other files. Messages name the file and, where
 * the JSON can be read, the path of the faulty value.
 */
namespace Lanekeep.Engine.Tests.Animation;

public class KeyframeClipFileTests
{
    [Fact]
    public void A_clip_file_reads_into_curves_and_events()
    {
        var clip = KeyframeClipFile.Parse("""
            { "duration": 0.5, "loop": true,
              "curves": [ { "path": "glow", "property": "SpriteRenderer.Color.A",
                            "keys": [ { "t": 0, "v": 1, "ease": "out" }, { "t": 0.5, "v": 0 } ] },
                          { "property": "scale", "keys": [ { "t": 0, "v": 2 } ] } ],
              "events": [ { "t": 0.5, "method": "动画结束" }, { "t": 0.1, "method": "Hit", "arg": 3 } ] }
            """, "test.json", "effects/block");
        Assert.Equal(("effects/block", 0.5f, ClipWrap.Loop), (clip.Name, clip.Duration, clip.Wrap));
        Assert.Equal(("glow", "SpriteRenderer.Color.A", KeyEase.Out), (clip.Curves[0].Path, clip.Curves[0].Property, clip.Curves[0].Keys[0].Ease));
        // The second curve gives no path, which reads as the empty string, meaning the animated
        // object itself.
        Assert.Equal("", clip.Curves[1].Path);
        // Events keep their order in the file: the one at 0.5 stays first although the one at 0.1
        // is due earlier.
        Assert.Equal(3f, clip.Events[1].Argument);
        Assert.Equal("动画结束", clip.Events[0].Method);
    }

    /// <summary>
    /// The second value is the place the message must mention. In the fourth case the key at 0.2
    /// follows one at 0.5, so the later key, keys[1], is blamed; in the sixth the event at 2 lies
    /// beyond the duration of 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "duration": -1 }""", "$.duration")]
    [InlineData("""{ }""", "$.duration: missing")]
    [InlineData("""{ "duration": 1, "curves": [ { "property": "wobble", "keys": [ { "t": 0, "v": 0 } ] } ] }""", "$.curves[0].property")]
    [InlineData("""{ "duration": 1, "curves": [ { "property": "rotation", "keys": [ { "t": 0.5, "v": 0 }, { "t": 0.2, "v": 1 } ] } ] }""", "$.curves[0].keys[1].t")]
    [InlineData("""{ "duration": 1, "curves": [ { "property": "rotation", "keys": [ { "t": 0, "v": 0, "ease": "bouncy" } ] } ] }""", "$.curves[0].keys[0].ease")]
    [InlineData("""{ "duration": 1, "events": [ { "t": 2, "method": "End" } ] }""", "$.events[0].t")]
    [InlineData("""{ "duration": 1, "events": [ { "t": 0.5 } ] }""", "$.events[0].method")]
    [InlineData("""{ "duration": 1, """, "not valid JSON")]
    public void A_bad_clip_file_names_the_file_and_the_place(string json, string where)
    {
        var e = Assert.Throws<ClipFormatException>(() => KeyframeClipFile.Parse(json, "clips/bad.json"));
        Assert.StartsWith("clips/bad.json: ", e.Message);
        Assert.Contains(where, e.Message);
    }

    [Fact]
    public void Loading_a_folder_registers_good_clips_by_path_and_reports_bad_ones()
    {
        var dir = Directory.CreateTempSubdirectory("lanekeep-clips").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "effects"));
            File.WriteAllText(Path.Combine(dir, "effects", "block.json"), """{ "duration": 0.3 }""");
            File.WriteAllText(Path.Combine(dir, "broken.json"), """{ "duration": "long" }""");
            var assets = new Assets();
            var errors = new List<string>();
            // The return value counts the good clips, so the broken file is left out. A clip's
            // name is its path below the folder, with forward slashes and no extension.
            Assert.Equal(1, KeyframeClipFile.LoadDirectory(dir, assets, errors.Add));
            Assert.Equal(0.3f, assets.Load<KeyframeClip>("effects/block")!.Duration);
            Assert.Contains("broken.json: $.duration: expected a number", Assert.Single(errors));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
