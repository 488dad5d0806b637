using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The numbers of one unit: attributes, per-frame derived status values, status timers in game seconds and
/// the tint of its armature. Answers the damage and heal messages.
/// </summary>
public class Data_单位主属性 : Component
{
    // Drawn body.
    [ContentField("The unit's drawn body: the behaviour plays its animations, the record tints its parts.")] public Armature? Data_Arm;

    // Experience.
    [ContentField("Experience gathered; the unit's own projectiles add to it on each hit, and it decides the level.", Unit = "xp", Min = 0)] public float 经验_经验值;
    [ContentField("Level, a whole number 0 to 4: each level adds 7.5% to damage dealt and attack speed and takes 7.5% off damage taken.", Min = 0, Max = 4)] public float 经验_等级;
    [ContentField("Experience added per hit.", Unit = "xp", Min = 0)] public float 经验_经验获取;

    // Health and resistances.
    [ContentField("Limb-loss stage kept by the behaviour: 0 whole, 1 arm lost, 2 head lost.", Min = 0, Max = 2)] public int 抗性_生命值_状态;
    [ContentField("At or below this health the unit is a dying body: it loses health by itself and no longer strikes.", Unit = "hp", Min = 0)] public float 抗性_生命值_尸体;
    [ContentField("Maximum health; healing stops there.", Unit = "hp", Min = 0)] public float 抗性_生命值_上限;
    [ContentField("Current health; 0 or less is dead.", Unit = "hp", Min = 0)] public float 抗性_生命值;
    [ContentField("Hit force above which the unit flinches with a hit reaction.", Min = 0)] public float 抗性_力度;
    [ContentField("Divides incoming knock-back; knock-back below it does not move the unit.", Min = 0)] public float 抗性_击退;
    [ContentField("Flat reduction of the armour-affected share of each hit on the body.", Min = 0)] public float 抗性_护甲 { get => _抗性_护甲; set { _抗性_护甲 = value; 护甲可能改变(); } }
    [ContentField("Name of the worn armour piece (\"路障\", \"铁桶\", \"橄榄球头盔\", \"报纸\"); picks the piece's images. Empty for none.")] public string? 抗性_防具;
    [ContentField("Damage stage of the armour piece, kept by the behaviour: 0 not yet looked at, 1 to 3 more and more worn, 4 lost.", Min = 0, Max = 4)] public int 抗性_防具_生命值状态;
    [ContentField("The armour piece guards the head.")] public bool 抗性_防具_头部保护;
    [ContentField("The armour piece guards the front only: thrown shells and hits from behind pass it.")] public bool 抗性_防具_前端保护;
    [ContentField("Health of a new armour piece; its wear stages are thirds of it.", Unit = "hp", Min = 0)] public float 抗性_防具_生命值上限;
    [ContentField("Current health of the armour piece; the piece exists while this is above 0.", Unit = "hp", Min = 0)] public float 抗性_防具_生命值
    {
        get => _抗性_防具_生命值;
        set
        {
            // Only the piece coming or going changes the armour a shell meets.
            bool holds = _抗性_防具_生命值 > 0;
            _抗性_防具_生命值 = value;
            if (holds != value > 0) 护甲可能改变();
        }
    }
    [ContentField("Flat reduction for hits on the armour piece, less as the piece wears.", Min = 0)] public float 抗性_防具_护甲 { get => _抗性_防具_护甲; set { _抗性_防具_护甲 = value; 护甲可能改变(); } }
    [ContentField("Subtracted from the force of each hit while the armour piece holds.", Min = 0)] public float 抗性_防具_力度;
    [ContentField("Added to the knock-back resistance while the armour piece holds.", Min = 0)] public float 抗性_防具_击退;
    [ContentField("Poison factor: herbicide poison takes 20 × this from the health each game second.", Unit = "×", Min = 0)] public float 抗性_伤害_毒素;

    private float _抗性_护甲, _抗性_防具_生命值, _抗性_防具_护甲;

