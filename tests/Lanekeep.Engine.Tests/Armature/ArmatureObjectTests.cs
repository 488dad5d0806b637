/*
 * Checks armatures as objects in a world: their part objects, drawing, display switching, copying,
 * templates, and what happens to events when objects are destroyed during a frame. Most tests
 * start from a Rig; those about templates, images and pivots set up their own World and make it
 * current first. Time moves either through Advance on the armature alone or through World.Tick,
 * which also runs component updates and carries out destruction. EventProbe and Doomer exist to
 * act from inside such a tick.
 */
using System.Numerics;

namespace Lanekeep.Engine.Tests.Armatures;

/// <summary>Listens on an armature inside the world's frame, the way behaviours do.</summary>
public sealed class EventProbe : Component
{
    public Armature? Arm;
    public readonly List<string> Heard = new();
    public Action<ArmatureEvent>? OnEvent;

    /// <summary>
    /// Start runs during a tick and not inside AddComponent, so a test has to set Arm between
    /// adding the probe and the next tick.
    /// </summary>
    protected internal override void Start() => Arm!.AddEventListener("frameEvent", Hear);

    private void Hear(string type, ArmatureEvent e)
    {
        // Recorded before OnEvent runs, so the event that leads to a destruction is itself in the
        // list.
        Heard.Add(e.Name);
        OnEvent?.Invoke(e);
    }
}

/// <summary>Asks for an object's destruction in its first Update, before any armature's late update.</summary>
public sealed class Doomer : Component
{
    public GameObject? Target;

    protected internal override void Update()
    {
        if (Target != null) GameObject.World.Destroy(Target);
        // Cleared so that the request is made once and later ticks do nothing.
        Target = null;
    }
}

public class ArmatureObjectTests
{
    /// <summary>
    /// Slots become children in the order of the data, and the index of the slot is the part's
    /// sorting order. The armature's own sorting order goes to the group, so moving the unit in
    /// depth leaves the order of its parts alone.
    /// </summary>
    [Fact]
    public void Parts_are_direct_children_in_drawing_order_inside_a_sorting_group_and_take_the_tint()
    {
        var rig = new Rig();
        var arm = rig.Arm;
        Assert.NotNull(arm.GetComponent<SortingGroup>());
        var kids = arm.Transform.Children;
        Assert.Equal(new[] { "body", "hand", "badge" }, kids.Select(k => k.GameObject.Name));
        Assert.Equal(new[] { 0, 1, 2 }, kids.Select(k => k.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder));

        // What the unit record does: every direct child's renderer gets the material colour.
        var tint = new Color(2, 1, 1, 0.5f);
        foreach (var k in kids) k.GameObject.GetComponent<Renderer>()!.MaterialColor = tint;
        arm.Animation.FadeIn("wave", 0);
        arm.Advance(0.1f);
        arm.SortingOrder = -250;
        rig.World.DrawList.Build(rig.World);
        var items = rig.World.DrawList.Items;
        Assert.Equal(new[] { "t/body", "t/hand2", "t/badge" }, items.Select(i => i.Sprite!.Name));
        // Body: slot colour from the animation (#FF000080) times the tint; the material colour is left to the tint.
        Assert.Equal(new Color(2, 0, 0, 0.5f * 128 / 255f), items[0].Color);
        // wave does not key the badge, so its slot colour is still white and the tint comes
        // through unchanged.
        Assert.Equal(tint, items[2].Color);
        Assert.All(kids, k => Assert.Equal(tint, k.GameObject.GetComponent<SpriteRenderer>()!.MaterialColor));
        Assert.Equal(-250, arm.GetComponent<SortingGroup>()!.SortingOrder);
    }

