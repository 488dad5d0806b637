/*
 * Sweeps the shipped unit, projectile and rig templates and checks that their references,
 * animations and frame events fit together. The constructor prepares the physics layers and loads
 * the content, then the tests pick templates by behaviour type through Templates or load rigs by
 * name. The sweeps over rigs, units and events gather faults in a list and assert once at the end,
 * so one run names every fault they found. The pinned tables add exact expectations for chosen
 * rigs and references. Only the frame event test places live units and advances the world.
 */
using System.Reflection;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.content;

/// <summary>
/// Every shipped unit and projectile template and every shipped rig, in one pass each: wired inside itself, its
/// moves ending on their ending events, and every frame event its rig carries answered without a fault.
/// New units are covered by being shipped.
/// </summary>
public class ShippedUnitTests : BattleFixture
{
    /// <summary>Rigs whose moves and events are pinned down: each animation's events in order.</summary>
    public static readonly TheoryData<string, string, string[]> PinnedMoves = Pinned(new()
    {
        ["Pollox"] = new()
        {
            ["stand0"] = [], ["yj0"] = [], ["redy0"] = ["REDY_END"], ["attack0"] = ["ATTACK", "ATTACK_END"],
            ["spell0"] = ["SPELL_END"], ["hit0"] = ["HIT_END"], ["bhit0"] = ["HIT_END"], ["death0"] = ["DEATH"],
        },
        ["Tavrin"] = new()
        {
            ["stand0"] = [], ["attack_stand0"] = [], ["redy0"] = ["REDY_END"], ["attack_redy0"] = ["ATTACK_REDY"],
            ["attack0"] = ["hj", "ATTACK", "ATTACK_END"], ["attack_end0"] = ["ATTACK_REDY_END"], ["gd0"] = ["GD_END"],
            ["spell0"] = ["SPELL_GD", "hj", "SPELL", "SPELL_GD_END", "SPELL_END"], ["death0"] = ["DEATH"],
        },
        ["Fennick"] = new()
        {
            ["stand0"] = [], ["yj0"] = [], ["redy0"] = ["REDY_END"], ["1cz0"] = ["CZ", "1CZ_END"], ["2cz0"] = ["CZ", "2CZ_END"],
            ["spell0"] = ["SPELL", "SPELL_END"], ["hit0"] = ["HIT_END"], ["bhit0"] = ["HIT_END"], ["death0"] = ["DEATH"],
        },
    });

    /// <summary>Templates a unit copies, by field: what each shipped unit must point at.</summary>
    private static readonly (string Unit, string Field, string Template)[] References =
    {
        ("Jaskin", "物体_子弹", "Jaskin子弹"), ("Jaskin", "物体_升级", "效果_升级"),
        ("Kestrune", "物体_子弹", "Kestrune子弹"), ("Olmberd", "物体_子弹", "Olmberd子弹"), ("Brisbek", "物体_子弹", "Brisbek子弹"),
        ("Tavrin", "物体_格挡", "效果_格挡"), ("Fennick", "物体_叶绿素", "叶绿素"), ("Merrowin", "物体_阳光", "阳光"),
        ("Halvek", "物体_子弹", "Halvek子弹"),
    };

    /// <summary>The test range's dummy never dies: it answers no frame event at all.</summary>
    private static readonly string[] Undying = { "木桩" };

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, including each pinned
    /// animation, starts from newly loaded content.
    /// </summary>
    public ShippedUnitTests()
    {
        物理层.应用(W.Physics);
        LoadContent();
    }

    /// <summary>
    /// Flattens rig → animation → events into one theory row per animation, so a failure names the
    /// single move that differs; "Pollox" alone gives eight rows.
    /// </summary>
    private static TheoryData<string, string, string[]> Pinned(Dictionary<string, Dictionary<string, string[]>> rigs)
    {
        var data = new TheoryData<string, string, string[]>();
        foreach (var (rig, moves) in rigs)
            foreach (var (anim, events) in moves) data.Add(rig, anim, events);
        return data;
    }

    /// <summary>
    /// Ordinal order keeps fault lists the same from run to run and machine to machine. The query
    /// is lazy and reloads as it is enumerated, so callers take a list before they use it.
    /// </summary>
    private IEnumerable<(string Name, GameObject Template, T Behaviour)> Templates<T>() where T : class =>
        W.Assets.Names<GameObject>().Order(StringComparer.Ordinal)
            .Select(n => (n, t: W.Assets.Load<GameObject>(n)!))
            .Where(x => x.t.GetComponent<T>() != null)
            .Select(x => (x.n, x.t, x.t.GetComponent<T>()!));

    [Theory]
    [MemberData(nameof(PinnedMoves))]
    public void Pinned_rigs_have_every_move_with_its_events_in_order(string rig, string anim, string[] events)
    {
        var a = W.Assets.Load<ArmatureData>(rig)!.GetAnimation(anim);
        Assert.True(a != null, $"{rig}: {anim}");
        // Compares whole sequences, so a missing, extra or swapped event fails just as a wrong
        // name does.
        Assert.Equal(events, a!.Events.Select(e => e.Name));
        // A move without events loops; a move with events plays once.
        Assert.Equal(events.Length == 0 ? 0 : 1, a.PlayTimes);
        // The last event must sit at the clip's end, to three decimals; if "ATTACK_END" came
        // sooner, the rest of the attack could be cut short.
        if (events.Length > 0) Assert.Equal(a.Duration, a.Events[^1].T, 3);
    }