    /// <summary>Armour that a shell has to get through: the body's own, and the armour piece's while it holds.</summary>
    public float 判断_护甲值 => 抗性_护甲 + (抗性_防具_生命值 > 0 ? 抗性_防具_护甲 : 0);

    /// <summary>
    /// Moves on whenever any unit's <see cref="判断_护甲值"/> may have changed (its armour set, its armour piece
    /// coming or going), so an order of units by armour knows when to look again. A copy of a unit takes its
    /// numbers without moving it: it is a new unit, which no order holds yet.
    /// </summary>
    public static long 护甲版本 => Interlocked.Read(ref _护甲版本);

    private static long _护甲版本;

    private static void 护甲可能改变() => Interlocked.Increment(ref _护甲版本);

    // Terrain suitability: carried per template, no battle rule reads it.
    [ContentField("Suitability for soil terrain, carried per template for the cards; no battle rule reads it.", Min = 0)] public int 地形适性_土地;
    [ContentField("Suitability for desert terrain, carried per template for the cards; no battle rule reads it.", Min = 0)] public int 地形适性_沙漠;
    [ContentField("Suitability for snow terrain, carried per template for the cards; no battle rule reads it.", Min = 0)] public int 地形适性_雪地;
    [ContentField("Suitability for stone terrain, carried per template for the cards; no battle rule reads it.", Min = 0)] public int 地形适性_石头;

    // Attack.
    [ContentField("Base damage of the unit's strike or projectile.", Unit = "hp", Min = 0)] public float 攻击_伤害;
    [ContentField("Base force of a hit; above the target's force resistance it makes the target flinch.", Min = 0)] public float 攻击_力度;
    [ContentField("Base knock-back of a hit.", Min = 0)] public float 攻击_击退;
    [ContentField("Reach of a strike, times the size.", Unit = "units", Min = 0)] public float 攻击_范围;
    [ContentField("Charge an attack needs before it strikes.", Unit = "s", Min = 0)] public float 攻击_间隔上限;
    [ContentField("Current attack charge; the behaviour raises it and resets it on each strike.", Unit = "s")] public float 攻击_间隔;
    [ContentField("Share of a hit that ignores armour (at least 0.1 counts).", Unit = "share", Min = 0, Max = 1)] public float 攻击_破甲比例;
    [ContentField("Share of a hit that passes through an intact armour piece to the body.", Unit = "share", Min = 0, Max = 1)] public float 攻击_防具穿透;

    // Animation states.
    [ContentField("Animation state the behaviour wants (\"walk\", \"attack\", \"stand\"…).")] public string 动画_当前动画 = "";
    [ContentField("Animation state last started; empty makes the behaviour restart the wanted one.")] public string 动画_播放动画 = "";

    // Properties.
    [ContentField("The unit kind's name; damage blocks and other kinds' rules compare it.")] public string? 属性_名字;
    [ContentField("Drawn scale; also scales walking speed, reach and the hit width.", Unit = "×", Min = 0)] public float 属性_尺寸 = 1;
    [ContentField("Base of the overall speed factor, which multiplies every action and animation.", Unit = "×", Min = 0)] public float 属性_全局动画 = 1;
    [ContentField("Attack speed attribute; no rule reads it (the level alone sets attack speed).", Unit = "×", Min = 0)] public float 属性_攻击动画 = 1;
    [ContentField("Base of the movement speed factor (walking and non-attack animations).", Unit = "×", Min = 0)] public float 属性_移动动画 = 1;
    [ContentField("Incoming knock-back is ignored.")] public bool 属性_无法击退;
    [ContentField("Herbicide poison cannot take hold.")] public bool 属性_免疫中毒;
    [ContentField("Damage resistance attribute; no rule reads it (the level alone sets damage taken).", Unit = "×", Min = 0)] public float 属性_伤害抗性 = 1;