    /// <summary>
    /// A tick only notes that a blend is due; reading a part's transform carries it out. The test
    /// swaps the animation between the tick and the read, to prove that the pose belongs to the
    /// tick.
    /// </summary>
    [Fact]
    public void A_frame_pose_is_made_when_read_and_shows_that_frame_even_after_the_animation_moved_on()
    {
        var rig = new Rig();
        var arm = rig.Arm;
        arm.Animation.FadeIn("lean", 0);
        rig.World.Tick(0.016f);
        // Read after the frame: the lean (40°) and the hand's position under the turned hip.
        var hand = rig.Part("hand").Transform;
        Assert.Equal(40f, arm.Transform.Find("body")!.Rotation, 3);
        var leaning = hand.Position;

        // Waiting blends take the states as they were at the frame: a change after it shows only next frame.
        rig.World.Tick(0.016f);
        arm.Animation.FadeIn("stand0", 0);
        Assert.Equal(40f, arm.Transform.Find("body")!.Rotation, 3);
        Assert.Equal(leaning, hand.Position);
        rig.World.Tick(0.016f);
        Assert.Equal(0f, arm.Transform.Find("body")!.Rotation, 3);
        Assert.NotEqual(leaning, hand.Position);

        // Drawing reads the parts too.
        arm.Animation.FadeIn("wave", 0);
        rig.World.Tick(0.016f);
        // Nothing has read a part since the tick, so building the draw list must itself carry out
        // the waiting blend for the hand to show its second image.
        rig.World.DrawList.Build(rig.World);
        Assert.Contains(rig.World.DrawList.Items, i => i.Sprite?.Name == "t/hand2");
    }

    /// <summary>
    /// Two sources set a slot's display: code, through DisplayIndex, and an animation that keys the
    /// slot. wave keys the hand alone, so the badge keeps the -1 given by code while the hand goes
    /// to 1.
    /// </summary>
    [Fact]
    public void Only_an_animation_with_a_display_timeline_for_a_slot_overrides_the_codes_display_index()
    {
        var rig = new Rig();
        var hand = rig.Arm.GetSlot("hand")!;
        var badge = rig.Arm.GetSlot("badge")!;
        badge.DisplayIndex = -1;
        hand.DisplayIndex = -1;
        // The sprite changes as soon as the index is set, without an advance.
        Assert.Null(rig.Part("badge").Sprite);

        rig.Arm.Animation.FadeIn("wave", 0);
        rig.Arm.Advance(0.1f);
        Assert.Equal(1, hand.DisplayIndex);
        Assert.Equal("t/hand2", rig.Part("hand").Sprite!.Name);
        Assert.Equal(-1, badge.DisplayIndex);
        Assert.Null(rig.Part("badge").Sprite);
        // Setting the index while wave plays does not last: the next advance puts the animation's
        // 1 back.
        hand.DisplayIndex = 0;
        rig.Arm.Advance(0.1f);
        Assert.Equal(1, hand.DisplayIndex);

        rig.Arm.Animation.FadeIn("stand0", 0);
        rig.Arm.Advance(0.1f);
        // With wave gone, the hand shows index 0, the value code set while wave was in charge, and
        // not the -1 from before.
        Assert.Equal(0, hand.DisplayIndex);
        Assert.Equal("t/hand", rig.Part("hand").Sprite!.Name);
        badge.DisplayIndex = 0;
        Assert.Equal("t/badge", rig.Part("badge").Sprite!.Name);
        badge.DisplayIndex = 7; // outside the slot's displays: nothing to show
        Assert.Null(rig.Part("badge").Sprite);
    }

    /// <summary>
    /// At a time scale of 5 a tick of 0.1 s covers 0.5 s of burst, so e1, e2 and e3 all fall in one
    /// dispatch. Destroying the armature or its parent at e1 must keep the other two from the probe
    /// and from the rig's log alike, and must raise no error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_that_destroys_the_unit_or_the_armature_stops_the_dispatch_at_once(bool destroyParent)
    {
        var rig = new Rig();
        var unit = new GameObject("unit");
        rig.Arm.Transform.SetParent(unit.Transform, false);
        var probe = unit.AddComponent<EventProbe>();
        probe.Arm = rig.Arm;
        // Like "DEATH": the listener destroys the object; the frame's later events must not reach anyone.
        probe.OnEvent = e => Objects.Destroy(destroyParent ? unit : e.Armature.GameObject);
        rig.Arm.Animation.FadeIn("burst", 0)!.TimeScale = 5;
        rig.World.Tick(0.1f);
        Assert.Equal(new[] { "e1" }, probe.Heard);
        Assert.Equal(new[] { "e1" }, rig.Events);
        Assert.False(rig.Arm.IsAlive());
        Assert.Equal(destroyParent, !unit.IsAlive());
        Assert.Equal(0, rig.World.ErrorCount);
    }

