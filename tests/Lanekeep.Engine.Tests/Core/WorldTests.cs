/*
 * Tests the world's frame loop and object handling: life cycle order, destroying, copying,
 * contacts, tags, roots, timed calls and scene switches. The constructor makes a fresh world
 * current, so that objects built without naming a world land in it, and empties the static log
 * that recorders write to. A test then builds objects, calls Tick once per frame (or Physics.Step
 * for contacts alone) and compares the log or the world's lists with what it expects. Recorder
 * writes down the calls it receives, and Probe runs a given action from its Update, in the middle
 * of a frame.
 */
using System.Numerics;

namespace Lanekeep.Engine.Tests.Core;

/// <summary>
/// Writes life cycle, message and contact calls to one list shared by all recorders, so a test can
/// check the order between objects. The list is static and outlives a test, which is why the test
/// classes clear it in their constructors. Other, Friends and Numbers are there to be copied: a
/// reference, a list and an array.
/// </summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Log = new();
    public string Id = "";
    public Recorder? Other;
    public List<GameObject> Friends = new();
    public int[] Numbers = { 1, 2 };
    /// <summary>
    /// Without an Id the object's name is used. Calls made inside AddComponent come before a test
    /// can set the Id, so they are logged under the name.
    /// </summary>
    private string Who => Id.Length > 0 ? Id : Name;
    protected internal override void Awake() => Log.Add($"{Who}.Awake");
    protected internal override void OnEnable() => Log.Add($"{Who}.OnEnable");
    protected internal override void Start() => Log.Add($"{Who}.Start");
    protected internal override void Update() => Log.Add($"{Who}.Update");
    protected internal override void OnDisable() => Log.Add($"{Who}.OnDisable");
    protected internal override void OnDestroy() => Log.Add($"{Who}.OnDestroy");
    /// <summary>
    /// Reached by the text "Hello" through SendMessage, as Tick is through Invoke and
    /// InvokeRepeating; renaming either breaks the tests without a compile error.
    /// </summary>
    public void Hello(string who) => Log.Add($"{Who}.Hello({who})");
    /// <summary>
    /// Logs the engine time of the frame that runs it, which can be later than the time the call
    /// was due.
    /// </summary>
    public void Tick() => Log.Add($"{Who}.Tick@{Time.Now:0.00}");
    protected internal override void OnTriggerEnter(BoxCollider2D other) => Log.Add($"{Who}.Enter({other.Name})");
    protected internal override void OnTriggerExit(BoxCollider2D other) => Log.Add($"{Who}.Exit({other.Name})");
}

public sealed class Spawner : Component
{
    public bool Done;
    protected internal override void Update()
    {
        // One spawn is enough: without the flag each frame would add another "late" and the
        // expected log would not match.
        if (Done) return;
        Done = true;
        new GameObject("late").AddComponent<Recorder>().Id = "late";
    }
}

public class WorldTests
{
    private readonly World _w = new();

    public WorldTests()
    {
        World.Current = _w;
        Recorder.Log.Clear();
    }

