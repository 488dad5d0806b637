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
    public Data_单位主属性? Data_主属性;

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
    public abstract void 更新_动画更新();

    /// <summary>Units lower on the screen draw in front: order = −100 × world y, truncated.</summary>
    public virtual void 更新_层更新()
    {
        var arm = Data_主属性?.Data_Arm;
        if (!arm.IsAlive()) return;
        var group = arm.GetComponent<SortingGroup>();
        if (group != null) group.SortingOrder = 绘制顺序(Transform.Position.Y);
    }

    public static int 绘制顺序(float y) => (int)MathF.Truncate(-100f * y);

    public abstract void 更新_目标集判断();
    public abstract bool 判断_目标判断(Data_单位主属性 data);
    public abstract void 响应_事件响应(string type, ArmatureEvent e);

    // ------------------------------------------------------------ shared helpers

    /// <summary>Edge distance: |tester x − candidate x| − candidate reach × candidate size.</summary>
    public static float 边缘距离(float 自身X, Data_单位主属性 对象) =>
        MathF.Abs(自身X - 对象.Transform.Position.X) - 对象.判断_碰撞范围 * 对象.属性_尺寸;

    /// <summary>Walks the unit's row from first to last and keeps every candidate the target test admits.</summary>
    protected void 扫描本行()
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.判断_行 == 0) return;
        var row = Manager_游戏管理器.GetManager?.单位集_获取(d.判断_行);
        if (row == null) return;
        for (int i = 0; i < row.Count; i++)
        {
            var e = row[i];
            if (e.IsAlive() && 判断_目标判断(e)) d.判断_当前目标 = e;
        }
    }

    /// <summary>
    /// The melee walkers' target test: a living, detectable ground unit of another faction, in front, within
    /// reach by edge distance, in the same row, and nearer than the current target unless it is that target.
    /// </summary>
    protected bool 判断_近战目标(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0) return false;
        if (data.判断_阵营 == d.判断_阵营 || data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_近战) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        float x = Transform.Position.X, dx = data.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? dx < x : dx > x) return false;
        float edge = 边缘距离(x, data);
        if (edge > d.攻击_范围 * d.属性_尺寸) return false;
        if (data.判断_行 != d.判断_行) return false;
        var cur = d.判断_当前目标;
        if (!cur.IsAlive() || ReferenceEquals(cur, data)) return true;
        return edge < 边缘距离(x, cur);
    }

    /// <summary>Fades in state + a random variant digit below <paramref name="variants"/> with the data's own timing.</summary>
    protected void 播放状态动画(string state, int variants)
    {
        var arm = Data_主属性?.Data_Arm;
        if (!arm.IsAlive()) return;
        int digit = variants > 1 ? GameRandom.Range(0, variants) : 0;
        当前动画状态 = arm.Animation.FadeIn(state + digit, -1, -1, 0, null, AnimationFadeOutMode.SameLayerAndGroup);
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
        var go = GameObject.World.Instantiate(模板, pos, 0f);
        var limb = go.GetComponent<Data_断肢主属性>();
        if (limb?.图像 == null) return;
        limb.图像.LocalScale = new Vector3(d.移动_当前方向, 1, 1);
        limb.图像.LocalPosition = new Vector3(0, 高度, 0);
        limb.Y落点 = pos.Y;
    }

    /// <summary>
    /// The body stages every humanoid walker has: the arm goes at halfway between the corpse threshold and full
    /// health, the head (and the armour piece with it) at the threshold, a headless body runs out of health in
    /// four seconds of game time, and at 0 health the wanted state is "death" every frame.
    /// </summary>
    protected void 更新_身体阶段(List<AudioClip> 断肢音效, GameObject? 胳膊, GameObject? 头部, IReadOnlyList<string> 头部槽位)
    {
        var d = Data_主属性!;
        float H = d.抗性_生命值, M = d.抗性_生命值_上限, C = d.抗性_生命值_尸体;

        if (d.抗性_生命值_状态 == 0 && H <= C + (M - C) * 0.5f)
        {
            设置槽位("右胳膊", 1);
            设置槽位("右小胳膊", -1);
            设置槽位("右手", -1);
            d.抗性_生命值_状态 = 1;
            if (d.状态_初始化)
            {
                随机音效(断肢音效);
                发射断肢(胳膊, d.判断_高度 + d.判断_身高 - 1);
            }
        }

        if (d.抗性_生命值_状态 == 1 && H <= C)
        {
            设置槽位("头部", 1);
            foreach (var s in 头部槽位) 设置槽位(s, -1);
            d.抗性_生命值_状态 = 2;
            d.抗性_防具_生命值 = 0;
            随机音效(断肢音效);
            if (d.状态_初始化) 发射断肢(头部, d.判断_高度 + d.判断_身高);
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
    /// The ordinary walker's state step: face forward, charge the bite unless stunned, drop a target that no
    /// longer passes the test, show the stun, then stand, walk or bite.
    /// </summary>
    protected void 更新_行走状态()
    {
        var d = Data_主属性!;
        float dt = Time.DeltaTime, k = 游戏速度;

        d.移动_当前方向 = d.移动_前进方向;

        if (d.状态_晕厥 <= 0 && d.攻击_间隔上限 > d.攻击_间隔)
            d.攻击_间隔 += k * d.状态_攻击动画 * dt * d.状态_全局动画;

        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;

        if (d.状态_晕厥 > 0)
        {
            if (d.动画_当前动画 is not ("death" or "hit" or "bhit")) d.动画_当前动画 = "yj";
        }
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";

        d.移动_当前速度 = 0;

        bool hasTarget = d.判断_当前目标 != null;
        switch (d.动画_当前动画)
        {
            case "stand":
                if (hasTarget) { if (d.攻击_间隔上限 <= d.攻击_间隔) 切换(d, "attack"); }
                else 切换(d, "walk");
                break;
            case "walk":
                if (!hasTarget)
                {
                    d.移动_当前速度 = d.移动_移动速度 * d.属性_尺寸 * d.状态_全局动画 * d.状态_移动动画 * dt * k;
                    Transform.Translate(d.移动_当前速度 * d.移动_前进方向, 0);
                }
                else 切换(d, "stand");
                break;
            case "attack":
                if (d.状态_无法攻击) 切换(d, "stand");
                break;
        }
    }

    /// <summary>
    /// The shooters' state step: face forward, charge (on through a stun, so a stunned shooter fires at once
    /// when it wakes), drop a target that no longer passes the test, show the stun, stand or shoot.
    /// </summary>
    protected void 更新_射手状态()
    {
        var d = Data_主属性!;
        float dt = Time.DeltaTime, k = 游戏速度;

        d.移动_当前方向 = d.移动_前进方向;

        // Charging goes on through a stun: a stunned shooter fires at once when it wakes.
        if (d.攻击_间隔上限 > d.攻击_间隔)
            d.攻击_间隔 += k * d.状态_攻击动画 * dt * d.状态_全局动画;

        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;

        if (d.状态_晕厥 > 0)
        {
            if (d.动画_当前动画 is not ("death" or "hit" or "bhit")) d.动画_当前动画 = "yj";
        }
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";

        switch (d.动画_当前动画)
        {
            case "stand":
                if (d.判断_当前目标 != null && d.攻击_间隔上限 <= d.攻击_间隔) 切换(d, "attack");
                break;
            case "attack":
                if (d.状态_无法攻击) 切换(d, "stand");
                break;
        }
    }

    /// <summary>
    /// The shooters' animation step: scale and lift, restart the wanted state with <paramref name="变体"/>
    /// variants when it changed, and set the time scale from the attack or the movement factor.
    /// </summary>
    protected void 更新_射手动画(int 变体)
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
            播放状态动画(d.动画_当前动画, 变体);
        }

        if (当前动画状态 == null) return;
        float factor;
        switch (d.动画_播放动画)
        {
            case "attack": factor = d.状态_攻击动画; break;
            case "stand" or "redy" or "hit" or "bhit" or "yj" or "death": factor = d.状态_移动动画; break;
            default: return;
        }
        当前动画状态.TimeScale = d.状态_全局动画 * factor * 游戏速度 * GameRandom.Range(0.8f, 1.2f);
    }

    protected static void 随机音效(List<AudioClip> 声音集) => 输出.输出_随机音效(声音集);
}