    /// <summary>
    /// The armature itself is not the target here. Doomer asks for the destruction in Update,
    /// earlier in the same tick, and the request must already silence armatures further down the
    /// tree. The bystander and nothing rows are the counter-proof: a destruction elsewhere, or
    /// none, leaves all three events in place.
    /// </summary>
    [Theory]
    [InlineData("parent", false)]
    [InlineData("grandparent", false)]
    [InlineData("destroyed parent", false)]
    [InlineData("bystander", true)]
    [InlineData("nothing", true)]
    public void An_armature_below_an_object_destroyed_or_asked_to_be_sends_no_events(string doomed, bool hears)
    {
        var rig = new Rig();
        var top = new GameObject("top");
        var mid = new GameObject("mid");
        var other = new GameObject("other");
        mid.Transform.SetParent(top.Transform, false);
        rig.Arm.Transform.SetParent(mid.Transform, false);
        var doomer = other.AddComponent<Doomer>();
        doomer.Target = doomed switch { "parent" => mid, "grandparent" => top, "bystander" => new GameObject("bystander"), _ => null };
        if (doomed == "destroyed parent")
        {
            // Unlike the other rows, the parent is already gone when the armature is hung below
            // it: the extra tick carries out the destruction. Doomer has no target in this row.
            var dead = new GameObject("dead");
            Objects.Destroy(dead);
            rig.World.Tick(0.01f);
            rig.Arm.Transform.SetParent(dead.Transform, false);
        }
        rig.Arm.Animation.FadeIn("burst", 0)!.TimeScale = 5;
        rig.World.Tick(0.1f);
        Assert.Equal(hears ? new[] { "e1", "e2", "e3" } : [], rig.Events);
    }

    /// <summary>
    /// Three ticks reach 0.15 s, past e1 at 0.1 and short of e2 at 0.2, so the faulty listener
    /// throws once and one error is counted. The second listener was added after it and still has
    /// to get e1.
    /// </summary>
    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_hear()
    {
        var rig = new Rig();
        rig.World.ErrorSink = _ => { };
        rig.Arm.AddEventListener("frameEvent", (_, _) => throw new InvalidOperationException("boom"));
        var after = new List<string>();
        rig.Arm.AddEventListener("frameEvent", (_, e) => after.Add(e.Name));
        rig.Arm.Animation.FadeIn("burst", 0);
        rig.World.Tick(0.05f);
        rig.World.Tick(0.05f);
        rig.World.Tick(0.05f);
        Assert.Equal(new[] { "e1" }, after);
        Assert.Equal(1, rig.World.ErrorCount);
    }