    // Tags.
    [ContentField("How many flowers the unit counts as for flower counts (a twin flower counts 2).", Min = 0)] public int 标签_计数 = 1;
    [ContentField("Kind tag: pea.")] public bool 标签_豌豆;
    [ContentField("Kind tag: green leaf (the leaf equipment adds armour to these).")] public bool 标签_绿叶;
    [ContentField("Kind tag: root.")] public bool 标签_根茎;
    [ContentField("Kind tag: nut.")] public bool 标签_坚果;
    [ContentField("Kind tag: fruit.")] public bool 标签_水果;
    [ContentField("Kind tag: flower; the blossom bombard and guard count flowers by it, and the flower arrangement sets it.")] public bool 标签_花朵;
    [ContentField("Kind tag: producer flower.")] public bool 标签_Merrowin;

    // Movement.
    [ContentField("Walking speed at size 1 and speed factors 1.", Unit = "units/s", Min = 0)] public float 移动_移动速度;
    [ContentField("Distance walked in the last frame, written by the behaviour; lobbers lead their aim with it.", Unit = "units")] public float 移动_当前速度;
    [ContentField("Facing: +1 right, −1 left; copied from the walking direction every frame.", Min = -1, Max = 1)] public float 移动_当前方向 = 1;
    [ContentField("Walking direction: +1 right, −1 left.", Min = -1, Max = 1)] public float 移动_前进方向 = 1;
    [ContentField("Height of the drawn body above the unit's origin.", Unit = "units")] public float 移动_高度;
    [ContentField("Horizontal drift from knock-back, set by hits and decaying each frame.", Unit = "units/s", Min = -15, Max = 15)] public float 移动_击退;

    // Targeting.
    [ContentField("Units touching the unit's melee box, kept by its melee relay.")] public List<Data_单位主属性> 判断_当前目标集 = new();
    [ContentField("The target the behaviour chose.")] public Data_单位主属性? 判断_当前目标;
    [ContentField("Which attacks can reach the unit (ground, air, under water…).")] public 单位_碰撞类型 判断_碰撞类型 = 单位_碰撞类型.地面;
    [ContentField("Half-width of the body, times the size in reach tests; also the sideways scatter of damage numbers.", Unit = "units", Min = 0)] public float 判断_碰撞范围;
    [ContentField("Height of the body: the upward scatter of damage numbers and the launch height of severed limbs.", Unit = "units", Min = 0)] public float 判断_身高;
    [ContentField("Height of the body above the ground, for projectiles' height tests.", Unit = "units")] public float 判断_高度;
    [ContentField("Size class: stun chances and run-over tests read it.", Min = 0)] public float 判断_体型;
    [ContentField("Counts as an obstacle, which lobbers prefer to aim over.")] public bool 判断_标签_障碍物;
    [ContentField("Side: 1 defenders, 2 enemies (0 before it is set).", Min = 0, Max = 2)] public int 判断_阵营;
    [ContentField("Row number from 1, given by the row the unit stands in; 0 while in none.", Min = 0, Max = 6)] public int 判断_行;

    // Undetectable flags.
    [ContentField("Nothing can detect the unit.")] public bool 无法检测_真实;
    [ContentField("The unit is invisible to ordinary targeting.")] public bool 无法检测_隐形;
    [ContentField("Melee strikes cannot detect the unit.")] public bool 无法检测_近战;
    [ContentField("Ranged attacks cannot detect the unit.")] public bool 无法检测_远程;
    [ContentField("Meant for explosions; no target test reads it.")] public bool 无法检测_爆炸;
    [ContentField("Projectiles cannot detect the unit.")] public bool 无法检测_子弹;

    // Planting.
    [ContentField("Can be planted on ground cells.")] public bool 种植_地面;
    [ContentField("Can be planted on water cells.")] public bool 种植_水中;
    [ContentField("Can be placed in the air.")] public bool 种植_空中;
    [ContentField("Takes a cell's ordinary place.")] public bool 种植_普通;
    [ContentField("Takes a cell's shell place (over another defender).")] public bool 种植_外壳;
    [ContentField("Takes a cell's base place (under another defender).")] public bool 种植_底座;