    private static Recorder Make(string id, string? name = null)
    {
        var r = new GameObject(name ?? id).AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void Life_cycle_runs_in_order_and_objects_made_in_a_frame_start_before_their_first_update()
    {
        new GameObject("s").AddComponent<Spawner>();
        _w.Tick(0.016f);
        _w.Tick(0.016f);
        // "late" was created during the first frame's Update: it wakes at once, starts before its first update.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update" }, Recorder.Log);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_reads_absent_afterwards()
    {
        var r = Make("a");
        _w.Tick(0.016f);
        Recorder.Log.Clear();
        Recorder? seenInFrame = null;
        var probe = new GameObject("probe").AddComponent<Probe>();
        // Destroy called within a frame is put off to its end, so the object must still read as
        // alive on the next statement; seenInFrame stays null if it does not.
        probe.Act = () => { _w.Destroy(r.GameObject); seenInFrame = r.IsAlive() ? r : null; };
        _w.Tick(0.016f);
        Assert.NotNull(seenInFrame);
        Assert.False(r.IsAlive());
        Assert.False(r.GameObject.IsAlive());
        Assert.Contains("a.OnDestroy", Recorder.Log);
        Recorder? none = null;
        // IsAlive can be asked of a null reference and answers false, so callers need no null
        // check first.
        Assert.False(none.IsAlive());
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time()
    {
        var r = Make("a");
        _w.Destroy(r.GameObject, 0.5f);
        for (int i = 0; i < 4; i++) _w.Tick(0.1f);
        Assert.True(r.IsAlive());
        _w.Clock.TimeScale = 0;
        // At time scale 0 the clock stands still at 0.4, so ten more frames bring the destroy no
        // nearer.
        for (int i = 0; i < 10; i++) _w.Tick(0.1f);
        Assert.True(r.IsAlive());
        _w.Clock.TimeScale = 1;
        // Two frames carry the time from 0.4 to 0.6, clear of 0.5, where float rounding could fall
        // on either side.
        _w.Tick(0.1f);
        _w.Tick(0.1f);
        Assert.False(r.IsAlive());
    }

    private sealed class Containers : Component
    {
        public List<float> Weights = new() { 0.5f, 2f };
        public List<Transform> Points = new();
        public HashSet<string> Names = new() { "a" };
        public Dictionary<string, int> Counts = new() { ["a"] = 1 };
    }

    [Fact]
    public void Every_copy_gets_its_own_containers_with_the_same_contents()
    {
        var tpl = GameObject.CreateTemplate("tpl");
        var part = new GameObject("part", _w, template: true);
        part.Transform.AttachRaw(tpl.Transform);
        var c = new Containers();
        // This transform lies inside the template, so in a copy the entry must point to the copy's
        // own child.
        c.Points.Add(part.Transform);
        tpl.AttachComponent(c);

        // The second copy takes the copiers the first one made.
        var copies = new[] { _w.Instantiate(tpl), _w.Instantiate(tpl) }.Select(g => g.GetComponent<Containers>()!).ToArray();
        // Changes one copy so that a container shared with the other copy or with the template
        // would show up below.
        copies[0].Weights.Add(9f);
        copies[0].Names.Add("b");
        copies[0].Counts["a"] = 5;
        foreach (var k in copies)
        {
            Assert.NotSame(c.Weights, k.Weights);
            Assert.NotSame(c.Names, k.Names);
            Assert.NotSame(c.Counts, k.Counts);
            Assert.Same(k.GameObject.Transform.GetChild(0), Assert.Single(k.Points));
        }
        Assert.Equal([0.5f, 2f], copies[1].Weights);
        Assert.Equal(["a"], copies[1].Names);
        Assert.Equal(1, copies[1].Counts["a"]);
        Assert.Equal([0.5f, 2f], c.Weights);
        Assert.Equal(1, c.Counts["a"]);
    }

    [Fact]
    public void Instantiate_copies_tree_and_remaps_references_inside_it()
    {
        var outside = Make("outside");
        var tpl = GameObject.CreateTemplate("tpl");
        var child = new GameObject("child", _w, template: true);
        child.Transform.AttachRaw(tpl.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var rc = new Recorder { Id = "c" };
        child.AttachComponent(rc);
        var rt = new Recorder { Id = "t", Other = rc };
        // One friend inside the template and one outside: a copy must swap the first for its own
        // child and keep the second as it is.
        rt.Friends.Add(child);
        rt.Friends.Add(outside.GameObject);
        tpl.AttachComponent(rt);
        _w.Tick(0.016f);
        Recorder.Log.Clear();

        var copy = _w.Instantiate(tpl, new Vector3(5, 0, 0));
        var crt = copy.GetComponent<Recorder>()!;
        var cchild = copy.Transform.GetChild(0);
        Assert.NotSame(rt, crt);
        Assert.Same(cchild.GameObject.GetComponent<Recorder>(), crt.Other);
        Assert.Same(cchild.GameObject, crt.Friends[0]);
        Assert.Same(outside.GameObject, crt.Friends[1]);
        Assert.NotSame(rt.Friends, crt.Friends);
        Assert.NotSame(rt.Numbers, crt.Numbers);
        // The child's local (1, 2, 0) under a copy placed at (5, 0, 0).
        Assert.Equal(new Vector3(6, 2, 0), cchild.Position);
        // Awake is logged as "t", so the fields were already copied when it ran. Start waits for a
        // frame.
        Assert.Contains("t.Awake", Recorder.Log);
        Assert.DoesNotContain("t.Start", Recorder.Log);
        // The template itself never lives in the scene.
        Assert.DoesNotContain(tpl, _w.FindAllWithTag("Untagged"));
    }

    [Fact]
    public void A_copy_made_while_copying_keeps_both_copies_references_apart()
    {
        var inner = GameObject.CreateTemplate("inner");
        var innerChild = new GameObject("ic", _w, template: true);
        innerChild.Transform.AttachRaw(inner.Transform);
        var ric = new Recorder { Id = "ic" };
        innerChild.AttachComponent(ric);
        // Three numbers differ from the field's initial two, so a copy that only kept its
        // initialiser would be noticed.
        inner.AttachComponent(new Recorder { Id = "i", Other = ric, Numbers = new[] { 4, 5, 6 } });
        var outer = GameObject.CreateTemplate("outer");
        var outerChild = new GameObject("oc", _w, template: true);
        outerChild.Transform.AttachRaw(outer.Transform);
        var roc = new Recorder { Id = "oc" };
        outerChild.AttachComponent(roc);
        outer.AttachComponent(new Recorder { Id = "o", Other = roc });
        // Its OnCloned copies inner while outer is still being copied. If both copies shared one
        // table of old and new objects, their references could mix.
        outer.AttachComponent(new CopiesOnCloned { Template = inner });

        for (int round = 0; round < 2; round++)
        {
            var copy = _w.Instantiate(outer);
            var made = copy.GetComponent<CopiesOnCloned>()!.Made!;
            Assert.Same(copy.Transform.GetChild(0).GameObject.GetComponent<Recorder>(), copy.GetComponent<Recorder>()!.Other);
            var mr = made.GetComponent<Recorder>()!;
            Assert.Same(made.Transform.GetChild(0).GameObject.GetComponent<Recorder>(), mr.Other);
            Assert.Equal(new[] { 4, 5, 6 }, mr.Numbers);
            Assert.NotSame(inner.GetComponent<Recorder>()!.Numbers, mr.Numbers);
        }
    }

    [Fact]
    public void Send_message_reaches_every_component_with_the_method()
    {
        var a = Make("a");
        var b = new Recorder { Id = "b" };
        a.GameObject.AttachComponent(b);
        a.GameObject.SendMessage("Hello", "x");
        a.GameObject.SendMessage("Nothing", 1);
        Assert.Equal(new[] { "a.Hello(x)", "b.Hello(x)" }, Recorder.Log.Where(l => l.Contains("Hello")));
    }

    [Fact]
    public void Repeating_invocation_uses_engine_time_and_stops_with_the_component()
    {
        var a = Make("a");
        // Due at 0.25, 0.75 and 1.25. Frames fall on tenths, so the runs come at 0.3 and 0.8, and
        // twelve frames stop at 1.2, before the third.
        a.InvokeRepeating("Tick", 0.25f, 0.5f);
        for (int i = 0; i < 12; i++) _w.Tick(0.1f);
        Assert.Equal(new[] { "a.Tick@0.30", "a.Tick@0.80" }, Recorder.Log.Where(l => l.Contains("Tick")));
        _w.Destroy(a.GameObject);
        // Twelve more frames would pass the runs due at 1.25, 1.75 and 2.25, yet the count stays
        // at two.
        for (int i = 0; i < 12; i++) _w.Tick(0.1f);
        Assert.Equal(2, Recorder.Log.Count(l => l.Contains("Tick")));
    }

    [Fact]
    public void Triggers_enter_and_leave_and_switching_off_and_on_enters_anew()
    {
        var a = Make("a");
        var b = Make("b");
        var ca = a.GameObject.AddComponent<BoxCollider2D>();
        b.GameObject.AddComponent<BoxCollider2D>();
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        _w.Tick(0.03f);
        Assert.Contains("a.Enter(b)", Recorder.Log);
        Assert.Contains("b.Enter(a)", Recorder.Log);
        Recorder.Log.Clear();
        // Switching the collider off ends the contact, heard at the next physics step; switching
        // it on again begins a new one although nothing moved.
        ca.Enabled = false;
        _w.Tick(0.03f);
        Assert.Contains("b.Exit(a)", Recorder.Log);
        ca.Enabled = true;
        _w.Tick(0.03f);
        Assert.Contains("b.Enter(a)", Recorder.Log);
        Recorder.Log.Clear();
        b.Transform.Position = new Vector3(3, 0, 0);
        _w.Tick(0.03f);
        Assert.Contains("a.Exit(b)", Recorder.Log);
        // Both objects are on layer 0, so with that layer ignoring itself the boxes may share a
        // position and still not meet.
        _w.Physics.IgnoreLayerCollision(0, 0);
        b.Transform.Position = Vector3.Zero;
        _w.Tick(0.03f);
        Assert.DoesNotContain("a.Enter(b)", Recorder.Log);
    }

    /// <summary>
    /// Changes the listeners of its own object while a contact is being told: it destroys Drop and
    /// adds a recorder, once.
    /// </summary>
    private sealed class Rearranges : Component
    {
        public Component? Drop;
        protected internal override void OnTriggerEnter(BoxCollider2D other)
        {
            Recorder.Log.Add($"{Name}.Rearranges({other.Name})");
            if (Drop == null) return;
            GameObject.World.Destroy(Drop);
            GameObject.AddComponent<Recorder>().Id = "added";
            Drop = null;
        }
    }

    [Fact]
    public void A_contact_is_heard_by_the_listeners_there_when_it_is_told_and_an_object_that_starts_listening_hears_the_next()
    {
        var a = new GameObject("a");
        a.AddComponent<BoxCollider2D>();
        var first = a.AddComponent<Rearranges>();
        var dropped = a.AddComponent<Recorder>();
        dropped.Id = "dropped";
        first.Drop = dropped;
        // No component of b listens at first.
        var b = new GameObject("b");
        b.AddComponent<BoxCollider2D>();
        // Stepped outside a frame, so the destroy in the callback happens at once.
        _w.Physics.Step();
        // Neither recorder hears this contact: "dropped" is gone before its turn, and "added"
        // arrives while the contact is being told.
        Assert.Equal(new[] { "a.Rearranges(b)" }, Heard());

        Recorder.Log.Clear();
        b.AddComponent<Recorder>().Id = "b";
        // One step apart and one step back together give a leave and a new enter.
        b.Transform.Position = new Vector3(5, 0, 0);
        _w.Physics.Step();
        b.Transform.Position = Vector3.Zero;
        _w.Physics.Step();
        // The first two entries come from the step apart, where Rearranges is silent as it does
        // not override OnTriggerExit; the other three come from the step back.
        Assert.Equal(new[] { "added.Exit(b)", "b.Exit(a)", "a.Rearranges(b)", "added.Enter(b)", "b.Enter(a)" }, Heard());

        static IEnumerable<string> Heard() => Recorder.Log.Where(l => l.Contains("Enter(") || l.Contains("Exit(") || l.Contains("Rearranges("));
    }

    [Fact]
    public void Mirrored_object_mirrors_collider_offset_and_child_positions()
    {
        var a = Make("a");
        var col = a.GameObject.AddComponent<BoxCollider2D>();
        col.Offset = new Vector2(1, 0);
        col.Size = new Vector2(1, 1);
        a.Transform.LocalScale = new Vector3(-1, 1, 1);
        // Scale -1 turns the offset 1 into -1, so the box spans x from -1.5 to -0.5 and the point
        // at +1 lies outside.
        Assert.True(col.OverlapPoint(new Vector2(-1, 0)));
        Assert.False(col.OverlapPoint(new Vector2(1, 0)));
        var child = new GameObject("c");
        child.Transform.SetParent(a.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(2, 1, 0);
        Assert.Equal(new Vector3(-2, 1, 0), child.Transform.Position);
    }

    [Fact]
    public void Collider_bounds_follow_every_change_of_the_object_its_parents_size_and_offset_and_copies()
    {
        var grand = new GameObject("g");
        var parent = new GameObject("p");
        parent.Transform.SetParent(grand.Transform);
        var box = new GameObject("b").AddComponent<BoxCollider2D>();
        box.Transform.SetParent(parent.Transform);
        var other = new GameObject("o");
        // Works the bounds out from the transform anew, as the yardstick for WorldBounds. The two
        // are compared for exact equality, so reordering this arithmetic could fail on the last
        // bit. Abs keeps a mirrored scale from swapping minimum and maximum. Rotation of a parent
        // moves the centre through Position but does not turn the box.
        static (Vector2, Vector2) Fresh(BoxCollider2D c)
        {
            var s = c.Transform.LossyScale;
            var p = c.Transform.Position;
            var centre = new Vector2(p.X + c.Offset.X * s.X, p.Y + c.Offset.Y * s.Y);
            var half = new Vector2(MathF.Abs(c.Size.X * s.X), MathF.Abs(c.Size.Y * s.Y)) * 0.5f;
            return (centre - half, centre + half);
        }
        // The order matters, as each change builds on the ones before: "new parent moves" reaches
        // the box only while it hangs under other.
        var changes = new (string what, Action change)[]
        {
            ("own move", () => box.Transform.LocalPosition = new Vector3(1, 2, 0)),
            ("grandparent move", () => grand.Transform.Position = new Vector3(5, -1, 0)),
            ("parent mirror", () => parent.Transform.LocalScale = new Vector3(-2, 1, 1)),
            ("grandparent scale", () => grand.Transform.LocalScale = new Vector3(1, 3, 1)),
            ("size", () => box.Size = new Vector2(2, 0.5f)),
            ("offset", () => box.Offset = new Vector2(0.25f, 1)),
            ("reparent", () => box.Transform.SetParent(other.Transform, worldPositionStays: false)),
            ("new parent moves", () => other.Transform.Position = new Vector3(-3, 4, 0)),
            ("back under the old", () => box.Transform.SetParent(parent.Transform)),
            ("old grandparent rotates and moves", () => { grand.Transform.LocalRotation = 90; grand.Transform.Position = Vector3.Zero; }),
        };
        foreach (var (what, change) in changes)
        {
            // Asks for the bounds before the change, so that a value remembered from here would be
            // out of date afterwards.
            box.WorldBounds();
            change();
            var want = Fresh(box);
            Assert.True(want == box.WorldBounds(), what);
        }
        // A copy works its own bounds out and does not pass for its source in the physics either.
        var copy = _w.Instantiate(parent, new Vector3(40, 0, 0)).GetComponentInChildren<BoxCollider2D>()!;
        Assert.Equal(Fresh(copy), copy.WorldBounds());
        Assert.NotEqual(box.WorldBounds(), copy.WorldBounds());
    }

    [Fact]
    public void Active_in_hierarchy_follows_flags_parents_copies_and_destroys_like_a_walk_up_the_parents()
    {
        // The plain answer to compare with: an object is active when it and each of its parents
        // have their own flag set.
        static bool Walk(GameObject g)
        {
            for (var t = g.Transform; t != null; t = t.Parent) if (!t.GameObject.ActiveSelf) return false;
            return true;
        }
        // A fixed seed makes the same sequence of changes each run, so a failing step can be
        // reached again.
        var rng = new Random(9);
        var all = Enumerable.Range(0, 12).Select(i => new GameObject("a" + i)).ToList();
        var template = GameObject.CreateTemplate("tpl", _w);
        new GameObject("tc", _w, template: true).Transform.SetParent(template.Transform);
        // Gives copies of the template an inactive child below an active root from the start.
        template.Transform.GetChild(0).GameObject.SetActive(false);
        for (int step = 0; step < 300; step++)
        {
            var g = all[rng.Next(all.Count)];
            var h = all[rng.Next(all.Count)];
            switch (rng.Next(6))
            {
                case 0: case 1: g.SetActive(!g.ActiveSelf); break;
                case 2:
                    bool loop = false;
                    // Walks up from the new parent: if g is h or one of its ancestors, the move
                    // would close a ring and the parent walks would not end.
                    for (var p = h.Transform; p != null; p = p.Parent) loop |= p == g.Transform;
                    if (!loop) g.Transform.SetParent(h.Transform, rng.Next(2) == 0);
                    break;
                case 3: g.Transform.SetParent(null); break;
                case 4: all.Add(_w.Instantiate(rng.Next(2) == 0 ? g : template, null, null, rng.Next(2) == 0 ? h.Transform : null)); break;
                // Children are destroyed along with g, so the list is also swept for them; the
                // later steps must not pick a destroyed object.
                case 5: if (all.Count > 4) { _w.Destroy(g); all.Remove(g); _w.Tick(0.016f); all.RemoveAll(x => x.IsDestroyed); } break;
            }
            // Copies of whole trees bring children that are not in the list, so descendants are
            // checked too.
            foreach (var x in all.Concat(all.SelectMany(a => a.GetComponentsInChildren<Transform>()).Select(t => t.GameObject)))
                Assert.True(Walk(x) == x.ActiveInHierarchy, $"step {step}: {x.Name}");
        }
        Assert.Equal(Walk(template.Transform.GetChild(0).GameObject), template.Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates()
    {
        var p = Make("p");
        var c = Make("c");
        c.Transform.SetParent(p.Transform);
        _w.Tick(0.016f);
        Recorder.Log.Clear();
        p.GameObject.SetActive(false);
        _w.Tick(0.016f);
        // The whole log is compared: parent before child, and no Update from either although a
        // frame ran.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Recorder.Log);
        Assert.False(c.GameObject.ActiveInHierarchy);
        Recorder.Log.Clear();
        p.GameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Components_waiting_on_hidden_or_disabled_objects_start_once_switched_on_in_their_first_order()
    {
        // Three ways to wait: an inactive object, a disabled component, and an active object under
        // an inactive parent.
        var hidden = Make("hidden");
        hidden.GameObject.SetActive(false);
        var off = Make("off");
        off.Enabled = false;
        var child = Make("child");
        child.Transform.SetParent(hidden.Transform);
        for (int i = 0; i < 3; i++) _w.Tick(0.016f);
        Assert.DoesNotContain("hidden.Start", Recorder.Log);
        Assert.DoesNotContain("child.Start", Recorder.Log);
        Assert.DoesNotContain("off.Start", Recorder.Log);

        // Switched on in the reverse order of making, they still start in the order they were made.
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Act = () =>
        {
            off.Enabled = true;
            hidden.GameObject.SetActive(true);
            probe.Act = null;
        };
        Recorder.Log.Clear();
        _w.Tick(0.016f);
        _w.Tick(0.016f);
        Assert.Equal(new[] { "hidden.Start", "off.Start", "child.Start" }, Recorder.Log.Where(l => l.EndsWith(".Start")));
        _w.Tick(0.016f);
        Assert.Single(Recorder.Log, "hidden.Start");
    }

    [Fact]
    public void Tag_searches_keep_creation_order_through_many_destroys_and_retags()
    {
        var all = Enumerable.Range(0, 300).Select(i => new GameObject("g" + i) { Tag = i % 2 == 0 ? "Even" : "Untagged" }).ToList();
        _w.Tick(0.016f);
        // Destroys 100 of the 300, then swaps two survivors: g4 loses the tag and g1 gains it.
        for (int i = 0; i < 300; i += 3) _w.Destroy(all[i]);
        all[4].Tag = "Untagged";
        all[1].Tag = "Even";
        _w.Tick(0.016f);
        // Begins g1, g2, g8, g10: g1 comes first although it was tagged last, since the order
        // follows creation and not tagging.
        var expected = all.Where((g, i) => i % 3 != 0 && (i == 1 || (i % 2 == 0 && i != 4))).ToList();
        Assert.Equal(expected, _w.FindAllWithTag("Even"));
        Assert.Same(all[1], _w.FindWithTag("Even"));
    }

    [Fact]
    public void Components_of_a_type_follow_adds_copies_hidden_objects_destroys_and_scene_unloads()
    {
        var first = Make("first");
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var inHidden = hidden.AddComponent<Recorder>();
        // The first query walks the scene; from then on the world keeps the list.
        Assert.Equal(new[] { first, inHidden }, _w.ComponentsOfType<Recorder>());
        // Made after the first query, so the kept list has to pick up both a new object and a
        // copy, and leave out the template.
        var later = Make("later");
        var copy = _w.Instantiate(first.GameObject).GetComponent<Recorder>()!;
        var template = new GameObject("tpl", _w, template: true).AddComponent<Recorder>();
        Assert.Equal(new[] { first, inHidden, later, copy }, _w.ComponentsOfType<Recorder>());
        // Destroyed in a frame: counted until the frame's destroys, like any search.
        int during = -1;
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Act = () =>
        {
            _w.Destroy(first.GameObject);
            // Destroys just the component, where the call before takes the whole object; both must
            // leave the list.
            _w.Destroy(later);
            during = _w.ComponentsOfType<Recorder>().Count;
            probe.Act = null;
        };
        _w.Tick(0.016f);
        Assert.Equal(4, during);
        Assert.Equal(new[] { inHidden, copy }, _w.ComponentsOfType<Recorder>());
        Assert.Equal(_w.FindAll<Recorder>().OrderBy(r => r.Id), _w.ComponentsOfType<Recorder>().OrderBy(r => r.Id));
        Assert.DoesNotContain(template, _w.ComponentsOfType<Recorder>());
        _w.UnloadScene();
        Assert.Empty(_w.ComponentsOfType<Recorder>());
        // The base type itself is refused rather than answered with every component.
        Assert.Throws<ArgumentException>(() => _w.ComponentsOfType<Component>());
    }

    [Fact]
    public void Roots_keep_their_order_through_destroys_in_the_middle_reparenting_and_sibling_moves()
    {
        var g = Enumerable.Range(0, 8).Select(i => new GameObject("r" + i)).ToList();
        _w.Tick(0.016f);
        _w.Destroy(g[2]);
        _w.Destroy(g[5]);
        _w.Tick(0.016f);
        g[3].Transform.SetParent(g[0].Transform);
        g[3].Transform.SetParent(null);   // back as a root: now the last one
        // Roots before this are r0, r1, r4, r6, r7, r3; the move gives r0, r7, r1, r4, r6, r3, and
        // taking out r1 leaves the expected five.
        g[7].Transform.SetSiblingIndex(1);
        _w.Destroy(g[1]);
        _w.Tick(0.016f);
        var names = _w.Roots.Select(t => t.GameObject.Name).ToList();
        Assert.Equal(new[] { "r0", "r7", "r4", "r6", "r3" }, names);
        Assert.Equal(Enumerable.Range(0, names.Count), _w.Roots.Select(t => t.SiblingIndex));
        Assert.Same(g[6], _w.Find("r6"));
    }

    [Fact]
    public void Holes_left_by_roots_going_are_closed_before_they_pile_up_even_when_nothing_reads_the_roots()
    {
        var g = Enumerable.Range(0, 1200).Select(i => new GameObject("r" + i)).ToList();
        _w.Tick(0.016f);
        // Many frames of roots leaving from the middle, as numbers and shots do, and nothing asking for the roots.
        for (int i = 0; i < 1200; i++)
            if (i % 3 != 0)
            {
                _w.Destroy(g[i]);
                // Ticks now and then, so that the 800 roots leave over many frames and not in a
                // single sweep.
                if (i % 50 == 1) _w.Tick(0.016f);
            }
        _w.Tick(0.016f);
        // 400 survivors, of which the last, r1197, began at slot 1197. Packed tight it would sit
        // at 399; the upper bound allows for 400 holes.
        var kept = g.Where((_, i) => i % 3 == 0).ToList();
        // The last survivor's slot shows how long the list of roots still is: far less than the 1,200 it had.
        Assert.InRange(kept[^1].Transform.RootSlot, 399, 399 + 400);
        // Read only after the slot check, which is about closing holes without a reader.
        Assert.Equal(kept.Select(k => k.Transform), _w.Roots);
        Assert.Equal(Enumerable.Range(0, kept.Count), _w.Roots.Select(t => t.SiblingIndex));
    }

    [Fact]
    public void Frame_calls_skip_the_destroyed_and_leave_the_newly_added_for_the_next_frame_through_bulk_sweeps()
    {
        // Enough objects that the end-of-frame sweep of destroyed entries really runs in between.
        var all = Enumerable.Range(0, 600).Select(i => Make("u" + i)).ToList();
        _w.Tick(0.016f);
        for (int i = 0; i < 600; i++) if (i % 4 != 1) _w.Destroy(all[i].GameObject);
        _w.Tick(0.016f);
        Recorder.Log.Clear();
        var spawner = new GameObject("spawn").AddComponent<Probe>();
        spawner.Act = () => { Make("fresh"); spawner.Act = null; };
        _w.Tick(0.016f);
        var updates = Recorder.Log.Where(l => l.EndsWith(".Update")).ToList();
        // The 150 survivors in creation order, without "fresh", which was made during this frame's
        // updates.
        Assert.Equal(all.Where((_, i) => i % 4 == 1).Select(r => r.Id + ".Update"), updates);
        Recorder.Log.Clear();
        _w.Tick(0.016f);
        Assert.Equal("fresh.Update", Recorder.Log.Where(l => l.EndsWith(".Update")).Last());

        // A scene emptied in the middle of Update: nothing after it updates, and the frame ends cleanly.
        Make("before");
        var unloader = new GameObject("unloader").AddComponent<Probe>();
        // "after" is made once the old scene has been unloaded, so it is not taken down with it
        // and waits for the next frame to update.
        unloader.Act = () => { unloader.Act = null; _w.UnloadScene(); Make("after"); };
        Make("behind");
        Recorder.Log.Clear();
        _w.Tick(0.016f);
        Assert.Contains("before.Update", Recorder.Log);
        Assert.DoesNotContain("behind.Update", Recorder.Log);
        Assert.DoesNotContain("after.Update", Recorder.Log);
        _w.Tick(0.016f);
        Assert.Contains("after.Update", Recorder.Log);
        Assert.Single(_w.Roots);
    }

    [Fact]
    public void Due_invocations_run_earliest_first_ties_in_the_order_added_and_a_late_repeat_once_a_frame()
    {
        // Times in 32nds of a second, so equal times are equal to the bit.
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var d = Make("d");
        var e = Make("e");
        // c is scheduled before a and e, and all three are due at 2/32: the tie goes by scheduling
        // order, not by the order the objects were made.
        c.InvokeRepeating("Tick", 2 / 32f, 4 / 32f);
        a.Invoke("Tick", 2 / 32f);
        b.Invoke("Tick", 1 / 32f);
        d.InvokeRepeating("Tick", 0f, 1 / 32f); // three periods late in the first frame: runs once, then on its beat
        e.InvokeRepeating("Tick", 2 / 32f, 4 / 32f);
        string[] Frame(float dt)
        {
            Recorder.Log.Clear();
            _w.Tick(dt);
            return Recorder.Log.Where(l => l.Contains("Tick")).Select(l => l[..1]).ToArray();
        }
        Assert.Equal(new[] { "d", "b", "c", "a", "e" }, Frame(3 / 32f));
        Assert.Equal(new[] { "d" }, Frame(1 / 32f));           // d at 4/32; c and e wait for 6/32
        Assert.Equal(new[] { "d", "c", "e" }, Frame(2 / 32f)); // d at 5/32 is earlier than c and e at 6/32
        Assert.Equal(new[] { "d" }, Frame(1 / 32f));
    }

    [Fact]
    public void Cancelling_invocations_stops_only_the_named_ones_and_destroy_cancels_the_rest()
    {
        var a = Make("a");
        var b = Make("b");
        a.InvokeRepeating("Tick", 0.1f, 0.1f);
        // A second, single call under the same name: cancelling by name has to take both.
        a.Invoke("Tick", 0.15f);
        b.InvokeRepeating("Tick", 0.1f, 0.1f);
        a.CancelInvoke("Tick");
        Assert.False(a.IsInvoking("Tick"));
        Assert.True(b.IsInvoking("Tick"));
        _w.Tick(0.1f);
        _w.Tick(0.1f);
        Assert.Equal(new[] { "b.Tick@0.10", "b.Tick@0.20" }, Recorder.Log.Where(l => l.Contains("Tick")));
        a.InvokeRepeating("Tick", 0f, 0.1f);
        Assert.True(a.IsInvoking("Tick"));
        _w.Destroy(b.GameObject);
        _w.Tick(0.1f);
        Assert.False(b.IsInvoking("Tick"));
        Assert.Equal(new[] { "b.Tick@0.10", "b.Tick@0.20", "a.Tick@0.30" }, Recorder.Log.Where(l => l.Contains("Tick")));
    }

    [Fact]
    public void A_throwing_component_is_reported_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        _w.ErrorSink = errors.Add;
        // Made before "ok" and so updated before it; the exception must not end the frame's pass.
        new GameObject("bad").AddComponent<Probe>().Act = () => throw new InvalidOperationException("boom");
        var ok = Make("ok");
        _w.Tick(0.016f);
        Assert.Single(errors);
        Assert.Contains("ok.Update", Recorder.Log);
    }

    [Fact]
    public void Scene_switch_discards_old_objects_at_end_of_frame()
    {
        _w.RegisterScene("one", w => Make("one"));
        _w.RegisterScene("two", w => Make("two"));
        _w.LoadScene("one");
        _w.Tick(0.016f);
        // Made while scene "one" is loaded, so it goes with that scene although it asked for the
        // switch itself.
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Act = () => _w.LoadScene("two");
        _w.Tick(0.016f);
        Assert.Equal("two", _w.ActiveSceneName);
        Assert.False(probe.IsAlive());
        Assert.Contains("one.OnDestroy", Recorder.Log);
        Assert.Single(_w.Roots);
    }
}

public sealed class CopiesOnCloned : Component
{
    public GameObject? Template;
    public GameObject? Made;
    /// <summary>
    /// Called on the new copy while the copying is under way, so this starts a second copy inside
    /// the first. Made is kept on the copy, where the test reads it.
    /// </summary>
    protected internal override void OnCloned(Component source) { if (Template != null) Made = World.Current!.Instantiate(Template); }
}

/// <summary>
/// Runs a given action at this component's turn in the frame's updates. The action repeats each
/// frame until Act is set to null, which actions meant to run once do themselves.
/// </summary>
public sealed class Probe : Component
{
    public Action? Act;
    protected internal override void Update() => Act?.Invoke();
}