    /// <summary>
    /// The copy takes over the display index set by code and the running state with its playhead at
    /// 0.05 s, but not the rig's listener. Changes to the copy are then checked against the
    /// original.
    /// </summary>
    [Fact]
    public void A_copy_has_its_own_parts_slots_states_and_no_listeners()
    {
        var rig = new Rig();
        rig.Arm.GetSlot("badge")!.DisplayIndex = -1;
        rig.Arm.Animation.FadeIn("walk0", 0);
        rig.Arm.Advance(0.05f);

        var copyObj = rig.World.Instantiate(rig.Arm.GameObject);
        var copy = copyObj.GetComponent<Armature>()!;
        Assert.Equal(3, copyObj.Transform.ChildCount);
        // A slot of the copy must point to the copy's own part, otherwise switching its display
        // would change the original.
        Assert.All(copy.Slots, s => Assert.Same(copyObj.Transform, s.Renderer!.Transform.Parent));
        Assert.Equal(-1, copy.GetSlot("badge")!.DisplayIndex);
        Assert.Null(copy.GetSlot("badge")!.Renderer!.Sprite);
        Assert.Equal(0.05f, copy.Animation.GetState("walk0")!.CurrentTime, 4);
        Assert.False(copy.HasEventListener("frameEvent"));

        copy.GetSlot("badge")!.DisplayIndex = 0;
        copy.Animation.FadeIn("lean", 0);
        copy.Advance(0.1f);
        Assert.Equal(-1, rig.Arm.GetSlot("badge")!.DisplayIndex);
        Assert.Equal("walk0", rig.Arm.Animation.LastAnimationName);
        Assert.Equal(0f, rig.Part("body").Transform.LocalRotation);
        Assert.Equal(40f, copy.GetSlot("body")!.Renderer!.Transform.LocalRotation, 3);
        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// Covers two kinds of template. One is built at once, and its copies keep the hand index set
    /// on it. The other only has its Data assigned, so it has no children until a copy is made,
    /// which then starts from the data's own indices.
    /// </summary>
    [Fact]
    public void Templates_built_in_code_or_named_by_data_make_built_copies()
    {
        var w = new World();
        World.Current = w;
        var data = Rig.Parse(Rig.Json);
        Rig.AddSprites(w, data);

        var built = Armature.Create(w, data, template: true);
        built.GetSlot("hand")!.DisplayIndex = 1;
        Assert.True(built.GameObject.IsTemplate);
        Assert.All(built.Transform.Children, c => Assert.True(c.GameObject.IsTemplate));

        var named = GameObject.CreateTemplate("fx", w);
        var pending = named.AddComponent<Armature>();
        pending.Data = data;
        Assert.Equal(0, named.Transform.ChildCount);

        foreach (var (tpl, hand) in new[] { (built.GameObject, "t/hand2"), (named, "t/hand") })
        {
            var go = w.Instantiate(tpl, new Vector3(3, 0, 0));
            var arm = go.GetComponent<Armature>()!;
            Assert.Equal(3, go.Transform.ChildCount);
            Assert.Equal(hand, arm.GetSlot("hand")!.Renderer!.Sprite!.Name);
            arm.Animation.FadeIn("lean", 0);
            w.Tick(0.02f);
            Assert.Equal(40f, arm.GetSlot("body")!.Renderer!.Transform.LocalRotation, 3);
            Assert.Equal(3f, arm.GetSlot("body")!.Renderer!.Transform.Position.X, 4);
        }
    }

    /// <summary>
    /// The library has to be registered in the world and installed in the template loader before
    /// Build, which is when armature names are looked up. A file can name the armature under either
    /// of two keys, armature or Data.
    /// </summary>
    [Fact]
    public void Template_files_name_the_armature_and_an_unknown_one_is_an_error_with_its_place()
    {
        var w = new World();
        World.Current = w;
        var lib = new ArmatureLibrary();
        lib.Add(Rig.Parse(Rig.Json));
        lib.RegisterIn(w);
        Rig.AddSprites(w, lib.Get("Tester")!);
        var templates = new TemplateLoader(w);
        lib.InstallTemplateFactory(templates);
        templates.AddText("units.json", """
        { "templates": [
          { "name": "Unit", "children": [ { "name": "Arm", "components": [ { "type": "Armature", "armature": "Tester", "TimeScale": 2 } ],
                                           "children": [ { "name": "Shadow" } ] } ] },
          { "name": "ByData", "components": [ { "type": "Armature", "Data": "Tester" } ] } ] }
        """);
        templates.AddText("broken.json", """{ "name": "Broken", "components": [ { "type": "Armature", "armature": "Nobody" } ] }""");
        templates.Build();
        var error = Assert.Single(templates.Errors);
        Assert.Equal("broken.json: $.components[0]: armature: unknown armature 'Nobody'", error.ToString());

        var unit = w.Instantiate(w.Assets.Load<GameObject>("Unit")!);
        var arm = unit.Transform.Find("Arm")!.GameObject.GetComponent<Armature>()!;
        Assert.Equal(2f, arm.TimeScale);
        // A child listed in the template file comes before the parts made from the slots.
        Assert.Equal(new[] { "Shadow", "body", "hand", "badge" }, arm.Transform.Children.Select(c => c.GameObject.Name));
        var byData = w.Instantiate(w.Assets.Load<GameObject>("ByData")!).GetComponent<Armature>()!;
        Assert.NotNull(byData.GetSlot("hand"));
        // The unknown name is an error, but the template still exists and its copies carry an
        // Armature component.
        Assert.NotNull(w.Instantiate(w.Assets.Load<GameObject>("Broken")!).GetComponent<Armature>());
    }

    /// <summary>
    /// Two slots in two armatures name the same missing image, and that must lead to a single
    /// warning.
    /// </summary>
    [Fact]
    public void A_missing_image_draws_nothing_and_is_reported_once()
    {
        const string json = """
        { "name": "Ghost", "bones": [ { "name": "root" } ],
          "slots": [ { "name": "a", "bone": "root", "displays": [ { "image": "nowhere/ghost-only" } ] },
                     { "name": "b", "bone": "root", "displays": [ { "image": "nowhere/ghost-only" } ] } ] }
        """;
        using var log = Log.Capture();
        var w = new World();
        World.Current = w;
        var data = Rig.Parse(json);
        var a = Armature.Create(w, data);
        Armature.Create(w, data);
        Assert.Null(a.GetSlot("a")!.Renderer!.Sprite);
        Assert.Single(log.Warnings, m => m.Contains("nowhere/ghost-only"));
    }

    /// <summary>
    /// The root stands at x 1 turned by 90°, so the tip, 2 along the root's x axis, is at (1, 2) in
    /// the world.
    /// </summary>
    [Fact]
    public void Displays_sit_in_bone_space_with_their_own_pivot_offset_and_scale()
    {
        const string json = """
        { "name": "Pivot",
          "bones": [ { "name": "root", "x": 1, "rotation": 90 }, { "name": "tip", "parent": "root", "x": 2, "scaleX": -1 } ],
          "slots": [ { "name": "flag", "bone": "tip",
                       "displays": [ { "image": "p/flag", "x": 0.5, "scaleY": 2, "pivot": [0, 0] } ] } ] }
        """;
        var w = new World();
        World.Current = w;
        var data = Rig.Parse(json);
        w.Assets.Add("p/flag", new Sprite("p/flag", new Vector2(2, 1), new Vector2(0.5f, 0.5f)));
        var arm = Armature.Create(w, data);
        var part = arm.GetSlot("flag")!.Renderer!.Transform;
        // The image's bottom-left corner (pivot 0,0) must land where the display's offset puts it.
        var m = part.WorldMatrix;
        var sprite = w.Assets.Load<Sprite>("p/flag")!;
        // The sprite is drawn around its own pivot, the centre, while the data asks for the corner
        // (0, 0). The part's transform has to make up the difference, so the test maps the
        // sprite's real corner through the matrix.
        var corner = Vector2.Transform(-sprite.Pivot * sprite.Size, m);
        // tip at root + (0, 2) rotated 90°; display offset 0.5 along the mirrored x of the tip (→ −y).
        Assert.Equal(1f, corner.X, 4);
        Assert.Equal(1.5f, corner.Y, 4);
        // The display's y scale 2 stretches the image's height, which the mirrored, turned tip lays along world −x.
        var top = Vector2.Transform((new Vector2(0, 1) - sprite.Pivot) * sprite.Size, m);
        // The upper corner is (0.5, 2) in the tip's space. Mirrored it is (-0.5, 2), turned by 90°
        // it is (-2, -0.5), and from the tip at (1, 2) that gives (-1, 1.5).
        Assert.Equal(-1f, top.X, 4);
        Assert.Equal(1.5f, top.Y, 4);
    }
    /// <summary>
    /// Both worlds hold an image of the same name, 2 wide in one and 4 wide in the other. Moving
    /// the pivot from the centre to the corner shifts the part by 1 or by 2, so a sprite or an
    /// offset kept from the other world would show.
    /// </summary>
    [Fact]
    public void Armatures_of_one_data_take_their_own_worlds_sprites_and_pivots()
    {
        const string json = """
        { "name": "Pivot",
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "flag", "bone": "root", "displays": [ { "image": "p/flag", "pivot": [0, 0] } ] } ] }
        """;
        var data = Rig.Parse(json);
        var (w1, w2) = (new World(), new World());
        var (small, big) = (new Sprite("p/flag", new Vector2(2, 1), new Vector2(0.5f, 0.5f)), new Sprite("p/flag", new Vector2(4, 1), new Vector2(0.5f, 0.5f)));
        w1.Assets.Add("p/flag", small);
        w2.Assets.Add("p/flag", big);
        // Built in turns, so each takes over what the other resolved last.
        var arms = new[] { (w1, small), (w2, big), (w1, small) }.Select(p =>
        {
            World.Current = p.Item1;
            return (arm: Armature.Create(p.Item1, data), sprite: p.Item2);
        }).ToArray();
        // The ToArray above matters: Select is lazy, and without it each armature would be checked
        // before the next one was built, so later builds could not disturb earlier ones.
        foreach (var (arm, sprite) in arms)
        {
            var part = arm.GetSlot("flag")!.Renderer!;
            Assert.Same(sprite, part.Sprite);
            // The image's corner (pivot 0,0) sits on the bone whatever the image's size.
            var corner = Vector2.Transform(-sprite.Pivot * sprite.Size, part.Transform.WorldMatrix);
            Assert.Equal(0f, corner.X, 4);
            Assert.Equal(0f, corner.Y, 4);
        }
    }
}