    // Equipment.
    [ContentField("Name of the fitted equipment; empty for none.")] public string? 装备_名字;
    [ContentField("Wears the Wyndle equipment: +10% damage and +0.1 armour break, and +10 armour on green-leaf units.")] public bool 装备_Wyndle;
    [ContentField("Wears the Quenlet equipment: +20 armour.")] public bool 装备_Quenlet;
    [ContentField("Wears the Nardle equipment: +25 damage per hit.")] public bool 装备_Nardle;

    // Derived status values, rebuilt every frame.
    [ContentField("Overall speed factor, rebuilt every frame: multiplies every action and animation.", Unit = "×", Min = 0)] public float 状态_全局动画 = 1;
    [ContentField("Attack speed factor, rebuilt every frame: attack charging and attack animations.", Unit = "×", Min = 0)] public float 状态_攻击动画 = 1;
    [ContentField("Movement speed factor, rebuilt every frame: walking and non-attack animations.", Unit = "×", Min = 0)] public float 状态_移动动画 = 1;
    [ContentField("Growth speed factor of growing units, rebuilt every frame.", Unit = "×", Min = 0)] public float 状态_成长速度 = 1;
    [ContentField("Armour the damage answer uses, rebuilt every frame.")] public float 状态_护甲;
    [ContentField("Armour-piece armour the damage answer uses, rebuilt every frame.")] public float 状态_防具护甲;
    [ContentField("Multiplies outgoing damage; rebuilt every frame from level, equipment and buffs.", Unit = "×", Min = 0)] public float 状态_修正_攻击伤害 = 1;
    [ContentField("Multiplies the outgoing armour-break share; rebuilt every frame.", Unit = "×", Min = 0)] public float 状态_修正_破甲比例 = 1;
    [ContentField("Multiplies the outgoing armour-piece penetration; rebuilt every frame.", Unit = "×", Min = 0)] public float 状态_修正_防具穿透 = 1;
    [ContentField("Multiplies every incoming hit; rebuilt every frame from the level.", Unit = "×", Min = 0)] public float 状态_修正_伤害抗性 = 1;
    [ContentField("Poison factor the poison tick uses, copied every frame.", Unit = "×", Min = 0)] public float 状态_抗性_伤害_毒素 = 1;
    [ContentField("Armour-piece wear factor set from its stage: 1, 0.5 or 0.25.", Unit = "×", Min = 0, Max = 1)] public float 状态_防具损坏修正 = 1;
    [ContentField("Added to the outgoing armour-break share before its multiplier; rebuilt every frame.", Unit = "share")] public float 状态_附加_破甲比例;
    [ContentField("Added to outgoing damage before its multiplier; rebuilt every frame.", Unit = "hp")] public float 状态_附加_攻击伤害;

    // Flags.
    [ContentField("Mirror of the knock-back immunity, rewritten every frame.")] public bool 状态_无法击退;
    [ContentField("Cannot attack; the spawner does not count such enemies as alive.")] public bool 状态_无法攻击;
    [ContentField("Cannot move; carried per template, no rule reads it.")] public bool 状态_无法移动;
    [ContentField("Set by the behaviour once it has started.")] public bool 状态_初始化;
    [ContentField("The sword bamboo's skill block window is open.")] public bool 状态_Tavrin格挡;

    // Status timers, game seconds; active while above 0.
    [ContentField("Hurt flash time left (each hit sets 0.1 s).", Unit = "s")] public float 状态_受伤;
    [ContentField("Stun time left: the unit stops charging its attack and shows its stunned animation.", Unit = "s")] public float 状态_晕厥;
    [ContentField("Watered time left: growth twice as fast and 15 health back each game second.", Unit = "s")] public float 状态_Umbrel;
    /// <summary>Lowered only by the countdown below, which tells the flag bearers (<see cref="AI_Corvane.旗帜已流逝"/>).</summary>
    [ContentField("Flag aura time left: red tint, movement speed +0.4.", Unit = "s")] public float 状态_旗帜;
    [ContentField("Giant's rage time left: red tint, overall speed +2.", Unit = "s")] public float 状态_巨人狂暴;
    [ContentField("Clock of the once-per-second heal; wraps to 0.", Unit = "s")] public float 状态_治疗计时;
    [ContentField("Clock of the once-per-second poison tick; wraps to 0.", Unit = "s")] public float 状态_中毒计时;
    [ContentField("Herbicide poison time left: green tint, half damage and armour, a poison tick each game second.", Unit = "s")] public float 状态_中毒_除草剂;
    [ContentField("Blossom buff level from nearby blossom guards: +10% damage per level.", Min = 0)] public float 状态_Buff_Calvaine;
    [ContentField("Punch buff level from nearby punching plants: +10% attack speed per level.", Min = 0)] public float 状态_Buff_Pollox;
    [ContentField("Green-belt buff time left: +20% damage.", Unit = "s")] public float 状态_Buff_绿化带;

