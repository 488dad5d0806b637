using System.Numerics;
using System.Text.Json;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>An advert bridge that only counts what it was asked, and hands out the reward when told to.</summary>
public sealed class 记录广告桥 : I广告桥
{
    public int 开始, 暂停, 结束, 休息;
    public readonly List<Action> 奖励 = new();
    public void 请求_开始广告() => 开始++;
    public void 请求_暂停广告() => 暂停++;
    public void 请求_结束广告() => 结束++;
    public void 请求_休息广告() => 休息++;
    public void 注册_奖励(Action a) => 奖励.Add(a);
}

/// <summary>
/// A fresh world with the shipped texts (read directly: loading all content renders every sound), preferences
/// in memory, the menu and a stand-in battle scene registered, and a pointer that taps widgets.
/// </summary>
public abstract class MenuFixture : IDisposable
{
    protected World W = null!;
    protected const float Frame = 1f / 60f;
    private readonly I广告桥 _bridge;
    public int 战斗次数;

    protected MenuFixture()
    {
        _bridge = 广告桥.当前;
        Prefs.Current = PrefsStore.InMemory();
        GameRandom.Seed(7);
        NewWorld();
    }

    /// <summary>A new world as after a restart of the game: the stored preferences stay.</summary>
    protected void NewWorld()
    {
        W?.UnloadScene();
        W = new World { ScreenSize = new Vector2(1280, 720) };
        World.Current = W;
        W.Assets.Add(游戏文字.资源名, ShippedTexts.Value);
        W.RegisterScene(主菜单.名字, 主菜单.Build);
        W.RegisterScene(主菜单.战斗场景, _ => 战斗次数++);
    }

    private static readonly Lazy<Dictionary<string, Dictionary<string, string>>> ShippedTexts = new(() =>
    {
        var all = new Dictionary<string, Dictionary<string, string>>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(ContentPaths.Root, "texts"), "*.json"))
            foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(f))!)
                all[k] = v;
        return all;
    });

    public virtual void Dispose()
    {
        W.UnloadScene();
        广告桥.当前 = _bridge;
        if (World.Current == W) World.Current = null;
    }

    protected void Run(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) W.Tick(dt);
    }

    protected void RunSeconds(float seconds, float dt = Frame) => Run((int)MathF.Round(seconds / dt), dt);

    /// <summary>Presses and releases the pointer over the middle of <paramref name="widget"/>'s rectangle.</summary>
    protected void Tap(GameObject widget)
    {
        var r = UiRect.Of(widget).ScreenRect;
        var at = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        foreach (bool held in new[] { true, false })
        {
            W.Input.BeginFrame();
            W.Input.PointerPosition = at;
            W.Input.SetPointer(PointerButton.Left, held);
            W.Tick(Frame);
        }
    }

    protected GameObject Object(string path)
    {
        var parts = path.Split('/');
        var root = W.Roots.First(r => r.GameObject.Name == parts[0]);
        var t = root;
        foreach (var p in parts.Skip(1)) t = t.Find(p) ?? throw new InvalidOperationException($"no '{p}' under '{t.GameObject.Name}'");
        return t.GameObject;
    }

    protected T Get<T>(string path) where T : class => Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    protected const string 面板 = "主界面UI/关卡面板/木板";
}
