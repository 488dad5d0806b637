using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// One area of the campaign: a battle scene with its own field, art and timetable, fifteen levels of its own,
/// and the two stored keys that hold its progress (how many of its levels are open, which one was chosen).
/// The lawn keeps the keys the game has always used, so old preferences files keep their progress; an area
/// whose keys are missing has nothing open yet. An area opens when the one before it has its level 15 won.
/// </summary>
public sealed class 战区
{
    public required string 编号 { get; init; }
    /// <summary>The battle scene's name; next level and restart reload it.</summary>
    public required string 场景名 { get; init; }
    /// <summary>The timetable in content/levels: level N plays its first N waves.</summary>
    public required string 关卡名 { get; init; }
    /// <summary>Stored count of open levels of this area.</summary>
    public required string 开放键 { get; init; }
    /// <summary>Stored chosen level of this area (= how many waves its battle plays).</summary>
    public required string 选择键 { get; init; }
    public required Func<战场网格> 网格 { get; init; }
    /// <summary>The background picture behind the grid.</summary>
    public required string 背景 { get; init; }
    /// <summary>Pictures of the cells by terrain; empty when the background already shows the cells.</summary>
    public IReadOnlyDictionary<地形, string> 格子图像 { get; init; } = new Dictionary<地形, string>();
    /// <summary>The camera's clear colour, seen where the framed view reaches past the backdrop (above its sky, under the card bar): the sky's colour.</summary>
    public string? 底色 { get; init; }
    /// <summary>A veil of light drawn over the field (none: clear air), and whether snow falls through it.</summary>
    public string? 光照 { get; init; }
    public bool 下雪 { get; init; }
    /// <summary>Text key of the area's name (the level menu's tabs).</summary>
    public string 文字键 => "战区_" + 编号;
    /// <summary>Economy of the battle.</summary>
    public int 初始阳光 { get; init; } = 150;
    public int 初始叶绿素 { get; init; } = 100;
    public float 天降阳光间隔 { get; init; } = 9;

    public const int 关卡数 = 15;

    public static readonly 战区 草坪 = new()
    {
        编号 = "草坪",
        场景名 = "战斗",
        关卡名 = "standard",
        开放键 = "UnlockLevel",
        选择键 = "EnemyNum",
        网格 = 战场网格.草坪,
        背景 = "field/lawn",
    };

    public static readonly 战区 沙丘 = new()
    {
        编号 = "沙丘",
        场景名 = "战斗_沙丘",
        关卡名 = "dunes",
        开放键 = "UnlockLevel_Dunes",
        选择键 = "EnemyNum_Dunes",
        网格 = 战场网格.沙丘,
        背景 = "field/dunes",
        格子图像 = new Dictionary<地形, string>
        {
            [地形.沙漠] = "field/cell_desert", [地形.石头] = "field/cell_stone_warm",
            [地形.土地] = "field/cell_land", [地形.雪地] = "field/cell_snow",
        },
        底色 = "#F3CF8C",
        光照 = "field/haze_dunes",
        // The sun beats down on the dunes: sky sunshine comes often, and six lanes need a richer start.
        初始阳光 = 250,
        天降阳光间隔 = 6,
    };

    public static readonly 战区 雪原 = new()
    {
        编号 = "雪原",
        场景名 = "战斗_雪原",
        关卡名 = "snowfield",
        开放键 = "UnlockLevel_Snow",
        选择键 = "EnemyNum_Snow",
        网格 = 战场网格.雪原,
        背景 = "field/snowfield",
        格子图像 = new Dictionary<地形, string>
        {
            [地形.雪地] = "field/cell_snow", [地形.石头] = "field/cell_stone_cold",
            [地形.土地] = "field/cell_land", [地形.沙漠] = "field/cell_desert",
        },
        底色 = "#B6CFE6",
        光照 = "field/frost_snow",
        下雪 = true,
        // Pale winter light: the sky gives less, so the start is richer.
        初始阳光 = 300,
        天降阳光间隔 = 7.5f,
    };

    /// <summary>The areas in the order they open.</summary>
    public static readonly IReadOnlyList<战区> 全部 = new[] { 草坪, 沙丘, 雪原 };

    public static 战区? 按场景(string? scene) => 全部.FirstOrDefault(a => a.场景名 == scene);
    public static 战区? 按编号(string? id) => 全部.FirstOrDefault(a => a.编号 == id);

    /// <summary>The area whose battle is running; the lawn outside any battle.</summary>
    public static 战区 当前(World? w) => 按场景(w?.ActiveSceneName) ?? 草坪;

    /// <summary>The area after this one, or null for the last.</summary>
    public 战区? 下一个 => 全部.SkipWhile(a => a != this).Skip(1).FirstOrDefault();

    /// <summary>The lawn is always open; any other area once its key holds at least one open level.</summary>
    public bool 已开放 => this == 草坪 || Prefs.GetInt(开放键, 0) >= 1;
}