    // Tint.
    [ContentField("Tint on the drawn body, blended towards the tint slots each frame.")] public Color 颜色_当前颜色 = Color.White;
    [ContentField("Four tint slots averaged into the target tint: 0 hurt, flag or rage; 2 poison; 1 and 3 stay white.")] public Color[] 颜色_显示颜色 = { Color.White, Color.White, Color.White, Color.White };
    [ContentField("Alpha of the tint; reset to 1 every frame.", Min = 0, Max = 1)] public float 颜色_显示透明度 = 1;

    public static readonly Color 伤害颜色 = new(1f, 0.6f, 0.6f, 1f);
    public static readonly Color 中毒颜色 = new(1f, 0.6f, 1f, 1f);
    public static readonly Color 治疗颜色 = new(0.6f, 1f, 0.6f, 1f);

    /// <summary>Stand-in for the knock-back resistance when a template leaves it at 0, so the drift stays finite.</summary>
    public const float 最小击退抗性 = 0.0001f;
    public const float 击退上限 = 15f;


    protected override void Start()
    {
        if (Manager_游戏管理器.GetManager.IsAlive()) Manager_游戏管理器.GetManager.Obj总单位集.Add(this);
        输出.输出_阵营_单位(this, 判断_阵营);
    }

    protected override void Update()
    {
        更新_状态更新();
        更新_颜色更新();
    }

