using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The blossom bombard, a skill object placed from its card: once it knows its row it counts the flowers of its
/// side around it and gets one homing shell plus one per flower, up to 10, fires them one after another within
/// about two seconds at the toughest enemy in reach over three rows, then fades out. It lives at most 3 s.
/// </summary>
public sealed class AI_Zephrine : Component
{
    [ContentField("The skill record of the same object: faction, row, hit values.")] public Data_技能主属性? Data_主属性;
    [ContentField("The bombard's drawing; its direct children fade out at the end.")] public Armature? Data_Arm;
    [ContentField("Seconds of life left; the last half second it fades and fires no more.", Unit = "s", Min = 0)] public float 属性_生命周期 = 3;
    [ContentField("Shells left to fire, before the flowers add theirs.", Min = 0, Max = 10)] public int 属性_子弹 = 1;
    [ContentField("True once the flowers have been counted.")] public bool 状态_子弹初始化;
    [ContentField("Kept for a record of candidates; the bombard does not fill it.")] public List<Data_单位主属性> 判断_当前目标集 = new();
    [ContentField("The enemy the next shell is fired at.")] public Data_单位主属性? 判断_当前目标;
    [ContentField("Firing sounds; one plays per shell.")] public List<AudioClip> 音效_攻击 = new();
    [ContentField("Template of the shell.")] public GameObject? 物体_子弹;

    public const float 抬高 = 1f;
    /// <summary>All shells leave within about this many seconds.</summary>
    public const float 齐射时间 = 2f;
    /// <summary>The last half second of its life it fades out and fires no more.</summary>
    public const float 消散时间 = 0.5f;
    public const float 子弹速度 = 10f;
    public const float 花朵范围 = 2.5f, 攻击范围 = 4.5f;

    private static float 游戏速度 => Manager_游戏管理器.当前游戏速度;

    protected override void Start()
    {
        Transform.Translate(0, 抬高);
        var gm = Manager_游戏管理器.GetManager;
        if (gm.IsAlive()) gm.注册扫描(this, nameof(更新_目标集判断));
        if (Data_Arm.IsAlive())
        {
            Data_Arm.Animation.FadeIn("stand", -1, -1, 0, null, AnimationFadeOutMode.SameLayerAndGroup);
            // Drawn like a projectile: over the units standing where it was placed.
            Data_Arm.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y - 抬高) + 100;
        }
        Transform.LocalScale = new Vector3(Data_主属性?.移动_前进方向 ?? 1, 1, 1);
    }

    protected override void Update()
    {
        if (!Data_主属性.IsAlive()) return;
        更新_子弹初始化();
        更新_攻击();
        更新_生命周期();
    }

    /// <summary>Once, in the first frame that knows the row: the flowers give the shells, which share two seconds.</summary>
    public void 更新_子弹初始化()
    {
        var d = Data_主属性!;
        if (状态_子弹初始化 || d.判断_行 == 0) return;
        状态_子弹初始化 = true;
        更新_目标集判断_花朵();
        d.攻击_间隔上限 = 齐射时间 / 属性_子弹;
    }

    public void 更新_目标集判断_花朵()
    {
        var d = Data_主属性!;
        if (d.判断_行 == 0) return;
        属性_子弹 = (int)花朵三行.花朵计数(属性_子弹, d.判断_行, Transform.Position.X, d.判断_阵营, 花朵范围, false);
    }

    public bool 判断_目标判断_花朵(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        return 花朵三行.是花朵(data, d.判断_阵营, Transform.Position.X, 花朵范围, d.判断_行, false);
    }

    /// <summary>Every passing enemy of the three rows replaces the last: the scan ends on the toughest, the nearest among equals.</summary>
    public void 更新_目标集判断()
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.判断_行 == 0) return;
        foreach (var u in 花朵三行.单位(d.判断_行))
            if (判断_目标判断(u)) 判断_当前目标 = u;
    }

    public bool 判断_目标判断(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (!花朵三行.可远程命中(data, d.判断_阵营)) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        float x = Transform.Position.X;
        if (单位行为.边缘距离(x, data) > 攻击范围) return false;
        if (Math.Abs(data.判断_行 - d.判断_行) > 1) return false;
        return 花朵三行.更强目标(data, 判断_当前目标, x);
    }

    public void 更新_攻击()
    {
        var d = Data_主属性!;
        if (d.攻击_间隔上限 > d.攻击_间隔) d.攻击_间隔 += 游戏速度 * Time.DeltaTime;
        if (属性_子弹 < 1 || 属性_生命周期 <= 消散时间) return;
        if (d.攻击_间隔上限 > d.攻击_间隔 || !判断_当前目标.IsAlive()) return;

        if (!判断_目标判断(判断_当前目标))
        {
            判断_当前目标 = null;
            更新_目标集判断();
        }
        d.攻击_间隔 = 0;
        输出.输出_随机音效(音效_攻击);
        if (物体_子弹 != null)
        {
            var go = 对象池.取出(GameObject.World, 物体_子弹, Transform.Position);
            if (go.GetComponent<Data_子弹主属性>() is { } shell)
            {
                shell.抗性_生命值_上限 = 1;
                shell.抗性_生命值 = 1;
                shell.判断_阵营 = d.判断_阵营;
                // The shell meets the other side's units whichever side the bombard fires for (the sandbox may set either).
                输出.输出_阵营_子弹(shell, d.判断_阵营);
                shell.攻击_伤害 = d.攻击_伤害;
                float r = GameRandom.Range(0.5f, 1.5f);
                shell.攻击_力度 = d.攻击_力度 * r;
                shell.攻击_击退 = d.攻击_击退 * r;
                shell.移动_移动速度 = 子弹速度;
                shell.攻击_破甲比例 = d.攻击_破甲比例;
                shell.攻击_防具穿透 = d.攻击_防具穿透;
                shell.判断_当前目标 = 判断_当前目标.IsAlive() ? 判断_当前目标 : null;
            }
        }
        属性_子弹 -= 1;
        if (属性_子弹 <= 0) 属性_生命周期 = 消散时间;
    }

    /// <summary>Counts down at game speed; the last half second fades the drawn parts out.</summary>
    public void 更新_生命周期()
    {
        属性_生命周期 -= 游戏速度 * Time.DeltaTime;
        if (Data_Arm.IsAlive())
        {
            var tint = 属性_生命周期 <= 消散时间 ? new Color(1, 1, 1, Math.Clamp(2 * 属性_生命周期, 0, 1)) : Color.White;
            var parts = Data_Arm.Transform.Children;
            for (int i = 0; i < parts.Count; i++)
                if (parts[i].GameObject.GetComponent<Renderer>() is { } r) r.MaterialColor = tint;
            // A paused game holds the bombard where it is.
            if (Data_Arm.Animation.GetState("stand") is { } s) s.TimeScale = 游戏速度;
        }
        if (属性_生命周期 <= 0) GameObject.World.Destroy(GameObject);
    }
}
