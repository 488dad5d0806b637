using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Keys of the test range, and placing units straight into a lane (the range has no row strips).</summary>
public sealed class 试验场控制 : Component
{
    public Data_单位主属性? 放置(string template, int row, float x)
    {
        var tpl = GameObject.World.Assets.Load<GameObject>(template);
        if (tpl == null) { Log.Warning($"test range: no template '{template}'"); return null; }
        var go = GameObject.World.Instantiate(tpl, new Vector3(x, 试验场.行Y[row - 1], 0));
        var d = go.GetComponent<Data_单位主属性>();
        if (d == null) return null;
        d.判断_行 = row;
        Manager_游戏管理器.GetManager?.单位集_添加(row, d);
        go.Layer = d.判断_阵营 == 2 ? (int)单位_阵营.单位行阵营2 : (int)单位_阵营.单位行阵营1;
        return d;
    }

    /// <summary>Shooter warriors at level 0, 3 and 4, so the big seed can be watched beside the ordinary one.</summary>
    private static readonly float[] 升级演示经验 = { 0, 1000, 1500 };

    [ContentField("The key help panel; F1 hides and shows it.")]
    public GameObject? 帮助面板;
    [ContentField("The one-line hint shown while the help is hidden.")]
    public GameObject? 帮助提示;

    protected override void Update()
    {
        var input = GameObject.World.Input;
        if (input.KeyPressed(Key.Escape))
        {
            GameObject.World.LoadScene(主菜单.名字);
            return;
        }
        if (input.KeyPressed(Key.F1) && 帮助面板.IsAlive())
        {
            bool show = !帮助面板.ActiveSelf;
            帮助面板.SetActive(show);
            if (帮助提示.IsAlive()) 帮助提示.SetActive(!show);
        }
        if (input.KeyPressed(Key.D1)) 放置("Drubb", GameRandom.Range(1, 试验场.行Y.Length + 1), 10);
        if (input.KeyPressed(Key.D2)) 放置("Pelgrum", GameRandom.Range(1, 试验场.行Y.Length + 1), 10);
        if (input.KeyPressed(Key.D3)) 放置("Voskel", GameRandom.Range(1, 试验场.行Y.Length + 1), 10);
        if (input.KeyPressed(Key.D4)) 放置("Ostrel", GameRandom.Range(1, 试验场.行Y.Length + 1), 10);
        if (input.KeyPressed(Key.D5)) 放置("Vorthag", GameRandom.Range(1, 试验场.行Y.Length + 1), 10);
        if (input.KeyPressed(Key.D6)) 放置("Corvane", GameRandom.Range(1, 试验场.行Y.Length + 1), 10);
        if (input.KeyPressed(Key.U)) 放置("Thoskar", GameRandom.Range(1, 试验场.行Y.Length + 1), 10);
        if (input.KeyPressed(Key.V)) 放置("Halvek", GameRandom.Range(1, 试验场.行Y.Length + 1), 10);
        if (input.KeyPressed(Key.Y)) 放置("Ulbric", GameRandom.Range(1, 试验场.行Y.Length + 1), 10);
        if (input.KeyPressed(Key.K)) 放置("Holbrast", GameRandom.Range(2, 5), -3);
        if (input.KeyPressed(Key.M) && 放置("Ramsoy", GameRandom.Range(2, 5), -1) is { } mine)
            mine.攻击_间隔 = mine.攻击_间隔上限; // armed at once: the range has no time to wait
        if (input.KeyPressed(Key.E)) 装备下一件();
        if (input.KeyPressed(Key.R)) GameObject.World.LoadScene(试验场.名字);
        // Another field or terrain: the range starts anew on it.
        if (input.KeyPressed(Key.C)) { 场地选择.下一场地(); GameObject.World.LoadScene(试验场.名字); }
        if (input.KeyPressed(Key.Z)) { 场地选择.下一地形(); GameObject.World.LoadScene(试验场.名字); }
        if (input.KeyPressed(Key.J))
            for (int row = 2; row <= 4; row++) 放置("Jaskin", row, -4.4f);
        if (input.KeyPressed(Key.L))
            for (int row = 2; row <= 4; row++)
                if (放置("Marrok", row, -5.2f) is { } warrior) warrior.经验_经验值 = 升级演示经验[row - 2];
        if (input.KeyPressed(Key.O)) 放置投掷手("Olmberd");
        if (input.KeyPressed(Key.B)) 放置投掷手("Brisbek");
        if (input.KeyPressed(Key.N)) 放置投掷手("Kestrune");
        if (input.KeyPressed(Key.W) || input.KeyPressed(Key.G))
            foreach (var d in 单位(1))
            {
                if (input.KeyPressed(Key.W) && d.种植_地面) 放下工具("Umbrel", d.Transform.Position.X, d);
                if (input.KeyPressed(Key.G)) 绿化带(d);
            }
        if (input.KeyPressed(Key.T))
            foreach (var d in 单位(2)) 放下工具("Trillo", d.Transform.Position.X - 0.6f, d);
        // A sword bamboo in each lane ahead of the shooters; X stands in for the player's tap on a charged one.
        if (input.KeyPressed(Key.A)) for (int row = 2; row <= 4; row++) 放置("Tavrin", row, -2.8f);
        if (input.KeyPressed(Key.X))
            foreach (var ai in GameObject.World.FindAll<AI_Tavrin>())
                if (ai.Data_主属性 is { } t && t.动画_当前动画 != "spell") { ai.技能_间隔 = ai.技能_间隔上限; t.动画_当前动画 = "spell"; }
        // Saplings in the two outer lanes, clear of the dummies; pressing again fills the charge each waits on.
        if (input.KeyPressed(Key.F)) 树苗();
        // 7: a blossom guard in the middle lane with a twin flower beside it (two flowers: +20% damage);
        // 8 fills every guard's shield so the next bite sets off its counter-blast.
        if (input.KeyPressed(Key.D7))
        {
            放置("Calvaine", 3, -3.6f);
            放置("Yrsolin", 3, -5.0f);
        }
        if (input.KeyPressed(Key.D8))
            foreach (var ai in GameObject.World.FindAll<AI_Calvaine>()) ai.技能_间隔 = ai.技能_间隔上限;
        // 9: a blossom bombard in the middle lane between two twin flowers (five seeds); the range has no row
        // strips, so it is told its row.
        if (input.KeyPressed(Key.D9))
        {
            放置("Yrsolin", 2, 1.2f);
            放置("Yrsolin", 4, 1.2f);
            放下炮花(3, 1.2f);
        }
        // A punching plant in each lane, halfway along, where the walkers soon crowd it.
        if (input.KeyPressed(Key.Q)) for (int row = 2; row <= 4; row++) 放置("Pollox", row, 0.4f);
        foreach (var d in 单位(2))
        {
            if (input.KeyPressed(Key.D)) 输出.输出_伤害(d.GameObject, null, 40, 0, 0, 1, 伤害_属性类型.物理, 伤害_弹药类型.射击, 0.1f, 0);
            if (input.KeyPressed(Key.H)) 输出.输出_伤害(d.GameObject, null, 120, 20, 6, 1, 伤害_属性类型.物理, 伤害_弹药类型.射击, 0.5f, 0);
            if (input.KeyPressed(Key.P)) 输出.输出_状态(d, "中毒_除草剂", 5);
            if (input.KeyPressed(Key.S)) 输出.输出_状态(d, "晕厥", 3);
        }
    }

