/*
 * Checks how armature and animation set files are read: defaults, sorting, merging of sets, and
 * errors that name the file and the place in it. Load feeds named texts to one ArmatureLoader and
 * returns both the armatures that came through and the errors, so a test can show that a fault in
 * one file leaves the others usable. The last test instead reads the content folder of the source
 * tree and plays what it finds there.
 */
namespace Lanekeep.Engine.Tests.Armatures;

public class ArmatureLoaderTests
{
    /// <summary>
    /// Single quotes become double quotes before loading, which keeps the JSON readable inside C#
    /// strings. A test text therefore can't hold an apostrophe of its own. Files go in together
    /// because sets and armatures refer to each other.
    /// </summary>
    private static (List<ArmatureData> data, IReadOnlyList<ContentError> errors) Load(params (string file, string json)[] files)
    {
        var loader = new ArmatureLoader();
        foreach (var (file, json) in files) loader.AddText(file, json.Replace('\'', '"'));
        var data = loader.Load();
        return (data, loader.Errors);
    }

    /// <summary>
    /// A fragment without outer braces, to be joined into a file's text. root has index 0 and hip
    /// index 1, and paths and bone indices below rely on that.
    /// </summary>
    private const string Bones = "'bones': [ { 'name': 'root' }, { 'name': 'hip', 'parent': 'root' } ]";
    private const string Slot = "'slots': [ { 'name': 's', 'bone': 'hip', 'displays': [ { 'image': 'a' }, { 'image': 'b' } ] } ]";

