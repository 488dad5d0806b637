using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

/// <summary>
/// Writes what happens to its object into the run's log: starts, switching on and off, every physics step and
/// late update, and every contact, with ids counted from the run's first object so two runs can be laid side by side.
/// </summary>
public sealed class 事件探针 : Component
{
    public static List<string>? 日志;
    public static long 起点;
    /// <summary>Shot objects seen starting, and how many starts they had.</summary>
    public static readonly HashSet<GameObject> 子弹对象 = new(ReferenceEqualityComparer.Instance);
    public static int 子弹起飞;

    private string Id(EngineObject o) => (o.InstanceId - 起点).ToString();

    private void Log(string what) =>
        日志?.Add($"{GameObject.World.Clock.FrameCount} {Id(GameObject)}/{Id(this)} {GameObject.Name} {what}");

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    private string State()
    {
        var p = Transform.Position;
        var s = $"{Bits(p.X)} {Bits(p.Y)}";
        if (GetComponent<Data_子弹主属性>() is { } shot)
        {
            var arm = shot.Data_Arm!;
            s += $" hp {Bits(shot.抗性_生命值)} h {Bits(shot.判断_高度)} layer {GameObject.Layer} box {Bits(shot.Data_Col?.Size.X ?? -1)}" +
                 $" rot {Bits(arm.Transform.LocalRotation)} order {arm.SortingOrder} anim {arm.Animation.LastAnimationName} {Bits(arm.Animation.LastAnimationState?.CurrentTime ?? -1)}" +
                 $" states {arm.Animation.States.Count} listens {arm.HasEventListener("frameEvent")}";
        }
        if (GetComponent<Data_单位主属性>() is { } unit) s += $" hp {Bits(unit.抗性_生命值)} anim {unit.动画_当前动画}";
        return s;
    }

    protected override void Start()
    {
        if (GetComponent<Data_子弹主属性>() != null) { 子弹对象.Add(GameObject); 子弹起飞++; }
        Log("start " + State());
    }

    protected override void OnEnable() => Log("enable " + State());
    protected override void OnDisable() => Log("disable");
    protected override void FixedUpdate() => Log("fixed " + State());
    protected override void LateUpdate() => Log("late " + State());
    protected override void OnTriggerEnter(BoxCollider2D other) => Log($"enter {other.Name} {Id(other.GameObject)}/{Id(other)}");
    protected override void OnTriggerExit(BoxCollider2D other) => Log($"exit {other.Name} {Id(other.GameObject)}/{Id(other)}");
}

/// <summary>Shots taken again from the pool against shots copied anew, in a crowded sandbox field.</summary>
public class ShotPoolTests : IDisposable
{
    private static readonly string[] Defenders = { "Jaskin", "Olmberd", "Kestrune", "Brisbek", "Marrok", "Calvaine", "Tavrin" };
    private static readonly string[] Walkers = { "Drubb", "Pelgrum", "Halvek", "Corvane", "Voskel" };
    private static readonly string[] Shots = { "Jaskin子弹", "Olmberd子弹", "Kestrune子弹", "Brisbek子弹", "Marrok大子弹", "Calvaine子弹", "Halvek子弹", "Zephrine子弹", "效果_格挡" };

    public void Dispose()
    {
        对象池.停用 = false;
        事件探针.日志 = null;
        Manager_游戏管理器.GetManager = null;
        Manager_UI管理器.GetManager = null;
        战场界面.当前 = null;
        战斗界面.当前 = null;
    }

