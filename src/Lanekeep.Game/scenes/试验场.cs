using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The test range: three lanes, a dummy defender at the left of each and the three ordinary enemies walking
/// at them. Keys hurt the enemies so limbs and armour can be watched coming off.
/// </summary>
public static class 试验场
{
    public const string 名字 = "试验场";
    public static readonly float[] 行Y = { 3.4f, 1.6f, -0.2f, -2.0f, -3.8f };

    public static void Build(World w)
    {
        物理层.应用(w.Physics);
        场景工具.相机(w);
        new GameObject("GameManager").AddComponent<Manager_游戏管理器>();
        场景工具.背景(w);
        var ctl = new GameObject("试验场控制").AddComponent<试验场控制>();
        string[] kinds = { "Drubb", "Pelgrum", "Voskel" };
        for (int i = 0; i < 3; i++)
        {
            int row = i + 2;
            ctl.放置("木桩", row, -6f);
            ctl.放置(kinds[i], row, 7f + i);
        }
        场景工具.说明(w,
            "试验场  敌人: 1–5 放置 · 6 旗手 · U 橄榄球手 · V 球拍手 · Y 园丁   测试: D 伤害 · H 重击 · P 中毒 · S 晕厥 · R 重来\n" +
            "防御: J 射手 · L 射手战士 · N 枪手 · O/B 投掷手 · A 剑竹 (X 横扫) · Q 拳击花 · K 墙 · M 地雷 · F 树苗 · E 装备 · W 浇水 · T 耙子 · G 绿化带\n" +
            "Enemies: 1–5 spawn · 6 flag bearer · U runner · V racket player · Y gardener    Test: D damage · H heavy hit · P poison · S stun · R restart\n" +
            "Defenders: J shooter · L warrior · N gunner · O/B lobbers · A sword bamboo (X sweep) · Q puncher · K wall · M mine · F sapling · E equip · W water · T rake · G belt");
    }
}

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

    protected override void Update()
    {
        var input = GameObject.World.Input;
        if (input.KeyPressed(Key.D1)) 放置("Drubb", GameRandom.Range(1, 6), 10);
        if (input.KeyPressed(Key.D2)) 放置("Pelgrum", GameRandom.Range(1, 6), 10);
        if (input.KeyPressed(Key.D3)) 放置("Voskel", GameRandom.Range(1, 6), 10);
        if (input.KeyPressed(Key.D4)) 放置("Ostrel", GameRandom.Range(1, 6), 10);
        if (input.KeyPressed(Key.D5)) 放置("Vorthag", GameRandom.Range(1, 6), 10);
        if (input.KeyPressed(Key.D6)) 放置("Corvane", GameRandom.Range(1, 6), 10);
        if (input.KeyPressed(Key.U)) 放置("Thoskar", GameRandom.Range(1, 6), 10);
        if (input.KeyPressed(Key.V)) 放置("Halvek", GameRandom.Range(1, 6), 10);
        if (input.KeyPressed(Key.Y)) 放置("Ulbric", GameRandom.Range(1, 6), 10);
        if (input.KeyPressed(Key.K)) 放置("Holbrast", GameRandom.Range(2, 5), -3);
        if (input.KeyPressed(Key.M) && 放置("Ramsoy", GameRandom.Range(2, 5), -1) is { } mine)
            mine.攻击_间隔 = mine.攻击_间隔上限; // armed at once: the range has no time to wait
        if (input.KeyPressed(Key.E)) 装备下一件();
        if (input.KeyPressed(Key.R)) GameObject.World.LoadScene(试验场.名字);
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

/// <summary>Pieces every battle-like scene needs.</summary>
public static class 场景工具
{
    public static Camera 相机(World w)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        go.AddComponent<Manager_镜头管理器>();
        return cam;
    }

    public static void 背景(World w, string picture = "field/lawn")
    {
        var sprite = w.Assets.Load<Sprite>(picture);
        if (sprite == null) return;
        var go = new GameObject("背景");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = -30000;
    }

    public static TextRenderer 说明(World w, string text)
    {
        var go = new GameObject("说明");
        go.Transform.Position = new Vector3(0, 6.0f, 0);
        var t = go.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = 0.26f;
        t.SortingOrder = 30000;
        return t;
    }
}