    private void 树苗()
    {
        var all = GameObject.World.FindAll<AI_Fennick>().ToList();
        if (all.Count == 0)
        {
            foreach (int row in new[] { 1, 5 }) 放置("Fennick", row, -4.4f);
            return;
        }
        foreach (var ai in all)
        {
            if (ai.状态_成长阶段 < 2) ai.成长_间隔 = ai.成长_间隔上限;
            else ai.技能_间隔 = ai.技能_间隔上限;
        }
    }

    private static readonly string[] 装备 = { "Wyndle", "Quenlet", "Nardle", "Lisseth" };
    private int _装备序号;

    /// <summary>Fits the next kind of equipment onto every defender, the way a card would, without its carrier test.</summary>
    private void 装备下一件()
    {
        string name = 装备[_装备序号++ % 装备.Length];
        var tpl = GameObject.World.Assets.Load<GameObject>(name);
        if (tpl == null) return;
        foreach (var d in 单位(1))
        {
            if (d.装备_名字 == name) continue;
            d.装备_名字 = name;
            var piece = GameObject.World.Instantiate(tpl, d.Transform.Position, 0f).GetComponent<Data_装备主属性>();
            if (piece != null) piece.Data_主属性 = d;
        }
    }

    private int _投掷行;

    /// <summary>Each lobber goes to the next lane, two cells in front of the dummies.</summary>
    private void 放置投掷手(string template)
    {
        _投掷行 = _投掷行 % 5 + 1;
        放置(template, _投掷行, -2.8f);
    }

    private static IEnumerable<Data_单位主属性> 单位(int 阵营)
    {
        var gm = Manager_游戏管理器.GetManager;
        if (gm == null) yield break;
        foreach (var d in gm.Obj总单位集.ToArray())
            if (d.IsAlive() && d.判断_阵营 == 阵营) yield return d;
    }

    private void 放下炮花(int row, float x)
    {
        var tpl = GameObject.World.Assets.Load<GameObject>("Zephrine");
        if (tpl == null) return;
        var go = GameObject.World.Instantiate(tpl, new Vector3(x, 试验场.行Y[row - 1] - 0.3f, 0), 0f);
        if (go.GetComponent<Data_技能主属性>() is { } skill) skill.判断_行 = row;
    }

    private void 放下工具(string template, float x, Data_单位主属性 d)
    {
        var tpl = GameObject.World.Assets.Load<GameObject>(template);
        if (tpl != null) GameObject.World.Instantiate(tpl, new Vector3(x, d.Transform.Position.Y, 0), 0f);
    }

    /// <summary>The green belt as a full column gives it, held a little longer so it can be watched.</summary>
    private void 绿化带(Data_单位主属性 d)
    {
        var tpl = GameObject.World.Assets.Load<GameObject>(Data_地图列主属性.效果名字);
        if (d.状态_Buff_绿化带 <= 0 && tpl != null)
        {
            var buff = GameObject.World.Instantiate(tpl, d.Transform.Position, 0f).GetComponent<Buff_绿化带效果>();
            if (buff != null) buff.Data_主属性 = d;
        }
        输出.输出_状态(d, "绿化带", 8);
    }
}