    /// <summary>The event log of a sandbox field of shooters, lobbers and walkers over <paramref name="frames"/> frames.</summary>
    private static (List<string> log, int shotObjects, int launches) Field(bool pooled, int frames)
    {
        对象池.停用 = !pooled;
        var w = new World();
        World.Current = w;
        Prefs.Current = PrefsStore.InMemory();
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(w).Errors);
        foreach (var name in Shots.Concat(Walkers)) w.Assets.Load<GameObject>(name)!.AddComponent<事件探针>();
        GameScenes.RegisterAll(w);
        w.LoadScene(沙盒.名字);
        w.Tick(1f / 60);
        GameRandom.Seed(7);
        var log = new List<string>();
        事件探针.日志 = log;
        事件探针.子弹对象.Clear();
        事件探针.子弹起飞 = 0;
        事件探针.起点 = new GameObject("marker").InstanceId;
        var gm = Manager_游戏管理器.GetManager!;
        gm.游戏属性_游戏速度 = 1;
        var rng = new Random(3);
        for (int i = 0; i < 70; i++)
        {
            bool defender = i % 2 == 0;
            string name = defender ? Defenders[i / 2 % Defenders.Length] : Walkers[i / 2 % Walkers.Length];
            int cell = i / 2 % (战场布局.行数 * 战场布局.列数);
            var at = defender
                ? new Vector3(战场布局.列X(cell % 战场布局.列数), 战场布局.行Y[cell / 战场布局.列数], 0)
                : new Vector3(5f + (float)rng.NextDouble() * 5f, 战场布局.行Y[rng.Next(战场布局.行数 - 1)], 0);
            var d = w.Instantiate(w.Assets.Load<GameObject>(name)!, at, 0f).GetComponent<Data_单位主属性>()!;
            // Tough enough to stay a while, not so tough that no shot ever flies past a fallen one.
            d.抗性_生命值_上限 = d.抗性_生命值 *= defender ? 50 : 4;
        }
        // The last row: one shooter, and now and then a frail walker whose shots still on their way fly on to the border.
        int lastRow = 战场布局.行数 - 1;
        w.Instantiate(w.Assets.Load<GameObject>("Jaskin")!, new Vector3(战场布局.列X(0), 战场布局.行Y[lastRow], 0), 0f);
        var bombard = w.Assets.Load<GameObject>("Zephrine")!;
        for (int f = 0; f < frames; f++)
        {
            // Now and then a blossom bombard, whose homing shells are pooled too.
            if (f % 150 == 75)
                w.Instantiate(bombard, new Vector3(战场布局.列X(8), 战场布局.行Y[f / 150 % 战场布局.行数], 0), 0f);
            if (f % 100 == 50)
                w.Instantiate(w.Assets.Load<GameObject>("Drubb")!, new Vector3(11.5f, 战场布局.行Y[lastRow], 0), 0f)
                    .GetComponent<Data_单位主属性>()!.抗性_生命值 = 1;
            w.Tick(1f / 60);
        }
        Assert.Equal(0, w.ErrorCount);
        foreach (var u in w.FindAll<Data_单位主属性>()) log.Add($"end {u.Name} {u.抗性_生命值} {u.Transform.Position}");
        log.Add($"end random {GameRandom.Range(0f, 1f)}");
        w.UnloadScene();
        return (log, 事件探针.子弹对象.Count, 事件探针.子弹起飞);
    }

    [Fact]
    public void A_shot_taken_again_starts_flies_meets_and_ends_exactly_as_a_fresh_copy_would()
    {
        var (copied, copies, shots) = Field(pooled: false, frames: 1500);
        var (pooled, objects, launches) = Field(pooled: true, frames: 1500);

        Assert.Equal(shots, copies);
        Assert.True(shots > 100, $"only {shots} shots flew");
        // Most shots flew in an object used before.
        Assert.InRange(objects, 1, launches / 3);
        for (int i = 0; i < Math.Min(copied.Count, pooled.Count); i++)
        {
            if (copied[i] == pooled[i]) continue;
            var around = string.Join("\n", Enumerable.Range(Math.Max(0, i - 4), 9).Where(k => k < copied.Count && k < pooled.Count)
                .Select(k => $"{(k == i ? ">" : " ")} {copied[k]}\n  {pooled[k]}"));
            Assert.Fail($"line {i} of {copied.Count} differs (copied first, pooled second):\n{around}");
        }
        Assert.Equal(copied.Count, pooled.Count);
    }
}
