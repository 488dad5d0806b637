using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The frame every unit behaviour shares: start-up, the four per-frame steps, the animation state machine
/// driven by the record's two animation fields, the staggered target scan, the frame-event listener and the
/// damage answer. Behaviours override the steps that differ.
/// </summary>
public abstract class 单位行为 : Component
{
    [ContentField("The unit record of the same object: the numbers this behaviour acts on.")] public Data_单位主属性? Data_主属性;

    /// <summary>The state whose animation was last faded in; its time scale is set every frame.</summary>
    protected AnimationState? 当前动画状态;

    protected static float 游戏速度 => Manager_游戏管理器.当前游戏速度;

    private Action<string, ArmatureEvent>? _listener;

    protected override void Start()
    {
        var gm = Manager_游戏管理器.GetManager;
        if (有目标扫描 && gm.IsAlive()) gm.注册扫描(this, nameof(更新_目标集判断));
        if (Data_主属性 != null) Data_主属性.动画_当前动画 = 初始动画;
        var arm = Data_主属性?.Data_Arm;
        if (arm.IsAlive())
        {
            _listener = 响应_事件响应;
            arm.AddEventListener("frameEvent", _listener);
        }
        每帧();
        if (Data_主属性 != null) Data_主属性.状态_初始化 = true;
    }

    protected override void OnDestroy()
    {
        var arm = Data_主属性?.Data_Arm;
        if (_listener != null && arm != null) arm.RemoveEventListener("frameEvent", _listener);
    }

    /// <summary>A unit that never looks for targets (the wall) registers no repeating scan.</summary>
    protected virtual bool 有目标扫描 => true;

    /// <summary>The state a unit takes when it starts.</summary>
    protected virtual string 初始动画 => "stand";

    protected override void Update() => 每帧();

    private void 每帧()
    {
        if (!Data_主属性.IsAlive()) return;
        更新_生命值更新();
        更新_状态更新();
        更新_动画更新();
        更新_层更新();
    }

    public abstract void 更新_生命值更新();
    public abstract void 更新_状态更新();

    /// <summary>
    /// Scale × facing, the armature lifted to the unit's height, the wanted state restarted (with a random one
    /// of its <see cref="变体数"/> variants) when it changed, and its speed set from <see cref="动画节奏"/>.
    /// </summary>
    public virtual void 更新_动画更新()
    {
        var d = Data_主属性!;
        float size = d.属性_尺寸;
        Transform.LocalScale = new Vector3(size * d.移动_当前方向, size, size);
        var arm = d.Data_Arm;
        if (!arm.IsAlive()) return;
        arm.Transform.LocalPosition = new Vector3(0, d.移动_高度, 0);

        if (d.动画_当前动画 != d.动画_播放动画)
        {
            d.动画_播放动画 = d.动画_当前动画;
            播放状态动画(d.动画_当前动画, 变体数(d.动画_当前动画));
        }

        if (当前动画状态 == null) return;
        var pace = 动画节奏(d.动画_播放动画);
        if (pace.因子 == 动画因子.不变) return;
        float factor = pace.因子 == 动画因子.攻击 ? d.状态_攻击动画 : d.状态_移动动画;
        // An exact pace draws no random number: its frame events must land on time.
        float spread = pace.下限 == pace.上限 ? pace.下限 : GameRandom.Range(pace.下限, pace.上限);
        当前动画状态.TimeScale = d.状态_全局动画 * factor * 游戏速度 * spread;
    }

    /// <summary>How many numbered variants a state's animation has (attack0 … attack3); one unless a unit says more.</summary>
    protected virtual int 变体数(string state) => 1;

    /// <summary>
    /// Which of the record's speeds drives a state's animation, with a random spread so a crowd does not move in
    /// step. Strikes and skills follow the attack speed, the body's own moves the movement speed; a state not
    /// named keeps the speed it has.
    /// </summary>
    protected virtual 节奏 动画节奏(string state) => state switch
    {
        "attack" or "spell" => 节奏.攻击,
        "stand" or "walk" or "redy" or "hit" or "bhit" or "yj" or "death" => 节奏.移动,
        _ => default,
    };

