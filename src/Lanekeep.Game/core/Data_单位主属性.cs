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
    public Armature? Data_Arm;

    // Experience.
    public float 经验_经验值;
    public float 经验_等级;
    public float 经验_经验获取;

    // Health and resistances.
    public int 抗性_生命值_状态;
    public float 抗性_生命值_尸体;
    public float 抗性_生命值_上限;
    public float 抗性_生命值;
    public float 抗性_力度;
    public float 抗性_击退;
    public float 抗性_护甲;
    public string? 抗性_防具;
    public int 抗性_防具_生命值状态;
    public bool 抗性_防具_头部保护;
    public bool 抗性_防具_前端保护;
    public float 抗性_防具_生命值上限;
    public float 抗性_防具_生命值;
    public float 抗性_防具_护甲;
    public float 抗性_防具_力度;
    public float 抗性_防具_击退;
    public float 抗性_伤害_毒素;

    // Terrain suitability: carried per template, no battle rule reads it.
    public int 地形适性_土地;
    public int 地形适性_沙漠;
    public int 地形适性_雪地;
    public int 地形适性_石头;

    // Attack.
    public float 攻击_伤害;
    public float 攻击_力度;
    public float 攻击_击退;
    public float 攻击_范围;
    public float 攻击_间隔上限;
    public float 攻击_间隔;
    public float 攻击_破甲比例;
    public float 攻击_防具穿透;

    // Animation states.
    public string 动画_当前动画 = "";
    public string 动画_播放动画 = "";

    // Properties.
    public string? 属性_名字;
    public float 属性_尺寸 = 1;
    public float 属性_全局动画 = 1;
    public float 属性_攻击动画 = 1;
    public float 属性_移动动画 = 1;
    public bool 属性_无法击退;
    public bool 属性_免疫中毒;
    public float 属性_伤害抗性 = 1;

    // Tags.
    public int 标签_计数 = 1;
    public bool 标签_豌豆;
    public bool 标签_绿叶;
    public bool 标签_根茎;
    public bool 标签_坚果;
    public bool 标签_水果;
    public bool 标签_花朵;
    public bool 标签_Merrowin;

    // Movement.
    public float 移动_移动速度;
    public float 移动_当前速度;
    public float 移动_当前方向 = 1;
    public float 移动_前进方向 = 1;
    public float 移动_高度;
    public float 移动_击退;

    // Targeting.
    public List<Data_单位主属性> 判断_当前目标集 = new();
    public Data_单位主属性? 判断_当前目标;
    public 单位_碰撞类型 判断_碰撞类型 = 单位_碰撞类型.地面;
    public float 判断_碰撞范围;
    public float 判断_身高;
    public float 判断_高度;
    public float 判断_体型;
    public bool 判断_标签_障碍物;
    public int 判断_阵营;
    public int 判断_行;

    // Undetectable flags.
    public bool 无法检测_真实;
    public bool 无法检测_隐形;
    public bool 无法检测_近战;
    public bool 无法检测_远程;
    public bool 无法检测_爆炸;
    public bool 无法检测_子弹;

    // Planting.
    public bool 种植_地面;
    public bool 种植_水中;
    public bool 种植_空中;
    public bool 种植_普通;
    public bool 种植_外壳;
    public bool 种植_底座;

    // Equipment.
    public string? 装备_名字;
    public bool 装备_Wyndle;
    public bool 装备_Quenlet;
    public bool 装备_Nardle;

    // Derived status values, rebuilt every frame.
    public float 状态_全局动画 = 1;
    public float 状态_攻击动画 = 1;
    public float 状态_移动动画 = 1;
    public float 状态_成长速度 = 1;
    public float 状态_护甲;
    public float 状态_防具护甲;
    public float 状态_修正_攻击伤害 = 1;
    public float 状态_修正_破甲比例 = 1;
    public float 状态_修正_防具穿透 = 1;
    public float 状态_修正_伤害抗性 = 1;
    public float 状态_抗性_伤害_毒素 = 1;
    public float 状态_防具损坏修正 = 1;
    public float 状态_附加_破甲比例;
    public float 状态_附加_攻击伤害;

    // Flags.
    public bool 状态_无法击退;
    public bool 状态_无法攻击;
    public bool 状态_无法移动;
    public bool 状态_初始化;
    public bool 状态_Tavrin格挡;

    // Status timers, game seconds; active while above 0.
    public float 状态_受伤;
    public float 状态_晕厥;
    public float 状态_Umbrel;
    public float 状态_旗帜;
    public float 状态_巨人狂暴;
    public float 状态_治疗计时;
    public float 状态_中毒计时;
    public float 状态_中毒_除草剂;
    public float 状态_Buff_Calvaine;
    public float 状态_Buff_Pollox;
    public float 状态_Buff_绿化带;

    // Tint.
    public Color 颜色_当前颜色 = Color.White;
    public Color[] 颜色_显示颜色 = { Color.White, Color.White, Color.White, Color.White };
    public float 颜色_显示透明度 = 1;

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

        // 1. Derived values from the attributes and the level.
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

        // 2. Equipment.
        if (装备_Wyndle)
        {
            状态_修正_攻击伤害 += 0.1f;
            状态_附加_破甲比例 += 0.1f;
            if (标签_绿叶) 状态_护甲 += 10;
        }
        if (装备_Quenlet) 状态_护甲 += 20;
        if (装备_Nardle) 状态_附加_攻击伤害 += 25;

        // 3. Clocks run always.
        状态_中毒计时 += Δ;
        状态_治疗计时 += Δ;

        // 4–7. Hurt, flag, giant rage, stun.
        if (状态_受伤 > 0) { 颜色_显示颜色[0] = new Color(5, 5, 5, 1); 状态_受伤 -= Δ; }
        if (状态_旗帜 > 0) { 颜色_显示颜色[0] = new Color(2, 1, 1, 1); 状态_旗帜 -= Δ; 状态_移动动画 += 0.4f; }
        if (状态_巨人狂暴 > 0) { 颜色_显示颜色[0] = new Color(2, 1, 1, 1); 状态_巨人狂暴 -= Δ; 状态_全局动画 += 2; }
        if (状态_晕厥 > 0) 状态_晕厥 -= Δ;

        // 8–10. Buffs.
        if (状态_Buff_Calvaine > 0) 状态_修正_攻击伤害 += 0.1f * 状态_Buff_Calvaine;
        if (状态_Buff_Pollox > 0) 状态_攻击动画 *= 1 + 0.1f * 状态_Buff_Pollox;
        if (状态_Buff_绿化带 > 0) { 状态_Buff_绿化带 -= Δ; 状态_修正_攻击伤害 += 0.2f; }

        // 11. Herbicide poison.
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

        // 12. Watering.
        if (状态_Umbrel > 0)
        {
            状态_Umbrel -= Δ;
            状态_成长速度 *= 2;
            if (状态_治疗计时 >= 1) 输出.输出_治疗(GameObject, null, 15);
        }

        // 13. One tick per game second on the unit's own clock.
        if (状态_中毒计时 >= 1) 状态_中毒计时 = 0;
        if (状态_治疗计时 >= 1) 状态_治疗计时 = 0;

        // 14. Knock-back drift, decaying.
        if (移动_击退 != 0) Transform.Translate(移动_击退 * Δ, 0);
        float c = Math.Clamp(dt * 10 * k, 0, 1);
        移动_击退 += (0 - 移动_击退) * c;
    }

    private ChildRenderers? _部件渲染器;

    protected override void OnCloned(Component source) => _部件渲染器 = null;

    public void 更新_颜色更新()
    {
        if (!Data_Arm.IsAlive()) return;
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
        _部件渲染器 ??= new ChildRenderers();
        foreach (var r in _部件渲染器.Of(Data_Arm.Transform))
            if (r != null) r.MaterialColor = cur;
    }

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

        // 1. Blocks end the answer with nothing changed.
        if (属性_名字 == "Tavrin" && 判断_Tavrin格挡(A)) return;
        if (属性_名字 == "Calvaine" && 抗性_生命值 > 0 && GetComponent<I盾牌格挡>() is { 盾牌已充能: true }) return;

        // 2. Knock-back replaces any drift under way, even on a dead unit.
        if (!属性_无法击退)
        {
            float R = 抗性_击退 + (抗性_防具_生命值 > 0 ? 抗性_防具_击退 : 0);
            if (R <= 0) R = 最小击退抗性;
            float q = kb / R;
            if (q < 1 || float.IsNaN(q)) q = 0;
            移动_击退 = Math.Clamp(s * q, -击退上限, 击退上限);
        }

        // 3.
        float b2 = Math.Clamp(b, 0.1f, 1f);
        float D = d * 状态_修正_伤害抗性;

        // 4. Armour piece.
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

        // 5. The armour deduction is capped by the full hit, not by the share that passed.
        float B = b2 * V + MathF.Max(0, (1 - b2) * V - MathF.Min(状态_护甲, D));

        // 6–8.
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

    private void 显示伤害数字(float amount, Color color)
    {
        if (Prefs.GetInt("设置_显示伤害", 1) != 1) return;
        var world = GameObject.World;
        var tpl = world.Assets.Load<GameObject>("Obj_伤害文字");
        if (tpl == null) return;
        var pos = Transform.Position + new Vector3(
            GameRandom.Range(-判断_碰撞范围, 判断_碰撞范围), GameRandom.Range(0f, 判断_身高), 0);
        var go = world.Instantiate(tpl, pos, 0f);
        var text = go.GetComponent<Data_伤害文字>();
        if (text == null) return;
        text.属性_伤害值 = amount;
        text.属性_颜色 = color;
    }
}

/// <summary>A behaviour whose charged shield blocks every hit (the blossom guard's).</summary>
public interface I盾牌格挡
{
    bool 盾牌已充能 { get; }
}