    public void 更新_状态更新()
    {
        float dt = Time.DeltaTime;
        float k = Manager_游戏管理器.当前游戏速度;
        float Δ = dt * k;

        // Every derived value starts afresh from the attributes and the level, so an effect lasts exactly as long as its timer.
        float L = 0.075f * 经验_等级;
        状态_全局动画 = 属性_全局动画;
        状态_移动动画 = 属性_移动动画;
        状态_无法击退 = 属性_无法击退;
        状态_成长速度 = 1;
        状态_修正_破甲比例 = 1;
        状态_修正_防具穿透 = 1;
        状态_护甲 = 抗性_护甲;
        状态_防具护甲 = 抗性_防具_护甲 * 状态_防具损坏修正;
        状态_附加_破甲比例 = 0;
        状态_附加_攻击伤害 = 0;
        状态_抗性_伤害_毒素 = 抗性_伤害_毒素;
        状态_修正_攻击伤害 = 1 + L;
        状态_修正_伤害抗性 = 1 - L;
        状态_攻击动画 = 1 + L;
        颜色_显示透明度 = 1;
        for (int i = 0; i < 4; i++) 颜色_显示颜色[i] = Color.White;

        // Equipment adds to the fresh values before any timed effect scales them.
        if (装备_Wyndle)
        {
            状态_修正_攻击伤害 += 0.1f;
            状态_附加_破甲比例 += 0.1f;
            if (标签_绿叶) 状态_护甲 += 10;
        }
        if (装备_Quenlet) 状态_护甲 += 20;
        if (装备_Nardle) 状态_附加_攻击伤害 += 25;

        // The heal and poison clocks run whether or not a heal or a poison is active, so a new one ticks on the unit's own second.
        状态_中毒计时 += Δ;
        状态_治疗计时 += Δ;

        // Short statuses count down and tint: the hurt flash, the flag aura, the giant's rage, the stun.
        if (状态_受伤 > 0) { 颜色_显示颜色[0] = new Color(5, 5, 5, 1); 状态_受伤 -= Δ; }
        if (状态_旗帜 > 0) { 颜色_显示颜色[0] = new Color(2, 1, 1, 1); 状态_旗帜 -= Δ; AI_Corvane.旗帜已流逝(); 状态_移动动画 += 0.4f; }
        if (状态_巨人狂暴 > 0) { 颜色_显示颜色[0] = new Color(2, 1, 1, 1); 状态_巨人狂暴 -= Δ; 状态_全局动画 += 2; }
        if (状态_晕厥 > 0) 状态_晕厥 -= Δ;

        // Buffs from nearby units and the green belt raise damage or attack speed.
        if (状态_Buff_Calvaine > 0) 状态_修正_攻击伤害 += 0.1f * 状态_Buff_Calvaine;
        if (状态_Buff_Pollox > 0) 状态_攻击动画 *= 1 + 0.1f * 状态_Buff_Pollox;
        if (状态_Buff_绿化带 > 0) { 状态_Buff_绿化带 -= Δ; 状态_修正_攻击伤害 += 0.2f; }

        // Herbicide comes after the additions above, so its halving applies to them too.
        if (状态_中毒_除草剂 > 0)
        {
            颜色_显示颜色[2] = new Color(0, 3, 0, 1);
            状态_受伤 -= Δ; // once more, untested: the flash runs out twice as fast while poisoned
            状态_中毒_除草剂 -= Δ;
            状态_修正_攻击伤害 *= 0.5f;
            状态_护甲 *= 0.5f;
            状态_防具护甲 *= 0.5f;
            if (状态_中毒计时 >= 1)
            {
                float tick = 20 * 状态_抗性_伤害_毒素;
                抗性_生命值 -= tick; // no floor: poison may take health below 0
                显示伤害数字(tick, 中毒颜色);
            }
        }

        // Watering speeds growth and heals once per second on the unit's own clock.
        if (状态_Umbrel > 0)
        {
            状态_Umbrel -= Δ;
            状态_成长速度 *= 2;
            if (状态_治疗计时 >= 1) 输出.输出_治疗(GameObject, null, 15);
        }

        // Wrapping the clocks after both uses gives one tick per game second on the unit's own clock.
        if (状态_中毒计时 >= 1) 状态_中毒计时 = 0;
        if (状态_治疗计时 >= 1) 状态_治疗计时 = 0;

        // Knock-back drifts the unit and decays with game time, so a frozen battle holds the drift.
        if (移动_击退 != 0) Transform.Translate(移动_击退 * Δ, 0);
        float c = Math.Clamp(dt * 10 * k, 0, 1);
        移动_击退 += (0 - 移动_击退) * c;
    }

    private ChildRenderers? _部件渲染器;

    /// <summary>The tint last written into the parts.</summary>
    private Color _已上色;

    /// <summary>The body, its transform and the count of its part changes when the parts were last looked up.</summary>
    private Armature? _部件Arm;
    private Transform? _部件父;
    private int _部件版本;

    protected override void OnCloned(Component source)
    {
        _部件渲染器 = null;
        _部件Arm = null;
        _部件父 = null;
    }

    public void 更新_颜色更新()
    {
        var arm = Data_Arm;
        if (!arm.IsAlive()) return;
        var s = 颜色_显示颜色;
        float tr = ((s[0].R + s[1].R) / 2 + (s[2].R + s[3].R) / 2) / 2;
        float tg = ((s[0].G + s[1].G) / 2 + (s[2].G + s[3].G) / 2) / 2;
        float tb = ((s[0].B + s[1].B) / 2 + (s[2].B + s[3].B) / 2) / 2;
        float c = Math.Clamp(Time.DeltaTime * 10, 0, 1);
        var cur = 颜色_当前颜色;
        cur.R += (tr - cur.R) * c;
        cur.G += (tg - cur.G) * c;
        cur.B += (tb - cur.B) * c;
        cur.A = 颜色_显示透明度;
        颜色_当前颜色 = cur;
        // Only this record tints the parts: with the same parts and a tint that moved by less than a shade can
        // show there is nothing to write. A fading flash creeps towards its end for a hundred frames; writing all
        // the parts of every unit hit lately each frame was most of a crowd's tint cost. A settled unit of the
        // same body and parts does not even ask for them (a body's object and transform never change).
        if (ReferenceEquals(arm, _部件Arm) && _部件父!.ChildrenVersion == _部件版本 && 差不多(cur, _已上色)) return;
        var body = arm.Transform;
        _部件渲染器 ??= new ChildRenderers();
        var parts = _部件渲染器.Of(body);
        _部件Arm = arm;
        _部件父 = body;
        _部件版本 = body.ChildrenVersion;
        if (!_部件渲染器.Changed && 差不多(cur, _已上色)) return;
        _已上色 = cur;
        foreach (var r in parts)
            if (r != null) r.MaterialColor = cur;
    }

