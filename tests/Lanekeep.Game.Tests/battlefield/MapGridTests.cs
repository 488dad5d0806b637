/*
 * Checks how a map cell tracks the units standing on it, which marker it shows for the selected
 * card and when a click uses that card. The constructor builds the default field, and each test
 * picks a cell, sets UI.卡牌 and ticks once so that the marker is brought up to date. 事件_触碰 and
 * 事件_点击 are called directly in place of a pointer. The marker and the click are checked
 * separately, because a hidden marker does not always mean a refused click.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

public class MapGridTests : BattlefieldFixture
{
    private readonly 战场布局 _field;
    private readonly 测试卡牌 _card = new();

    public MapGridTests()
    {
        // Nineteen sprites named s0 to s18, so a marker's sprite name tells which index the cell
        // picked; 18 is the highest index expected below.
        var sprites = Enumerable.Range(0, 19).Select(i => new Sprite($"s{i}", Vector2.One, new Vector2(0.5f, 0.5f))).ToList();
        W.Assets.Add(地图格子图标.图集名字, new SpriteSheet(地图格子图标.图集名字, sprites));
        // The sheet is registered first because the markers take their icons from it.
        _field = 战场布局.创建(W, null);
    }

    /// <summary>
    /// Row and column count from 1 here, unlike 战场布局.列X, which counts columns from 0.
    /// </summary>
    private Data_地图格子 Cell(int r = 3, int c = 2) => _field.获取格子(r, c);
    /// <summary>
    /// The planting box made by Body sits 0.3 above the feet, so a defender placed here has that
    /// box on the cell's centre.
    /// </summary>
    private static Vector3 Feet(Data_地图格子 cell) => cell.Transform.Position + new Vector3(0, -0.3f, 0);
    private static SpriteRenderer Marker(Data_地图格子 cell) => cell.UI_标记!;

    [Fact]
    public void A_planted_defender_occupies_its_cell_and_an_enemy_walking_over_it_never_does()
    {
        var cell = Cell();
        var defender = Body(Feet(cell), faction: 1, planting: true);
        var enemy = Body(new Vector3(9.5f, Feet(cell).Y, 0), faction: 2);
        // At speed 4 the enemy covers 20 units in the 5 seconds below, from 9.5 to about -10.5,
        // and so leaves the field on the left.
        enemy.GameObject.AddComponent<测试行走>().速度 = 4;
        // Its own hit box on a child, as enemy templates carry them.
        var bite = new GameObject("咬") { Layer = (int)单位_阵营.近战碰撞阵营2 };
        bite.Transform.SetParent(enemy.Transform, worldPositionStays: false);
        // This child is a second collider that passes over the cells; neither it nor the body may
        // enter the enemy as an occupant.
        bite.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);

        Seconds(5); // across the whole row
        // Confirms that the walk got past the first column; otherwise the checks below could pass
        // without the enemy having met the cells.
        Assert.True(enemy.Transform.Position.X < 战场布局.列X(0));
        Assert.Equal(new[] { defender }, cell.属性_存在单位);
        for (int c = 1; c <= 战场布局.列数; c++) Assert.DoesNotContain(enemy, _field.获取格子(3, c).属性_存在单位);
    }

    /// <summary>
    /// Suitability 1 gives sprite 13, 2 gives 14 and 0 gives 15. With several terrains set, a later
    /// one replaces the icon only if its suitability is not 1: land 2 with snow 0 ends at 15, while
    /// land 2 with stone 1 stays at 14.
    /// </summary>
    [Theory]
    // land, desert, snow, stone; card suitability land, desert, snow, stone → sprite
    [InlineData(true, false, false, false, 1, 1, 1, 1, 13)]
    [InlineData(true, false, false, false, 2, 1, 1, 1, 14)]
    [InlineData(true, false, false, false, 0, 1, 1, 1, 15)]
    [InlineData(true, false, true, false, 2, 1, 0, 1, 15)]   // snow is tested last
    [InlineData(true, true, false, false, 0, 2, 1, 1, 14)]   // desert overrides land
    [InlineData(true, false, false, true, 2, 1, 1, 1, 14)]   // neutral stone keeps land's icon
    [InlineData(false, true, false, false, 0, 1, 1, 1, 13)]  // land suitability means nothing off land
    [InlineData(false, false, false, true, 1, 1, 1, 0, 15)]
    public void Plant_marker_shows_terrain_suitability_but_never_refuses(bool land, bool desert, bool snow, bool stone,
        int sLand, int sDesert, int sSnow, int sStone, int sprite)
    {
        var cell = Cell();
        (cell.地形_土地, cell.地形_沙漠, cell.地形_雪地, cell.地形_石头) = (land, desert, snow, stone);
        (_card.地形适性_土地, _card.地形适性_沙漠, _card.地形适性_雪地, _card.地形适性_石头) = (sLand, sDesert, sSnow, sStone);
        UI.卡牌 = _card;
        Run(1);
        Assert.True(Marker(cell).GameObject.ActiveSelf);
        Assert.Equal($"s{sprite}", Marker(cell).Sprite!.Name);
        // The click must use the card even where the marker shows the unsuitable icon.
        cell.事件_点击();
        Assert.Single(_card.使用);
    }

    [Fact]
    public void Hovered_marker_grows_and_brightens_for_exactly_the_frames_the_pointer_is_on_it()
    {
        var cell = Cell();
        UI.卡牌 = _card;
        // The touch counts for the next tick only, so a pointer resting on the cell has to report
        // it again every frame.
        cell.事件_触碰();
        Run(1);
        Assert.Equal(0.45f, Marker(cell).Transform.LocalScale.X, 4);
        Assert.Equal(0.8f, Marker(cell).Color.A, 4);
        // The neighbouring cell got no touch and keeps the normal size.
        Assert.Equal(0.35f, Marker(Cell(3, 3)).Transform.LocalScale.X, 4);
        Run(1);
        Assert.Equal(0.35f, Marker(cell).Transform.LocalScale.X, 4);
        Assert.Equal(0.6f, Marker(cell).Color.A, 4);
    }

    [Fact]
    public void Without_a_card_markers_hide_and_clicks_do_nothing_and_the_open_menu_blocks_clicks()
    {
        var cell = Cell();
        UI.卡牌 = _card;
        Run(1);
        Assert.True(Marker(cell).GameObject.ActiveSelf);
        UI.卡牌 = null;
        Run(1);
        Assert.False(Marker(cell).GameObject.ActiveSelf);
        cell.事件_点击();
        // With no card selected the click returns without raising the click flag, so other code
        // does not take it for a handled click.
        Assert.False(UI.点击事件);

        UI.卡牌 = _card;
        UI.菜单 = true;
        cell.事件_点击();
        Assert.Empty(_card.使用);
        UI.菜单 = false;
        // No tick passes between closing the menu and this click, so the cell must read the menu
        // state at the moment of the click.
        cell.事件_点击();
        Assert.True(UI.点击事件);
        var (where, units) = Assert.Single(_card.使用);
        Assert.Equal(cell.Transform.Position, where);
        // The card receives the cell's own list and not a copy.
        Assert.Same(cell.属性_存在单位, units);
    }

    [Fact]
    public void Markers_stay_hidden_with_the_planting_display_off_but_clicks_still_work()
    {
        // Set before the first tick; a value of 0 hides the markers even though the card could be
        // planted here.
        Prefs.SetInt("设置_显示种植", 0);
        var cell = Cell();
        UI.卡牌 = _card;
        Run(2);
        Assert.False(Marker(cell).GameObject.ActiveSelf);
        // Whether the card may be used is decided apart from the display setting, so the click
        // works on a hidden marker.
        cell.事件_点击();
        Assert.Single(_card.使用);
        // Switched during the battle, the setting is seen at once both ways.
        Prefs.SetInt("设置_显示种植", 1);
        // One tick is enough because the setting is looked up again while the battle runs, not
        // just when the field is built.
        Run(1);
        Assert.True(Marker(cell).GameObject.ActiveSelf);
        Prefs.SetInt("设置_显示种植", 0);
        Run(1);
        Assert.False(Marker(cell).GameObject.ActiveSelf);
    }

    /// <summary>
    /// A card is refused if an occupant already fills its layer or if the cell does not accept its
    /// medium. A shell card over a normal plant passes, and so does a normal plant over a base.
    /// </summary>
    [Theory]
    // occupant layer (普通/外壳/底座/-), card layer, card media (地面/水中/空中) → card may be used
    [InlineData("-", "普通", "地面", true)]
    [InlineData("普通", "普通", "地面", false)]
    [InlineData("普通", "外壳", "地面", true)]
    [InlineData("外壳", "外壳", "地面", false)]
    [InlineData("底座", "普通", "地面", true)]
    [InlineData("-", "普通", "水中", false)]   // a land cell takes no water unit
    [InlineData("-", "普通", "空中", false)]
    public void Planting_needs_a_free_layer_and_an_accepted_medium(string occupied, string layer, string medium, bool used)
    {
        var cell = Cell();
        if (occupied != "-")
        {
            var u = Body(Feet(cell), 1);
            u.种植_普通 = occupied == "普通";
            u.种植_外壳 = occupied == "外壳";
            u.种植_底座 = occupied == "底座";
            // The unit goes straight into the occupant list, so these cases do not depend on the
            // collision that would otherwise enter it.
            cell.属性_存在单位.Add(u);
        }
        _card.种植_普通 = layer == "普通";
        _card.种植_外壳 = layer == "外壳";
        _card.种植_地面 = medium == "地面";
        // The card starts out as a normal ground card, so the ground flag has to be cleared as
        // well when water or air is tested.
        _card.种植_水中 = medium == "水中";
        _card.种植_空中 = medium == "空中";
        UI.卡牌 = _card;
        Run(1);
        Assert.Equal(used, Marker(cell).GameObject.ActiveSelf);
        cell.事件_点击();
        Assert.Equal(used ? 1 : 0, _card.使用.Count);
        Assert.Equal(used, UI.点击事件);
    }

    /// <summary>
    /// "Jaskin:0:1:leaf,air" means the name Jaskin, level 0, faction 1 and the flags leaf and air;
    /// parts left off at the end keep their defaults. The upgrade cases pass at level 1 and fail at
    /// 0.5, and a card with another name fails even at level 3.
    /// </summary>
    [Theory]
    // card kind and name, occupant described as name:level:faction:flags → card may be used, icon
    [InlineData(类型_卡牌类型.铲除, "Shovel", "", false, 16)]
    [InlineData(类型_卡牌类型.铲除, "Shovel", "Jaskin", true, 16)]
    [InlineData(类型_卡牌类型.升级, "Marrok", "Jaskin:1", true, 13)]     // same sprite as neutral planting
    [InlineData(类型_卡牌类型.升级, "Marrok", "Jaskin:0.5", false, 13)]
    [InlineData(类型_卡牌类型.升级, "Other", "Jaskin:3", false, 13)]
    [InlineData(类型_卡牌类型.技能, "Trillo", "", true, 17)]
    [InlineData(类型_卡牌类型.技能, "Zephrine", "", true, 17)]
    [InlineData(类型_卡牌类型.技能, "Umbrel", "Jaskin", true, 17)]
    [InlineData(类型_卡牌类型.技能, "Umbrel", "Jaskin:0:2", false, 17)]          // not its own side
    [InlineData(类型_卡牌类型.技能, "Umbrel", "Jaskin:0:1:hidden", false, 17)]
    [InlineData(类型_卡牌类型.技能, "Flare", "Jaskin", false, 17)]
    [InlineData(类型_卡牌类型.装备, "Wyndle", "Jaskin", true, 18)]
    [InlineData(类型_卡牌类型.装备, "Wyndle", "Jaskin:0:1:Wyndle", false, 18)]    // already wearing it
    [InlineData(类型_卡牌类型.装备, "Quenlet", "Jaskin:0:1:Wyndle", true, 18)]
    [InlineData(类型_卡牌类型.装备, "Lisseth", "Merrowin:0:1:flower", false, 18)]
    [InlineData(类型_卡牌类型.装备, "Lisseth", "Jaskin", true, 18)]
    [InlineData(类型_卡牌类型.装备, "Nardle", "Jaskin", false, 18)]
    [InlineData(类型_卡牌类型.装备, "Nardle", "Jaskin:0:1:leaf", true, 18)]
    [InlineData(类型_卡牌类型.装备, "Nardle", "Jaskin:0:1:leaf,air", false, 18)]  // only ground units take equipment
    public void Card_kinds_test_the_cells_occupants(类型_卡牌类型 kind, string name, string occupant, bool used, int sprite)
    {
        var cell = Cell();
        if (occupant != "")
        {
            var parts = occupant.Split(':');
            // Without a third part the occupant belongs to faction 1, the player's side.
            var u = Body(Feet(cell), parts.Length > 2 ? int.Parse(parts[2]) : 1, name: parts[0]);
            u.种植_地面 = u.种植_普通 = true;
            // Parsed with the invariant culture so that "0.5" means one half on machines that
            // write decimals with a comma.
            if (parts.Length > 1) u.经验_等级 = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            var flags = parts.Length > 3 ? parts[3].Split(',') : Array.Empty<string>();
            u.无法检测_隐形 = flags.Contains("hidden");
            u.标签_花朵 = flags.Contains("flower");
            u.标签_绿叶 = flags.Contains("leaf");
            // Flags are applied after the ground default set above, so "air" can take it away
            // again.
            if (flags.Contains("air")) u.种植_地面 = false;
            if (flags.Contains("Wyndle")) u.装备_名字 = "Wyndle";
            cell.属性_存在单位.Add(u);
        }
        _card.属性_卡牌类型 = kind;
        _card.属性_单位名字 = name;
        UI.卡牌 = _card;
        Run(1);
        Assert.Equal(used, Marker(cell).GameObject.ActiveSelf);
        // The icon is checked in refused cases too: the cell sets the sprite for the card's kind
        // even while the marker stays hidden.
        Assert.Equal($"s{sprite}", Marker(cell).Sprite!.Name);
        cell.事件_点击();
        Assert.Equal(used ? 1 : 0, _card.使用.Count);
    }

    [Fact]
    public void A_destroyed_occupant_is_dropped_and_frees_its_layer()
    {
        var cell = Cell();
        var defender = Body(Feet(cell), 1, planting: true);
        // The defender is entered by its planting box meeting the cell, which needs some ticks.
        Run(3);
        Assert.Single(cell.属性_存在单位);
        // A removal card can be used only on a cell with an occupant, so a destroyed unit left in
        // the list would show up as a visible marker and a used card.
        _card.属性_卡牌类型 = 类型_卡牌类型.铲除;
        UI.卡牌 = _card;
        W.Destroy(defender.GameObject);
        Run(1);
        Assert.Empty(cell.属性_存在单位);
        Assert.False(Marker(cell).GameObject.ActiveSelf);
        cell.事件_点击();
        Assert.Empty(_card.使用);
    }

    [Fact]
    public void The_pointer_finds_the_cell_under_it_by_its_tag()
    {
        var cell = Cell(2, 5);
        // The point is well off the centre, 0.7 to the right and 0.8 down, and must still lie
        // inside this cell.
        var hits = W.Physics.OverlapPointAll(new Vector2(cell.Transform.Position.X + 0.7f, cell.Transform.Position.Y - 0.8f));
        Assert.Contains(hits, h => h.GameObject.CompareTag(Data_地图格子.标签) && h.GetComponent<Data_地图格子>() == cell);
        // Other colliders may be hit at the point, but only one with the cell tag, so the cells do
        // not overlap there and the pointer's choice is unambiguous.
        Assert.Single(hits, h => h.GameObject.CompareTag(Data_地图格子.标签));
    }
}