    /// <summary>Units lower on the screen draw in front: order = −100 × world y, truncated.</summary>
    public virtual void 更新_层更新()
    {
        var arm = Data_主属性?.Data_Arm;
        if (!arm.IsAlive()) return;
        // The group found last time stays the first one of the body until it is removed.
        if (!ReferenceEquals(arm, _层Arm) || !_层.IsAlive())
        {
            _层Arm = arm;
            _层 = arm.GetComponent<SortingGroup>();
        }
        if (_层 != null) _层.SortingOrder = 绘制顺序(Transform.Position.Y);
    }

    private Armature? _层Arm;
    private SortingGroup? _层;

    public static int 绘制顺序(float y) => (int)MathF.Truncate(-100f * y);

    public abstract void 更新_目标集判断();
    public abstract bool 判断_目标判断(Data_单位主属性 data);

    /// <summary>
    /// The armature's frame events. The unit's own events come first (<see cref="响应_单位事件"/>); then "DEATH"
    /// removes the unit and any other "…_END" returns it to "stand". A removed unit or record hears nothing.
    /// </summary>
    public virtual void 响应_事件响应(string type, ArmatureEvent e)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || IsDestroyed) return;
        if (响应_单位事件(d, e.Name)) return;
        if (e.Name == "DEATH") GameObject.World.Destroy(GameObject);
        else if (e.Name.EndsWith("_END", StringComparison.Ordinal)) 切换(d, "stand");
    }

    /// <summary>A unit's own frame events; true when it answered the event, so the defaults leave it alone.</summary>
    protected virtual bool 响应_单位事件(Data_单位主属性 d, string name) => false;

    // ------------------------------------------------------------ shared helpers

    /// <summary>Edge distance: |tester x − candidate x| − candidate reach × candidate size.</summary>
    public static float 边缘距离(float 自身X, Data_单位主属性 对象) =>
        MathF.Abs(自身X - 对象.Transform.Position.X) - 对象.判断_碰撞范围 * 对象.属性_尺寸;

    /// <summary>
    /// Walks the unit's row from first to last and keeps every candidate the target test admits. Every target
    /// test that scans this way turns down the unit's own side, so only the other side's entries are walked. When
    /// the test asks for <see cref="在前方射程内"/> (<see cref="目标测试含前方射程"/>), the row's flat positions pick
    /// out who is in front within reach, and only those are read, by <see cref="判断_目标判断_射程内"/>.
    /// </summary>
    protected void 扫描本行(bool 首个 = false) => 扫描本行(首个, 逐个: false);

    /// <summary>
    /// The row scan; with <paramref name="首个"/> the first candidate admitted is kept and the walk stops.
    /// <paramref name="逐个"/> tests every entry as the test itself says, with no shortcut (the choice the shortcuts
    /// must match).
    /// </summary>
    internal void 扫描本行(bool 首个, bool 逐个)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.判断_行 == 0) return;
        var gm = Manager_游戏管理器.GetManager;
        if (gm == null) return;
        if (!逐个 && 目标测试含前方射程 && gm.单位集_对方_位置(d.判断_行, d.判断_阵营, out var list, out var 表))
        {
            // The same comparisons, on the same numbers, as 在前方射程内 makes.
            float x = Transform.Position.X, reach = 1f * d.攻击_范围 * d.属性_尺寸;
            bool right = d.移动_当前方向 > 0;
            var xs = 表!.X;
            var ws = 表.半宽;
            var rule = 目标选择方式;
            if (!首个 && rule != 目标选择.逐个 && float.IsFinite(x) && float.IsFinite(reach)
                && (rule == 目标选择.最重护甲 ? 表.取近序(right, 护甲排名, Data_单位主属性.护甲版本) : 表.取近序(right)) is { } near)
            {
                扫描最近(d, list!, 表, near, x, reach, right, rule == 目标选择.最近_障碍物最后);
                return;
            }
            // Only the stretch of the row the unit can reach, when that is a small part of it; else whoever was alive.
            var window = 表.取窗口(x, reach, right) ? 表.窗口 : null;
            var live = 表.在场;
            int count = window?.Count ?? live.Length, read = 0;
            for (int k = 0; k < count; k++)
            {
                int i = window == null ? live[k] : window[k];
                float dx = xs[i];
                if (right ? dx < x : dx > x) continue;
                float edge = MathF.Abs(x - dx) - ws[i];
                if (edge > reach) continue;
                var e = list![i];
                read++;
                if (!e.IsAlive() || !判断_目标判断_射程内(e, edge)) continue;
                d.判断_当前目标 = e;
                if (首个) { count = k + 1; break; }
            }
            扫描计数?.记(GetType(), count, read);
            return;
        }
        var row = gm.单位集_对方(d.判断_行, d.判断_阵营) ?? gm.单位集_获取(d.判断_行);
        if (row == null) return;
        for (int i = 0; i < row.Count; i++)
        {
            var e = row[i];
            if (!e.IsAlive() || !判断_目标判断(e)) continue;
            d.判断_当前目标 = e;
            if (首个) return;
        }
    }

    /// <summary>
    /// The row scan of a behaviour that keeps the best candidate by edge distance (<see cref="目标选择方式"/>): the
    /// walk in the row's order keeps whoever beats the target it holds, so it ends on the first in the row of the
    /// best in reach, if that one beats the target it started with. So the candidates are met nearest first (by
    /// rank first where the rule ranks them, the highest first), and the walk stops once no one further on can
    /// come as near as the best found (or within reach), or a rank held someone; of a run at the very same spot
    /// and width only the first the test admits can count.
    /// </summary>
    private void 扫描最近(Data_单位主属性 d, List<Data_单位主属性> list, Manager_游戏管理器.位置表 表, Manager_游戏管理器.近序 near,
        float x, float reach, bool right, bool 障碍物最后)
    {
        var xs = 表.X;
        var ws = 表.半宽;
        var keys = near.键;
        var order = near.序;
        var runs = near.段尾;
        var groups = near.组尾;
        double slack = 表.误差界(x), limit = reach + slack, low = 表.前方最低键(x, right) - slack;
        int best = -1, read = 0, steps = 0;
        float bestEdge = 0;
        bool bestObstacle = false;
        // A higher rank that holds anyone the test admits beats every lower one.
        for (int group = 0; group < keys.Length && best < 0; group = groups[group])
        {
            int end = groups[group];
            for (int j = near.下界(low, group, end); j < end; j++)
            {
                steps++;
                // Past this key every edge is, even with rounding, beyond reach or beyond the best one.
                if ((right ? keys[j] - x : keys[j] + x) > limit) break;
                int i = order[j];
                float dx = xs[i];
                if (right ? dx < x : dx > x) continue;
                float edge = MathF.Abs(x - dx) - ws[i];
                if (edge > reach) continue;
                var e = list[i];
                read++;
                if (!e.IsAlive() || !可选目标_射程内(e, edge)) continue;
                bool obstacle = 障碍物最后 && e.判断_标签_障碍物;
                if (best < 0 || (obstacle != bestObstacle ? bestObstacle : edge < bestEdge || (edge == bestEdge && i < best)))
                {
                    best = i;
                    bestEdge = edge;
                    bestObstacle = obstacle;
                    if (!obstacle) limit = Math.Min(reach, edge) + slack;
                }
                // The rest of this run stands at the same edge, later in the row.
                if (!obstacle) j = runs[j] - 1;
            }
        }
        扫描计数?.记(GetType(), steps, read);
        if (best < 0) return;
        var chosen = list[best];
        if (判断_目标判断_射程内(chosen, bestEdge)) d.判断_当前目标 = chosen;
    }

    private static readonly Func<Data_单位主属性, float> 护甲排名 = static u => u.判断_护甲值;

    /// <summary>How a scan that reads only who is in front within reach picks among them.</summary>
    protected enum 目标选择
    {
        /// <summary>Tests each in the row's order as the test says.</summary>
        逐个,
        /// <summary>The test keeps the candidate nearer by edge distance than the target held (or that target).</summary>
        最近,
        /// <summary>As <see cref="最近"/>, except that anyone who is no obstacle beats an obstacle, whatever the distances.</summary>
        最近_障碍物最后,
        /// <summary>As <see cref="最近"/>, except that more armour (<see cref="Data_单位主属性.判断_护甲值"/>) beats less first.</summary>
        最重护甲,
    }

    /// <summary>
    /// <see cref="目标选择.逐个"/> unless <see cref="判断_目标判断_射程内"/> is <see cref="可选目标_射程内"/> and then the
    /// comparison with the target held that the rule names, with no side effects; only the class that writes the
    /// test may say so (a test checks it).
    /// </summary>
    protected virtual 目标选择 目标选择方式 => 目标选择.逐个;

    /// <summary>
    /// <see cref="判断_目标判断_射程内"/> without the comparison with the target held: whether the candidate may be
    /// taken at all.
    /// </summary>
    protected virtual bool 可选目标_射程内(Data_单位主属性 data, float 边缘) => 判断_目标判断_射程内(data, 边缘);

    /// <summary>
    /// The comparison with the target held: none held (or gone), or this is it, or this is nearer by edge distance;
    /// with <paramref name="障碍物最后"/> one who is no obstacle beats an obstacle first.
    /// </summary>
    protected bool 胜过当前目标(Data_单位主属性 data, float 边缘, bool 障碍物最后 = false)
    {
        var cur = Data_主属性!.判断_当前目标;
        if (!cur.IsAlive() || ReferenceEquals(cur, data)) return true;
        if (障碍物最后 && data.判断_标签_障碍物 != cur.判断_标签_障碍物) return cur.判断_标签_障碍物;
        return 边缘 < 边缘距离(Transform.Position.X, cur);
    }

    /// <summary>
    /// True when <see cref="判断_目标判断"/> admits nobody who fails <see cref="在前方射程内"/> at full share and has no
    /// side effects, and <see cref="判断_目标判断_射程内"/> is the rest of it: a row scan then reads only who the row's
    /// positions put in front within reach. Only the class that writes the test may say so (a test checks it), so
    /// a subclass with a test of its own is scanned in full until it says so too.
    /// </summary>
    protected virtual bool 目标测试含前方射程 => false;

    /// <summary>While set, every shortcut scan adds what it looked at (the benches read it).</summary>
    internal static 行扫描计数? 扫描计数;

    /// <summary>
    /// The target test for a candidate already known to be in front and within full reach, <paramref name="边缘"/>
    /// being its edge distance: everything else the test asks, the row included. By default the whole test again.
    /// </summary>
    protected virtual bool 判断_目标判断_射程内(Data_单位主属性 data, float 边缘) => 判断_目标判断(data);

    /// <summary>
    /// The melee target test: a living enemy a strike can find, in front, within reach by edge distance, in the
    /// same row, and nearer than the current target unless it is that target.
    /// </summary>
    protected bool 判断_近战目标(Data_单位主属性 data) =>
        在前方射程内(data) && 近战目标_射程内(data, 边缘距离(Transform.Position.X, data));

    /// <summary><see cref="判断_近战目标"/> for a candidate in front within reach at edge distance <paramref name="边缘"/>.</summary>
    protected bool 近战目标_射程内(Data_单位主属性 data, float 边缘) => 近战可选(data) && 比当前目标近(data, 边缘);

    /// <summary><see cref="近战目标_射程内"/> without the comparison with the target held.</summary>
    protected bool 近战可选(Data_单位主属性 data) => data.抗性_生命值 > 0 && 可攻击(data, 远程: false) && 在本行(data);

    /// <summary>
    /// Of another faction, detectable by this kind of attack, and of a body it can hit: a strike reaches ground,
    /// low and hovering units, a shot only ground and hovering ones.
    /// </summary>
    protected bool 可攻击(Data_单位主属性 data, bool 远程)
    {
        var d = Data_主属性!;
        if (data.判断_阵营 == d.判断_阵营 || data.无法检测_真实 || data.无法检测_隐形) return false;
        if (远程 ? data.无法检测_远程 : data.无法检测_近战) return false;
        return 远程
            ? data.判断_碰撞类型 is 单位_碰撞类型.地面 or 单位_碰撞类型.低空
            : data.判断_碰撞类型 is 单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空;
    }

    /// <summary>In front of the unit, within <paramref name="share"/> of its reach by edge distance, and in its row.</summary>
    protected bool 在前方射程内(Data_单位主属性 data, float share = 1f)
    {
        var d = Data_主属性!;
        float x = Transform.Position.X, dx = data.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? dx < x : dx > x) return false;
        if (边缘距离(x, data) > share * d.攻击_范围 * d.属性_尺寸) return false;
        return data.判断_行 == d.判断_行;
    }

    protected bool 在本行(Data_单位主属性 data) => data.判断_行 == Data_主属性!.判断_行;

    /// <summary>The current target, if any and alive, is only replaced by a candidate nearer by edge distance.</summary>
    protected bool 比当前目标近(Data_单位主属性 data) => 比当前目标近(data, 边缘距离(Transform.Position.X, data));

    /// <summary><see cref="比当前目标近(Data_单位主属性)"/> for a candidate whose edge distance is already known.</summary>
    protected bool 比当前目标近(Data_单位主属性 data, float 边缘) => 胜过当前目标(data, 边缘);

    /// <summary>Forgets a target that is gone or no longer passes the unit's test.</summary>
    protected void 放弃失效目标(Data_单位主属性 d)
    {
        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;
    }

    /// <summary>This frame's share of the attack charge; skill and special charges fill at the same pace.</summary>
    protected static float 充能步长(Data_单位主属性 d) => 游戏速度 * d.状态_攻击动画 * Time.DeltaTime * d.状态_全局动画;

    /// <summary>Fills the attack charge up to its limit.</summary>
    protected static void 充能(Data_单位主属性 d)
    {
        if (d.攻击_间隔上限 > d.攻击_间隔) d.攻击_间隔 += 充能步长(d);
    }

    /// <summary>Face forward, fill the strike charge and a skill charge at the same pace, drop a lost target.</summary>
    protected void 更新_充能与技能(Data_单位主属性 d, ref float 技能_间隔, float 技能_间隔上限)
    {
        float step = 充能步长(d);
        d.移动_当前方向 = d.移动_前进方向;
        if (d.攻击_间隔上限 > d.攻击_间隔) d.攻击_间隔 += step;
        if (技能_间隔上限 > 技能_间隔) 技能_间隔 += step;
        放弃失效目标(d);
    }

    /// <summary>A stunned unit shows it ("yj") unless it is dying or flinching, and stands again when it wears off.</summary>
    protected static void 更新_晕厥显示(Data_单位主属性 d)
    {
        if (d.状态_晕厥 > 0)
        {
            if (d.动画_当前动画 is not ("death" or "hit" or "bhit")) d.动画_当前动画 = "yj";
        }
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";
    }

    /// <summary>Damage after the level, equipment and buffs.</summary>
    protected static float 攻击伤害(Data_单位主属性 d) => (d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害;

    /// <summary>Armour break after equipment and buffs.</summary>
    protected static float 破甲比例(Data_单位主属性 d) => (d.攻击_破甲比例 + d.状态_附加_破甲比例) * d.状态_修正_破甲比例;

    protected static float 防具穿透(Data_单位主属性 d) => d.攻击_防具穿透 * d.状态_修正_防具穿透;

    /// <summary>One physical melee hit on <paramref name="t"/>, force and knock-back scaled by <paramref name="r"/>.</summary>
    protected void 近战打击(Data_单位主属性 t, float r)
    {
        var d = Data_主属性!;
        输出.输出_伤害(t.GameObject, GameObject, 攻击伤害(d), r * d.攻击_力度, r * d.攻击_击退, d.移动_当前方向,
            伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲比例(d), 防具穿透(d));
    }

    /// <summary>
    /// The strike on an "ATTACK" event: the charge restarts near zero, the target is looked for afresh and, if
    /// there is one, hit with a random strength between the bounds, with a sound.
    /// </summary>
    protected void 近战一击(Data_单位主属性 d, float 下限, float 上限, List<AudioClip> 音效)
    {
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        更新_目标集判断();
        var t = d.判断_当前目标;
        if (!t.IsAlive()) return;
        近战打击(t, GameRandom.Range(下限, 上限));
        随机音效(音效);
    }

    /// <summary>The push of a hit message, less what a standing armour piece soaks (its sound plays for a physical hit).</summary>
    protected static float 受击力度(Data_单位主属性 d, object?[] A, List<AudioClip>? 防具音效 = null)
    {
        float f = Convert.ToSingle(A[3]);
        if (d.抗性_防具_生命值 <= 0) return f;
        if (防具音效 != null && (伤害_属性类型)A[6]! == 伤害_属性类型.物理) 随机音效(防具音效);
        return f - d.抗性_防具_力度;
    }

    /// <summary>A push beyond the resistance flinches ("hit"), beyond twice the resistance staggers ("bhit").</summary>
    protected static void 受击反应(Data_单位主属性 d, float 力度)
    {
        if (力度 > d.抗性_力度 && d.动画_当前动画 != "bhit") 切换(d, "hit");
        if (力度 > 2 * d.抗性_力度) 切换(d, "bhit");
    }

    /// <summary>Fades in state + a random variant digit below <paramref name="variants"/> with the data's own timing.</summary>
    protected void 播放状态动画(string state, int variants)
    {
        var arm = Data_主属性?.Data_Arm;
        if (!arm.IsAlive()) return;
        int digit = variants > 1 ? GameRandom.Range(0, variants) : 0;
        当前动画状态 = arm.Animation.FadeIn(变体名(state, digit), -1, -1, 0, null, AnimationFadeOutMode.SameLayerAndGroup);
    }

    // Units change state all the time: each state's variant names are made once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string[]> 变体名表 = new(StringComparer.Ordinal);

    private static string 变体名(string state, int digit)
    {
        if ((uint)digit >= 10) return state + digit;
        var names = 变体名表.GetOrAdd(state, static _ => new string[10]);
        return names[digit] ??= state + digit;
    }

    protected void 设置槽位(string slot, int display)
    {
        var s = Data_主属性?.Data_Arm?.GetSlot(slot);
        if (s != null) s.DisplayIndex = display;
    }

    /// <summary>Copies a limb template at the unit, facing like it, its image at the given local height.</summary>
    protected void 发射断肢(GameObject? 模板, float 高度)
    {
        var d = Data_主属性;
        if (模板 == null || !d.IsAlive()) return;
        var pos = Transform.Position;
        var go = 对象池.取出(GameObject.World, 模板, pos);
        var limb = go.GetComponent<Data_断肢主属性>();
        if (limb?.图像 == null) return;
        limb.图像.LocalScale = new Vector3(d.移动_当前方向, 1, 1);
        limb.图像.LocalPosition = new Vector3(0, 高度, 0);
        limb.Y落点 = pos.Y;
    }

    /// <summary>
    /// The body stages every humanoid walker has: the arm (and whatever <paramref name="手持槽位"/> holds) goes at
    /// halfway between the corpse threshold and full health, the head (with its <paramref name="头饰"/> and the
    /// armour piece) at the threshold, a headless body runs out of health in four seconds of game time, and at
    /// 0 health the wanted state is "death" every frame. <paramref name="每帧显示断头"/> shows the stump every
    /// frame below the threshold, for a rig whose animations set the head slots themselves.
    /// </summary>
    protected void 更新_身体阶段(List<AudioClip> 断肢音效, GameObject? 胳膊, GameObject? 头部, IReadOnlyList<string> 头部槽位,
        string? 手持槽位 = null, GameObject? 头饰 = null, bool 每帧显示断头 = false)
    {
        var d = Data_主属性!;
        float H = d.抗性_生命值, M = d.抗性_生命值_上限, C = d.抗性_生命值_尸体;

        if (d.抗性_生命值_状态 == 0 && H <= C + (M - C) * 0.5f)
        {
            设置槽位("右胳膊", 1);
            设置槽位("右小胳膊", -1);
            设置槽位("右手", -1);
            if (手持槽位 != null) 设置槽位(手持槽位, -1);
            d.抗性_生命值_状态 = 1;
            if (d.状态_初始化)
            {
                随机音效(断肢音效);
                发射断肢(胳膊, d.判断_高度 + d.判断_身高 - 1);
            }
        }

        bool 断头 = d.抗性_生命值_状态 == 1 && H <= C;
        if (断头 || (每帧显示断头 && H <= C))
        {
            设置槽位("头部", 1);
            foreach (var s in 头部槽位) 设置槽位(s, -1);
        }
        if (断头)
        {
            d.抗性_生命值_状态 = 2;
            d.抗性_防具_生命值 = 0;
            随机音效(断肢音效);
            if (d.状态_初始化)
            {
                发射断肢(头部, d.判断_高度 + d.判断_身高);
                发射断肢(头饰, d.判断_高度 + d.判断_身高 + 0.2f);
            }
        }

        if (H <= C) d.抗性_生命值 -= C * Time.DeltaTime * 游戏速度 * 0.25f;
        if (d.抗性_生命值 <= 0) d.动画_当前动画 = "death";
    }

    /// <summary>Wanted state becomes <paramref name="state"/>; emptying the playing state restarts its animation.</summary>
    protected static void 切换(Data_单位主属性 d, string state)
    {
        d.动画_当前动画 = state;
        d.动画_播放动画 = "";
    }

    /// <summary>Like <see cref="切换"/>, but a state already wanted is left running.</summary>
    protected static void 进入(Data_单位主属性 d, string state)
    {
        if (d.动画_当前动画 == state) return;
        切换(d, state);
    }

    /// <summary>
    /// The walker's state step: face forward, charge the bite (a stunned walker waits unless
    /// <paramref name="晕厥时充能"/>), drop a target that no longer passes the test, show the stun, then stand,
    /// walk (at <paramref name="速度倍率"/> times its speed) or bite. Returns the state the step started from.
    /// </summary>
    protected string 更新_行走状态(bool 晕厥时充能 = false, float 速度倍率 = 1f)
    {
        var d = Data_主属性!;
        d.移动_当前方向 = d.移动_前进方向;
        if (晕厥时充能 || d.状态_晕厥 <= 0) 充能(d);
        放弃失效目标(d);
        更新_晕厥显示(d);
        d.移动_当前速度 = 0;

        var state = d.动画_当前动画;
        行走分支(d, state, "stand", "walk", "attack", 速度倍率);
        return state;
    }

    /// <summary>
    /// Stand, walk and bite under the given names: standing without a target walks, a charged stand bites,
    /// walking stops at a target, a bite that can no longer strike stands again.
    /// </summary>
    protected void 行走分支(Data_单位主属性 d, string state, string 站立, string 行走, string 攻击, float 速度倍率 = 1f, bool 冲刺 = false)
    {
        bool hasTarget = d.判断_当前目标 != null;
        if (state == 站立)
        {
            if (!hasTarget) 切换(d, 行走);
            else if (d.攻击_间隔上限 <= d.攻击_间隔) 切换(d, 攻击);
        }
        else if (state == 行走)
        {
            if (hasTarget) 切换(d, 站立);
            else 前进(d, 速度倍率, 冲刺);
        }
        else if (state == 攻击 && d.状态_无法攻击) 切换(d, 站立);
    }

    /// <summary>
    /// One frame of walking at <paramref name="倍率"/> times the unit's speed. The recorded speed is this frame's
    /// distance; a sprint (<paramref name="冲刺"/>) records it per second, as the lobbers' aim expects of it.
    /// </summary>
    protected void 前进(Data_单位主属性 d, float 倍率 = 1f, bool 冲刺 = false)
    {
        float dt = Time.DeltaTime, k = 游戏速度;
        if (冲刺)
        {
            d.移动_当前速度 = d.移动_移动速度 * d.属性_尺寸 * d.状态_全局动画 * d.状态_移动动画 * 倍率;
            Transform.Translate(d.移动_当前速度 * d.移动_前进方向 * dt * k, 0);
            return;
        }
        d.移动_当前速度 = d.移动_移动速度 * d.属性_尺寸 * d.状态_全局动画 * d.状态_移动动画 * 倍率 * dt * k;
        Transform.Translate(d.移动_当前速度 * d.移动_前进方向, 0);
    }

    /// <summary>
    /// The shooters' state step: face forward, charge (on through a stun, so a stunned shooter fires at once
    /// when it wakes), drop a target that no longer passes the test, show the stun, and from an idle state
    /// (<see cref="是待机状态"/>) shoot when charged and aimed.
    /// </summary>
    protected void 更新_射手状态()
    {
        var d = Data_主属性!;
        d.移动_当前方向 = d.移动_前进方向;
        充能(d);
        放弃失效目标(d);
        更新_晕厥显示(d);

        var state = d.动画_当前动画;
        if (是待机状态(state))
        {
            if (d.判断_当前目标 != null && d.攻击_间隔上限 <= d.攻击_间隔) 切换(d, "attack");
        }
        else if (state == "attack" && d.状态_无法攻击) 切换(d, "stand");
    }

    /// <summary>The states a shooter fires from; an idle fidget can be one of them.</summary>
    protected virtual bool 是待机状态(string state) => state == "stand";

    /// <summary>
    /// The armour piece's stages, shown in <paramref name="槽位"/>: above two thirds of its health image
    /// <paramref name="首图"/>, above one third the next, above nothing the one after, each with its wear.
    /// True in the one frame the piece is used up and hidden.
    /// </summary>
    protected bool 更新_防具阶段(string 槽位, int 首图)
    {
        var d = Data_主属性!;
        float h = d.抗性_防具_生命值, hm = d.抗性_防具_生命值上限;
        if (h > 0.66f * hm) 防具阶段(d, 槽位, 1, 首图, 1f);
        else if (h > 0.33f * hm) 防具阶段(d, 槽位, 2, 首图 + 1, 0.5f);
        else if (h > 0) 防具阶段(d, 槽位, 3, 首图 + 2, 0.25f);
        else if (d.抗性_防具_生命值状态 != 4)
        {
            设置槽位(槽位, -1);
            d.抗性_防具_生命值状态 = 4;
            return true;
        }
        return false;
    }

    private void 防具阶段(Data_单位主属性 d, string 槽位, int stage, int image, float wear)
    {
        if (d.抗性_防具_生命值状态 == stage) return;
        设置槽位(槽位, image);
        d.状态_防具损坏修正 = wear;
        d.抗性_防具_生命值状态 = stage;
    }

    /// <summary>A planted defender plays its planting animation first, except in the sandbox or when copied ready-made.</summary>
    protected string 种植初始动画(string 种植, string 就绪) =>
        Data_主属性 is { 状态_初始化: true } || 战场界面.当前 is { 沙盒_沙盒模式: true } ? 就绪 : 种植;

    protected static void 随机音效(List<AudioClip> 声音集) => 输出.输出_随机音效(声音集);
}

/// <summary>What the shortcut row scans looked at, by behaviour type (entries of the row stepped over and units read), and what keeping the rows' tables cost.</summary>
internal sealed class 行扫描计数
{
    public readonly Dictionary<Type, (long 扫描, long 经过, long 读取)> 按类型 = new();

    /// <summary>Row sides read again (their entries' places and widths), the entries so read, and the readings that found every number as it was.</summary>
    public long 行表读数, 行表条目, 行表未变;

    /// <summary>Nearest-first orders sorted again, and the entries they held.</summary>
    public long 近序排序, 近序条目;

    public void 记(Type type, int 经过, int 读取)
    {
        var v = 按类型.GetValueOrDefault(type);
        按类型[type] = (v.扫描 + 1, v.经过 + 经过, v.读取 + 读取);
    }
}

/// <summary>Which of the record's speeds drives an animation.</summary>
public enum 动画因子 { 不变, 移动, 攻击 }

/// <summary>An animation's pace: the record speed that drives it and the random spread around it.</summary>
public readonly record struct 节奏(动画因子 因子, float 下限 = 0.8f, float 上限 = 1.2f)
{
    public static readonly 节奏 移动 = new(动画因子.移动);
    public static readonly 节奏 攻击 = new(动画因子.攻击);
}