    [Fact]
    public void Every_rigs_moves_end_on_their_ending_event_so_the_whole_move_shows()
    {
        var faults = new List<string>();
        foreach (var name in W.Assets.Names<ArmatureData>().Order(StringComparer.Ordinal))
            foreach (var a in W.Assets.Load<ArmatureData>(name)!.Animations)
            {
                // A move without events has no ending to place, and reading the last element below
                // would throw on an empty array.
                if (a.Events.Length == 0) continue;
                var last = a.Events[^1];
                // Only the last event decides. "SPELL_GD_END" in the middle of a move is not
                // looked at, and a move that closes on "ATTACK_REDY" is not held to the rule,
                // since that name lacks the "_END" suffix.
                bool ending = last.Name == "DEATH" || last.Name.EndsWith("_END", StringComparison.Ordinal);
                if (ending && MathF.Abs(last.T - a.Duration) > 1e-3f) faults.Add($"{name}: {a.Name}: {last.Name} at {last.T} of {a.Duration}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_unit_template_is_wired_inside_itself_and_to_the_templates_it_copies()
    {
        var faults = new List<string>();
        var units = Templates<单位行为>().ToList();
        Assert.NotEmpty(units);
        foreach (var (name, t, ai) in units)
        {
            var d = t.GetComponent<Data_单位主属性>();
            // Two nulls count as equal here, but a unit without a record is still reported by the
            // armature check below, where the missing record's armature cannot match.
            if (!ReferenceEquals(d, ai.Data_主属性)) faults.Add($"{name}: the behaviour's record is not the unit's own");
            var arm = t.Transform.Find("Arm")?.GameObject.GetComponent<Armature>();
            // The rig is examined only once the armature is known to be the right one, so one
            // wiring mistake gives one fault instead of two.
            if (arm == null || !ReferenceEquals(arm, d?.Data_Arm)) faults.Add($"{name}: the record's armature is not its \"Arm\" child");
            else if (arm.Data?.GetAnimation("stand0") == null) faults.Add($"{name}: its rig has no \"stand0\"");
            // Reflection takes in public fields, inherited ones too, so a behaviour with new
            // fields is covered without touching this test.
            foreach (var f in ai.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // The type pattern does not match null, so an unset field passes; only a set
                // object that is no template is a fault.
                if (f.GetValue(ai) is GameObject g && !g.IsTemplate) faults.Add($"{name}.{f.Name}: not a template");
                // Matches a list that exists and is empty; a null list passes.
                if (f.GetValue(ai) is List<AudioClip> { Count: 0 }) faults.Add($"{name}.{f.Name}: no sound");
            }
        }
        foreach (var (unit, field, template) in References)
        {
            var ai = W.Assets.Load<GameObject>(unit)!.GetComponent<单位行为>()!;
            var value = ai.GetType().GetField(field)!.GetValue(ai);
            // Identity, not equality by name: the field must hold the same object the asset store
            // returns for that template.
            if (!ReferenceEquals(W.Assets.Load<GameObject>(template), value)) faults.Add($"{unit}.{field}: not {template}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_projectile_template_is_wired_with_its_flight_and_end_moves()
    {
        var shells = Templates<子弹行为>().ToList();
        Assert.NotEmpty(shells);
        foreach (var (name, t, bai) in shells)
        {
            var rec = t.GetComponent<Data_子弹主属性>();
            // Unlike the unit sweep, this stops at the first projectile that fails, with its name
            // as the message.
            Assert.True(ReferenceEquals(rec, bai.Data_主属性), name);
            Assert.True(bai.音效_攻击.Count > 0, name + ": no strike sound");
            foreach (var anim in new[] { "zd_stand", "zd_death" })
                Assert.True(rec!.Data_Arm?.Data?.GetAnimation(anim) != null, $"{name}: {anim}");
        }
    }

    [Fact]
    public void Every_frame_event_a_units_rig_carries_is_answered_without_fault_and_DEATH_removes_the_unit()
    {
        var faults = new List<string>();
        foreach (var (name, t, _) in Templates<单位行为>().ToList())
        {
            var rig = t.GetComponent<Data_单位主属性>()?.Data_Arm?.Data;
            if (rig == null) continue;
            // An event used by several animations is tried once per unit, in a fixed order.
            var events = rig.Animations.SelectMany(a => a.Events).Select(e => e.Name).Distinct().Order(StringComparer.Ordinal);
            foreach (var e in events)
            {
                // The world's error count is never reset, so each event is judged by the
                // difference from this baseline.
                int before = W.ErrorCount;
                // A new unit for each event keeps a state left by one event, such as a
                // half-finished attack, from affecting the next.
                var d = Place(name, 0, laned: true);
                // One frame lets the unit start before the event reaches it.
                Run(1);
                FireEvent(d, e);
                Run(2);
                if (W.ErrorCount != before) faults.Add($"{name}: \"{e}\" raised an error");
                if (e == "DEATH" && d.IsAlive() && !Undying.Contains(name)) faults.Add($"{name}: \"DEATH\" left it standing");
                // Survivors are cleared away and a frame is run, so they cannot meddle with the
                // next unit placed on the same spot.
                if (d.IsAlive()) W.Destroy(d.GameObject);
                Run(1);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
