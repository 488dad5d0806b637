using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The test range: three lanes, a dummy defender at the left of each and the three ordinary enemies walking
/// at them. Keys hurt the enemies so limbs and armour can be watched coming off.
/// </summary>
public static class 试验场
{
    public const string 名字 = "试验场";
    /// <summary>The lanes' centres: the chosen field's rows (the lawn's five unless C chose another).</summary>
    public static float[] 行Y { get; private set; } = 战场网格.草坪().行Y;

    public static void Build(World w)
    {
        物理层.应用(w.Physics);
        场景工具.相机();
        new GameObject("GameManager").AddComponent<Manager_游戏管理器>();
        var area = 场地选择.场地;
        场景工具.背景(w, area.背景, area.底色 is { } sky ? Color.FromHex(sky) : null);
        var grid = 场地选择.网格();
        行Y = grid.行Y;
        战场布局.铺格子(w, grid, 场地选择.格子图像());
        var ctl = new GameObject("试验场控制").AddComponent<试验场控制>();
        string[] kinds = { "Drubb", "Pelgrum", "Voskel" };
        for (int i = 0; i < 3; i++)
        {
            int row = i + 2;
            ctl.放置("木桩", row, -6f);
            ctl.放置(kinds[i], row, 7f + i);
        }
        场景工具.说明(
            "试验场  C 场地 · Z 地形   敌人: 1–5 放置 · 6 旗手 · U 橄榄球手 · V 球拍手 · Y 园丁   测试: D 伤害 · H 重击 · P 中毒 · S 晕厥 · R 重来\n" +
            "防御: J 射手 · L 射手战士 · N 枪手 · O/B 投掷手 · A 剑竹 (X 横扫) · Q 拳击花 · K 墙 · M 地雷 · F 树苗 · E 装备 · W 浇水 · T 耙子 · G 绿化带\n" +
            "C field · Z terrain   Enemies: 1–5 spawn · 6 flag bearer · U runner · V racket player · Y gardener    Test: D damage · H heavy hit · P poison · S stun · R restart\n" +
            "Defenders: J shooter · L warrior · N gunner · O/B lobbers · A sword bamboo (X sweep) · Q puncher · K wall · M mine · F sapling · E equip · W water · T rake · G belt");
    }
}