    /// <summary>Tint steps smaller than this are not written into the parts: a sixteenth of one step of 8-bit colour.</summary>
    public const float 上色精度 = 1f / 4096;

    private static bool 差不多(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 上色精度 && MathF.Abs(a.G - b.G) < 上色精度 && MathF.Abs(a.B - b.B) < 上色精度 && a.A == b.A;

    /// <summary>
    /// This record's answer keeps the hit message: the sword bamboo's block decision is filed by message, and the
    /// blossom guard's shield compares messages by identity.
    /// </summary>
    internal bool 可能留存伤害消息 => 属性_名字 is "Tavrin" or "Calvaine";

    /// <summary>Takes a hit; keeps the message only as <see cref="可能留存伤害消息"/> says.</summary>
    [不留存消息]
    public void 事件响应_伤害(object?[] A)
    {
        var attacker = A[1] as GameObject;
        if (!attacker.IsAlive()) attacker = null;
        float d = Convert.ToSingle(A[2]);
        float kb = Convert.ToSingle(A[4]);
        float s = Convert.ToSingle(A[5]);
        // A[6], the element, does not change what a unit takes.
        var m = (伤害_弹药类型)A[7]!;
        float b = Convert.ToSingle(A[8]);
        float p = Convert.ToSingle(A[9]);
        var self = Transform.Position;

        // A block ends the answer with nothing changed: no damage, no knock-back, no flash.
        if (属性_名字 == "Tavrin" && 判断_Tavrin格挡(A)) return;
        if (属性_名字 == "Calvaine" && 抗性_生命值 > 0 && GetComponent<I盾牌格挡>() is { } shield && shield.判断_盾牌格挡(A)) return;

        // Knock-back replaces any drift under way, even on a dead unit.
        if (!属性_无法击退)
        {
            float R = 抗性_击退 + (抗性_防具_生命值 > 0 ? 抗性_防具_击退 : 0);
            if (R <= 0) R = 最小击退抗性;
            float q = kb / R;
            if (q < 1 || float.IsNaN(q)) q = 0;
            移动_击退 = Math.Clamp(s * q, -击退上限, 击退上限);
        }

        // Some of every hit always ignores armour; the level scales what the unit takes.
        float b2 = Math.Clamp(b, 0.1f, 1f);
        float D = d * 状态_修正_伤害抗性;

        // The armour piece takes its share first; a front-only piece lets thrown shells and hits from behind pass.
        float P = 0, V = D;
        if (抗性_防具_生命值 > 0)
        {
            float p2 = p;
            if (抗性_防具_前端保护 && !抗性_防具_头部保护)
            {
                if (m == 伤害_弹药类型.投掷) p2 = 1;
                else if (attacker != null)
                {
                    float ax = attacker.Transform.Position.X;
                    if (attacker.GetComponent<Data_单位主属性>() != null && (移动_当前方向 > 0 ? ax < self.X : ax >= self.X)) p2 = 1;
                    if (attacker.GetComponent<Data_子弹主属性>() is { } bullet &&
                        (移动_当前方向 > 0 ? bullet.移动_移动方向.X > 0 : bullet.移动_移动方向.X < 0)) p2 = 1;
                }
            }
            P = MathF.Max(0, (b2 * D + MathF.Max(0, (1 - b2) * D - MathF.Min(状态_防具护甲, D))) * (1 - p2));
            if (P >= 抗性_防具_生命值)
            {
                P = 抗性_防具_生命值;
                V = D - P;
                抗性_防具_生命值 = 0;
            }
            else
            {
                抗性_防具_生命值 -= P;
                V = D * p2;
            }
        }

        // The body's armour deduction is capped by the full hit, not by the share that passed.
        float B = b2 * V + MathF.Max(0, (1 - b2) * V - MathF.Min(状态_护甲, D));

        // Even a fully absorbed hit flashes; only damage that landed shows a number.
        if (P + B > 0) 显示伤害数字(P + B, 伤害颜色);
        抗性_生命值 = MathF.Max(0, 抗性_生命值 - B);
        输出.输出_状态(this, "受伤", 0.1f);
    }

    /// <summary>
    /// The sword bamboo's block test for one damage message. The record and the behaviour both answer the
    /// message, and the behaviour's block switches to "gd"; whichever answers first takes the decision on the
    /// state as the hit found it, and the other is handed the same answer.
    /// </summary>
    public bool 判断_Tavrin格挡(object?[] A)
    {
        if (格挡决定.TryGetValue(A, out var known) && ReferenceEquals(known.单位, this)) return known.格挡;
        var attacker = A[1] as GameObject;
        bool block = false;
        if (属性_名字 == "Tavrin" && 抗性_生命值 > 0 && attacker.IsAlive() &&
            (伤害_属性类型)A[6]! == 伤害_属性类型.物理 && (伤害_弹药类型)A[7]! == 伤害_弹药类型.近战)
        {
            float ax = attacker.Transform.Position.X, x = Transform.Position.X;
            bool ahead = 移动_当前方向 > 0 ? ax >= x : ax <= x;
            block = ahead && (动画_当前动画 != "gd" || 状态_Tavrin格挡);
        }
        格挡决定.AddOrUpdate(A, new 格挡记录(this, block));
        return block;
    }

    private sealed record 格挡记录(Data_单位主属性 单位, bool 格挡);

    /// <summary>Decisions by message; an entry goes with its message array.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object?[], 格挡记录> 格挡决定 = new();

    public void 事件响应_治疗(object?[] A)
    {
        float h = Convert.ToSingle(A[2]);
        float amount = MathF.Min(抗性_生命值_上限 - 抗性_生命值, h);
        if (amount <= 0) return;
        抗性_生命值 += amount;
        显示伤害数字(amount, 治疗颜色);
    }

    private static readonly 缓存偏好 显示伤害 = new("设置_显示伤害", 1);

    private void 显示伤害数字(float amount, Color color)
    {
        if (显示伤害.值 != 1) return;
        var world = GameObject.World;
        var tpl = world.Assets.Load<GameObject>("Obj_伤害文字");
        if (tpl == null) return;
        var pos = Transform.Position + new Vector3(
            GameRandom.Range(-判断_碰撞范围, 判断_碰撞范围), GameRandom.Range(0f, 判断_身高), 0);
        // A number that would read "0" only starts (for its random draws) and goes: it is not worth keeping.
        var go = amount < 1 ? world.Instantiate(tpl, pos, 0f) : 对象池.取出(world, tpl, pos);
        var text = go.GetComponent<Data_伤害文字>();
        if (text == null) return;
        text.属性_伤害值 = amount;
        text.属性_颜色 = color;
        // A hit or tick that takes less than a whole point would float a "0" that tells the player nothing.
        text.属性_不显示 = amount < 1;
    }
}

/// <summary>A behaviour whose charged shield blocks every hit (the blossom guard's).</summary>
public interface I盾牌格挡
{
    /// <summary>
    /// Whether this hit is blocked: the shield was charged when it arrived. The hit that spends the charge is
    /// blocked too, whichever of the record and the behaviour answers it first.
    /// </summary>
    bool 判断_盾牌格挡(object?[] A);
}