    /// <summary>
    /// Each row has one fault, the path where it must be reported and a piece of the message.
    /// Ranges depend on the slot: one display allows indices -1..0, two allow -1..1, with -1
    /// showing nothing. A parent that exists but is listed after its child gets a different message
    /// from one that does not exist. A name with a space appears in brackets in the path, and text
    /// that is not valid JSON gets a line instead of a path.
    /// </summary>
    [Theory]
    [InlineData("{ 'name': 'D', 'bones': [ { 'name': 'root' }, { 'name': 'hip', 'parent': 'pelvis' } ] }",
        "$.bones[1].parent", "unknown parent bone 'pelvis'")]
    [InlineData("{ 'name': 'D', 'bones': [ { 'name': 'hip', 'parent': 'root' }, { 'name': 'root' } ] }",
        "$.bones[0].parent", "must be listed before")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'slots': [ { 'name': 's', 'bone': 'tail' } ] }",
        "$.slots[0].bone", "slot on unknown bone 'tail'")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'slots': [ { 'name': 's', 'bone': 'hip', 'displayIndex': 2, 'displays': [ { 'image': 'a' } ] } ] }",
        "$.slots[0].displayIndex", "outside -1..0")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'slots': [ { 'name': 's', 'bone': 'hip', 'color': 'red' } ] }",
        "$.slots[0].color", "expected a colour")]
    [InlineData("{ 'name': 'D', 'bones': [ { 'name': 'root', 'rotaton': 5 } ] }",
        "$.bones[0].rotaton", "unknown key 'rotaton'")]
    [InlineData("{ 'name': 'D', 'bones': [ { 'name': 'root' }, { 'name': 'root' } ] }",
        "$.bones[1].name", "defined twice")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1, 'bones': { 'hip': { 'rotate': [ { 't': '0.5', 'angle': 3 } ] } } } ] }",
        "$.animations[0].bones.hip.rotate[0].t", "expected a number")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1, 'bones': { 'hip': { 'translate': [ { 't': 0.6 }, { 't': 0.2 } ] } } } ] }",
        "$.animations[0].bones.hip.translate[1].t", "keys out of order")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1, 'bones': { 'hip': { 'scale': [ { 't': 0 }, { 't': 1.5 } ] } } } ] }",
        "$.animations[0].bones.hip.scale[1].t", "outside the animation's duration")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1, 'bones': { 'hip': { 'rotate': [ { 't': 0, 'angle': 1, 'ease': 'bounce' } ] } } } ] }",
        "$.animations[0].bones.hip.rotate[0].ease", "expected \"linear\"")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1, 'bones': { 'left arm': { 'rotate': [ { 't': 0 } ] } } } ] }",
        "$.animations[0].bones['left arm']", "unknown bone 'left arm'")]
    [InlineData("{ 'name': 'D', " + Bones + ", " + Slot + ", 'animations': [ { 'name': 'a', 'duration': 1, 'slots': { 'cape': { 'display': [ { 't': 0, 'index': 0 } ] } } } ] }",
        "$.animations[0].slots.cape", "unknown slot 'cape'")]
    [InlineData("{ 'name': 'D', " + Bones + ", " + Slot + ", 'animations': [ { 'name': 'a', 'duration': 1, 'slots': { 's': { 'display': [ { 't': 0, 'index': 2 } ] } } } ] }",
        "$.animations[0].slots.s.display[0].index", "outside -1..1")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1, 'events': [ { 't': 0.5 } ] } ] }",
        "$.animations[0].events[0].name", "an event needs a name")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1, 'events': [ { 't': 2, 'name': 'ATTACK' } ] } ] }",
        "$.animations[0].events[0].t", "outside the animation's duration")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'playTimes': 1 } ] }",
        "$.animations[0]", "missing \"duration\"")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1, 'playTimes': 1.5 } ] }",
        "$.animations[0].playTimes", "expected a whole number")]
    [InlineData("{ 'name': 'D', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1 }, { 'name': 'a', 'duration': 2 } ] }",
        "$.animations[1].name", "defined twice")]
    [InlineData("{ 'name': 'D', 'bones': [ { 'name': 'root' } ", "line 1", "")]
    [InlineData("[ 1, 2 ]", "$", "expected an object")]
    public void A_broken_armature_is_skipped_with_an_error_naming_file_and_path(string json, string path, string message)
    {
        var (data, errors) = Load(("Drubb.json", json));
        Assert.Empty(data);
        // Single also guards against follow-on errors: one fault must give one report. The file
        // name is the one passed in, not the armature's own name, which is D in these texts.
        var e = Assert.Single(errors);
        Assert.Equal("Drubb.json", e.File);
        Assert.Equal(path, e.Path);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Reading goes on after a first fault, so Voskel reports both its bone and its slot in one
    /// load. Drubb is dropped whole although its first three animations are sound. Pelgrum stands
    /// between the two and still loads.
    /// </summary>
    [Fact]
    public void Errors_read_as_file_path_and_message_and_a_bad_file_never_stops_the_others()
    {
        var (data, errors) = Load(
            ("Drubb.json", "{ 'name': 'Drubb', " + Bones + ", 'animations': [ { 'name': 'a', 'duration': 1 }, { 'name': 'b', 'duration': 1 }, { 'name': 'c', 'duration': 1 }, " +
                           "{ 'name': 'd', 'duration': 1, 'bones': { 'hip': { 'rotate': [ { 't': 0 }, { 't': 0.5 }, { 't': true } ] } } } ] }"),
            ("Pelgrum.json", "{ 'name': 'Pelgrum', " + Bones + " }"),
            ("Voskel.json", "{ 'name': 'Voskel', 'bones': [ { 'name': 'root', 'x': 'far' } ], 'slots': [ { 'name': 's', 'bone': 'nowhere' } ] }"));
        Assert.Equal(new[] { "Pelgrum" }, data.Select(d => d.Name));
        Assert.Equal(new[]
        {
            "Drubb.json: $.animations[3].bones.hip.rotate[2].t: expected a number",
            "Voskel.json: $.bones[0].x: expected a number",
            "Voskel.json: $.slots[0].bone: slot on unknown bone 'nowhere'",
        }, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// Keys that start with an underscore, such as _note, pass without an error, unlike the
    /// misspelt key in the table above.
    /// </summary>
    [Fact]
    public void A_good_file_reads_with_defaults_and_events_sorted_by_time()
    {
        var (data, errors) = Load(("Drubb.json", """
            { 'name': 'Drubb', 'bones': [ { 'name': 'root' }, { 'name': 'hip', 'parent': 'root', 'y': 0.9, 'scaleY': 2 } ],
              'slots': [ { 'name': '身体', 'bone': 'hip', 'color': '#FF000080', 'displays': [ { 'image': 'drubb/body', 'pivot': [0.5, 0.1] } ] },
                         { 'name': 'empty', 'bone': 'root' } ],
              'animations': [ { 'name': 'walk0', 'duration': 1.2, 'playTimes': 0, 'fadeInTime': 0.15, '_note': 'ignored',
                  'bones': { 'hip': { 'translate': [ { 't': 0, 'y': 0.05, 'ease': 'inOut' }, { 't': 0.6 } ] } },
                  'slots': { '身体': { 'display': [ { 't': 0, 'index': -1 } ] } },
                  'events': [ { 't': 0.9, 'name': 'B' }, { 't': 0.44, 'name': 'A1' }, { 't': 0.44, 'name': 'A2' } ] },
                { 'name': 'pose', 'duration': 0 } ] }
            """));
        Assert.Empty(errors);
        var d = Assert.Single(data);
        Assert.Equal(new BoneData("hip", 0, 0, 0.9f, 0, 1, 2), d.Bones[1]);
        // Without a displayIndex, a slot that has displays starts on the first one and a slot with
        // none starts at -1.
        Assert.Equal(0, d.Slots[0].DisplayIndex);
        Assert.Equal(-1, d.Slots[1].DisplayIndex);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.1f), d.Slots[0].Displays[0].Pivot);
        Assert.Equal(Color.FromHex("#FF000080"), d.Slots[0].Color);
        var walk = d.GetAnimation("walk0")!;
        Assert.Equal((0, 0.15f, 1.2f), (walk.PlayTimes, walk.FadeInTime, walk.Duration));
        // A1 and A2 share the time 0.44 and must keep their order from the file, so the sort by
        // time has to be stable.
        Assert.Equal(new[] { "A1", "A2", "B" }, walk.Events.Select(e => e.Name));
        var hip = Assert.Single(walk.BoneTracks);
        Assert.Equal(new Vector2Key(0, 0, 0.05f, Ease.InOut), hip.Translate[0]);
        Assert.Equal(new Vector2Key(0.6f, 0, 0, Ease.Linear), hip.Translate[1]);
        // 0.3 s is halfway between the keys at 0 and 0.6 s. The inOut ease gives one half there,
        // so y is halfway from 0.05 to 0, which is 0.025.
        Assert.Equal(0.025f, Keyframes.Sample(hip.Translate, 0.3f, default).Y, 5);
        Assert.Equal((1, 0f), (d.GetAnimation("pose")!.PlayTimes, d.GetAnimation("pose")!.FadeInTime));
    }

    /// <summary>
    /// walk0 keys both a bone and the slot hat, so that an armature without a hat can be tried
    /// against it.
    /// </summary>
    private const string Set = """
        { 'animations': [
          { 'name': 'walk0', 'duration': 1, 'playTimes': 0, 'bones': { 'hip': { 'rotate': [ { 't': 0, 'angle': 5 } ] } },
            'slots': { 'hat': { 'display': [ { 't': 0, 'index': 1 } ] } } },
          { 'name': 'stand0', 'duration': 1 } ] }
        """;

    /// <summary>
    /// A set is asked for by its file name without .anim.json. A's own stand0 takes the place of
    /// the set's, keeping its position in the list, and A's further animations follow. B has no
    /// hat, so that track is left out for B with no error, because A does use it.
    /// </summary>
    [Fact]
    public void Sets_add_animations_the_armature_may_replace_and_keys_an_armature_lacks_are_dropped_for_it()
    {
        var (data, errors) = Load(
            ("humanoid.anim.json", Set),
            ("A.json", "{ 'name': 'A', 'animationSets': ['humanoid'], " + Bones +
                       ", 'slots': [ { 'name': 'hat', 'bone': 'hip', 'displays': [ { 'image': 'x' }, { 'image': 'y' } ] } ], " +
                       "'animations': [ { 'name': 'stand0', 'duration': 2 }, { 'name': 'own', 'duration': 1 } ] }"),
            ("B.json", "{ 'name': 'B', 'animationSets': ['humanoid'], " + Bones + " }"));
        Assert.Empty(errors);
        var a = data.Single(d => d.Name == "A");
        var b = data.Single(d => d.Name == "B");
        Assert.Equal(new[] { "walk0", "stand0", "own" }, a.Animations.Select(x => x.Name));
        Assert.Equal(2f, a.GetAnimation("stand0")!.Duration);
        Assert.Single(a.GetAnimation("walk0")!.SlotTracks);
        Assert.Empty(b.GetAnimation("walk0")!.SlotTracks);
        // Tracks hold bone indices, resolved for the armature that takes the set: hip is bone 1 of
        // B.
        Assert.Equal(1, b.GetAnimation("walk0")!.BoneTracks[0].Bone);
    }

    /// <summary>
    /// A faulty set is reported once under its own name and again for each armature that asks for
    /// it, while the armatures load without it. The misspelt bone hipp is the set's fault, because
    /// no armature using the set has such a bone. That error comes last, after those of the
    /// armatures.
    /// </summary>
    [Fact]
    public void Set_faults_are_reported_against_the_set_and_the_armatures_still_load()
    {
        var (data, errors) = Load(
            ("humanoid.anim.json", "{ 'animations': [ { 'name': 'walk0', 'duration': 1, 'bones': { 'hipp': { 'rotate': [ { 't': 0 } ] } } } ] }"),
            ("broken.anim.json", "{ 'animations': [ { 'name': 'x' } ] }"),
            ("A.json", "{ 'name': 'A', 'animationSets': ['humanoid', 'broken'], " + Bones + " }"),
            ("B.json", "{ 'name': 'B', 'animationSets': ['broken', 'ghost'], " + Bones + " }"));
        Assert.Equal(new[] { "A", "B" }, data.Select(d => d.Name));
        Assert.Equal(new[]
        {
            "broken.anim.json: $.animations[0]: missing \"duration\"",
            "A.json: $.animationSets[1]: animation set 'broken' has errors and was not loaded",
            "B.json: $.animationSets[0]: animation set 'broken' has errors and was not loaded",
            "B.json: $.animationSets[1]: no animation set file 'ghost.anim.json'",
            "humanoid.anim.json: $.animations[0].bones.hipp: no armature using this set has a bone 'hipp'",
        }, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// Passes without checking anything when the content folder can't be found, for instance when
    /// the tests run away from the source tree.
    /// </summary>
    [Fact]
    public void Every_shipped_armature_loads_without_errors()
    {
        var folder = FindContent("armatures");
        if (folder == null) return;
        var lib = ArmatureLibrary.LoadFolder(folder);
        Assert.Empty(lib.Errors.Select(e => e.ToString()));
        var w = new World();
        World.Current = w;
        foreach (var name in lib.Names)
        {
            // Build each and play every animation through once: nothing may throw or go non-finite.
            var arm = lib.Create(w, name)!;
            foreach (var anim in arm.Data!.Animations)
            {
                arm.Animation.Play(anim.Name);
                // Twenty steps of a tenth of the duration play the animation's length twice, so
                // looping is covered too. The minimum of 0.1 keeps time moving for an animation of
                // duration 0.
                for (int i = 0; i < 20; i++) arm.Advance(MathF.Max(anim.Duration, 0.1f) / 10f);
                // Adding the two values checks both at once, since a NaN or an infinity in either
                // makes the sum non-finite.
                foreach (var s in arm.Slots)
                    Assert.True(float.IsFinite(s.Renderer!.Transform.LocalPosition.X + s.Renderer.Transform.LocalRotation),
                        $"{name}/{anim.Name}/{s.Name} went non-finite");
            }
        }
    }

    /// <summary>
    /// Climbs from the test's output folder towards the drive root. A content folder counts only
    /// where Lanekeep.slnx lies beside it, so a copy of the content in a build folder is passed
    /// over. Returns null when no parent folder qualifies.
    /// </summary>
    internal static string? FindContent(string sub)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content", sub);
            if (Directory.Exists(c) && File.Exists(Path.Combine(dir.FullName, "Lanekeep.slnx"))) return c;
        }
        return null;
    }
}
