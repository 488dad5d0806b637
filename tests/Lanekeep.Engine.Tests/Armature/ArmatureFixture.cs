/*
 * Builds the small armature that the animation and object tests share. The constructor parses the
 * JSON, puts a stock sprite in the world for the images it names, creates the armature and starts
 * logging its frame events. Tests then drive time through Run or the armature itself and look at
 * parts by slot name.
 */
using System.Numerics;

namespace Lanekeep.Engine.Tests.Armatures;

/// <summary>A fresh world with one small armature and a log of the events it fires.</summary>
internal sealed class Rig
{
    /// <summary>
    /// Event times, fades and bone offsets here are the source of the numbers expected in the
    /// tests. burst and start leave out playTimes and fadeInTime, which then read as 1 and 0.
    /// </summary>
    public const string Json = """
    {
      "name": "Tester",
      "bones": [
        { "name": "root" },
        { "name": "hip", "parent": "root", "y": 1 },
        { "name": "arm", "parent": "hip", "x": 0.5 }
      ],
      "slots": [
        { "name": "body", "bone": "hip", "displays": [ { "image": "t/body" }, { "image": "t/body2" } ] },
        { "name": "hand", "bone": "arm", "displays": [ { "image": "t/hand" }, { "image": "t/hand2" } ] },
        { "name": "badge", "bone": "hip", "displays": [ { "image": "t/badge" } ] }
      ],
      "animations": [
        { "name": "stand0", "duration": 1, "playTimes": 0, "fadeInTime": 0.2 },
        { "name": "lean", "duration": 1, "playTimes": 0, "fadeInTime": 0.2,
          "bones": { "hip": { "rotate": [ { "t": 0, "angle": 40 } ] } } },
        { "name": "attack0", "duration": 1, "playTimes": 1, "fadeInTime": 0.1,
          "events": [ { "t": 0.44, "name": "ATTACK" }, { "t": 0.9, "name": "ATTACK_END" } ] },
        { "name": "hit0", "duration": 0.5, "playTimes": 1, "fadeInTime": 0.1, "events": [ { "t": 0.4, "name": "HIT_END" } ] },
        { "name": "walk0", "duration": 0.4, "playTimes": 0, "fadeInTime": 0.15,
          "events": [ { "t": 0.1, "name": "a" }, { "t": 0.3, "name": "b" } ] },
        { "name": "burst", "duration": 1, "events": [ { "t": 0.3, "name": "e3" }, { "t": 0.1, "name": "e1" }, { "t": 0.2, "name": "e2" } ] },
        { "name": "wave", "duration": 1, "playTimes": 0,
          "slots": { "hand": { "display": [ { "t": 0, "index": 1 } ] },
                     "body": { "color": [ { "t": 0, "color": "#FF000080" } ] } } },
        { "name": "start", "duration": 0.5, "events": [ { "t": 0, "name": "go" } ] }
      ]
    }
    """;

    public readonly World World = new();
    public readonly ArmatureData Data;
    public readonly Armature Arm;
    public readonly List<string> Events = new();

    public Rig(string json = Json)
    {
        // Objects that a test makes without naming a world go to the current one, so the newest
        // rig receives them.
        World.Current = World;
        Data = Parse(json);
        // Sprites go in before the armature is built, since a missing image leaves a part with
        // nothing to draw.
        AddSprites(World, Data);
        Arm = Armature.Create(World, Data);
        Arm.AddEventListener("frameEvent", (_, e) => Events.Add(e.Name));
    }

    /// <summary>
    /// Fails the calling test unless the text gives exactly one armature and no errors.
    /// </summary>
    public static ArmatureData Parse(string json, string file = "Tester.json")
    {
        var loader = new ArmatureLoader();
        loader.AddText(file, json);
        var list = loader.Load();
        Assert.Empty(loader.Errors);
        return Assert.Single(list);
    }

    public static void AddSprites(World world, ArmatureData data)
    {
        foreach (var s in data.Slots)
            foreach (var d in s.Displays)
                if (!world.Assets.Contains<Sprite>(d.Image)) world.Assets.Add(d.Image, new Sprite(d.Image, Vector2.One, new Vector2(0.5f, 0.5f)));
    }

    /// <summary>Advances in small steps, like frames.</summary>
    public void Run(float seconds, float step = 0.02f)
    {
        // The last step is shortened to land on the total: Run(0.05f) steps 0.02, 0.02 and 0.01.
        // The 1e-5 margin stops rounding in t from adding a tiny extra step.
        for (float t = 0; t < seconds - 1e-5f; t += step) Arm.Advance(MathF.Min(step, seconds - t));
    }

    public SpriteRenderer Part(string slot) => Arm.GetSlot(slot)!.Renderer!;
}
