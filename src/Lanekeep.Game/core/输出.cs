using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Physics layers of the battle, by faction.</summary>
public enum 单位_阵营
{
    单位阵营1 = 6,
    单位行阵营1 = 7,
    单位阵营2 = 10,
    单位行阵营2 = 11,
    子弹阵营1 = 12,
    子弹阵营2 = 13,
    近战碰撞阵营1 = 15,
    近战碰撞阵营2 = 16,
}

public enum 伤害_属性类型 { 物理 = 0, 魔法 = 1, 火焰 = 2, 毒气 = 3, 闪电 = 4, 暗影 = 5 }

public enum 伤害_弹药类型 { 近战 = 0, 射击 = 1, 投掷 = 2, 爆炸 = 3, 技能 = 4 }

public enum 单位_碰撞类型 { 地面 = 0, 低矮 = 1, 伏地 = 2, 潜地 = 3, 低空 = 4, 飞行 = 5, 无 = 6 }

/// <summary>
/// On a hit answer (<c>事件响应_伤害</c>): it reads the message only while it runs and keeps no hold of it (nor
/// hands it to anything that does), so the message's array may carry a later hit. An answer without it, or an
/// override that does not repeat it, is taken to keep the message.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class 不留存消息Attribute : Attribute;

/// <summary>Every attack, heal, status, faction change and sound of the battle goes out through here.</summary>
public static class 输出
{
    public const string 伤害消息 = "事件响应_伤害";
    public const string 治疗消息 = "事件响应_治疗";
    public const string 音效标签 = "音效";

    /// <summary>At most this many copies of one clip sound at once.</summary>
    public const int 同音效上限 = 8;

    public static void 输出_阵营_单位(Data_单位主属性? 目标, int 阵营)
    {
        if (!目标.IsAlive()) return;
        switch (阵营)
        {
            case 2: 目标.判断_阵营 = 2; 目标.GameObject.Layer = (int)单位_阵营.单位阵营2; break;
            case 1: 目标.判断_阵营 = 1; 目标.GameObject.Layer = (int)单位_阵营.单位阵营1; break;
        }
    }

    public static void 输出_阵营_子弹(Data_子弹主属性? 目标, int 阵营)
    {
        if (!目标.IsAlive()) return;
        switch (阵营)
        {
            case 2: 目标.判断_阵营 = 2; 目标.GameObject.Layer = (int)单位_阵营.子弹阵营2; break;
            case 1: 目标.判断_阵营 = 1; 目标.GameObject.Layer = (int)单位_阵营.子弹阵营1; break;
        }
    }

    public static void 输出_阵营_近战碰撞(Transform? 目标, int 阵营)
    {
        if (!目标.IsAlive()) return;
        switch (阵营)
        {
            case 2: 目标.GameObject.Layer = (int)单位_阵营.近战碰撞阵营2; break;
            case 1: 目标.GameObject.Layer = (int)单位_阵营.近战碰撞阵营1; break;
        }
    }

    public static void 输出_伤害(GameObject 攻击目标, GameObject? 攻击者, float 伤害值, float 力度, float 击退, float 方向,
        伤害_属性类型 伤害类型_属性类型, 伤害_弹药类型 伤害类型_弹药类型, float 破甲比例, float 防具穿透)
    {
        var A = 取消息();
        A[0] = 攻击目标;
        A[1] = 攻击者;
        A[2] = 盒(伤害值);
        A[3] = 盒(力度);
        A[4] = 盒(击退);
        A[5] = 盒(方向);
        A[6] = 盒(伤害类型_属性类型);
        A[7] = 盒(伤害类型_弹药类型);
        A[8] = 盒(破甲比例);
        A[9] = 盒(防具穿透);
        // An answer may keep the message it is given (and a block compares messages by identity), so an array
        // serves a later hit only when every answer of the target is known to let go of it.
        bool 可还 = 答复都不留存(攻击目标);
        攻击目标.SendMessage(伤害消息, A);
        if (可还 && 答复都不留存(攻击目标)) 还消息(A);
    }

    // Nested hits (a block that shoves back, a blast) each take their own array.
    [ThreadStatic] private static Stack<object?[]>? 空消息;

    private static object?[] 取消息() => 空消息 is { Count: > 0 } kept ? kept.Pop() : new object?[10];

    private static void 还消息(object?[] A)
    {
        Array.Clear(A);
        var kept = 空消息 ??= new Stack<object?[]>();
        if (kept.Count < 8) kept.Push(A);
    }

    /// <summary>Every component of the object either does not answer a hit or answers it without keeping the message.</summary>
    internal static bool 答复都不留存(GameObject go)
    {
        var parts = go.AllComponents;
        for (int i = 0; i < parts.Count; i++)
        {
            var c = parts[i];
            if (!答复不留存(c.GetType()) || c is Data_单位主属性 { 可能留存伤害消息: true }) return false;
        }
        return true;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> 不留存类型 = new();

    private static bool 答复不留存(Type type) =>
        不留存类型.TryGetValue(type, out bool known) ? known : 不留存类型.GetOrAdd(type, static t =>
            GameObject.MessageReceiver(t, 伤害消息) is not { } m || m.IsDefined(typeof(不留存消息Attribute), inherit: false));

    // The kinds go out with every hit: each is boxed once, not once per hit.
    private static readonly object[] 属性盒 = Enum.GetValues<伤害_属性类型>().Select(v => (object)v).ToArray();
    private static readonly object[] 弹药盒 = Enum.GetValues<伤害_弹药类型>().Select(v => (object)v).ToArray();

    private static object 盒(伤害_属性类型 v) => (uint)v < (uint)属性盒.Length && (伤害_属性类型)属性盒[(int)v] == v ? 属性盒[(int)v] : v;
    private static object 盒(伤害_弹药类型 v) => (uint)v < (uint)弹药盒.Length && (伤害_弹药类型)弹药盒[(int)v] == v ? 弹药盒[(int)v] : v;

    // Hits repeat a few numbers (damage, force, knock-back, ±1, 0). A boxed number never changes, so a box made
    // for one hit serves the next hit of the very same bits; the message array itself stays new per hit.
    private static readonly object?[] 数盒 = new object?[512];

    private static object 盒(float v)
    {
        int bits = BitConverter.SingleToInt32Bits(v);
        int i = (int)((uint)(bits * -1640531535) >> 23);
        var kept = 数盒[i];
        if (kept is float f && BitConverter.SingleToInt32Bits(f) == bits) return kept;
        object box = v;
        数盒[i] = box;
        return box;
    }

    public static void 输出_治疗(GameObject 治疗目标, GameObject? 治疗者, float 治疗值)
    {
        var A = new object?[10];
        A[0] = 治疗目标;
        A[1] = 治疗者;
        A[2] = 盒(治疗值);
        治疗目标.SendMessage(治疗消息, A);
    }

    /// <summary>Lengthens a status timer by name; never shortens one. Unknown names are ignored.</summary>
    public static void 输出_状态(Data_单位主属性? 目标, string 状态, float 状态时间)
    {
        if (!目标.IsAlive()) return;
        switch (状态)
        {
            case "受伤": 目标.状态_受伤 = Longer(目标.状态_受伤, 状态时间); break;
            case "晕厥": 目标.状态_晕厥 = Longer(目标.状态_晕厥, 状态时间); break;
            case "中毒_除草剂":
                if (!目标.属性_免疫中毒) 目标.状态_中毒_除草剂 = Longer(目标.状态_中毒_除草剂, 状态时间);
                break;
            case "Umbrel": 目标.状态_Umbrel = Longer(目标.状态_Umbrel, 状态时间); break;
            case "绿化带": 目标.状态_Buff_绿化带 = Longer(目标.状态_Buff_绿化带, 状态时间); break;
            case "旗帜": 目标.状态_旗帜 = Longer(目标.状态_旗帜, 状态时间); break;
        }

        static float Longer(float current, float wanted) => wanted > current ? wanted : current;
    }

    /// <summary>Plays a clip once on a sound object of its own; a ninth copy of one clip is cut off at once.</summary>
    public static void 输出_音效(AudioClip? 声音)
    {
        if (声音 == null) return;
        var world = World.Current;
        if (world == null) return;
        var state = 音效状态表.GetValue(world, static w => new 音效状态(w));
        // A copy beyond the limit would be cut off before it sounds: in a crowd most hits end here, so none is made.
        if (同音数(state, 声音) > 同音效上限 - 1) return;
        // A sound that has ended leaves its object for the next one.
        var go = 对象池.取出(world, state.模板, default);
        var src = go.GetComponent<AudioSource>()!;
        src.Volume = Prefs.GetFloat("设置_音效", 1f) * 0.5f;
        src.Clip = 声音;
        src.Play();
        state.播放中(声音).Add(src);
        对象池.放回(go, 声音.Length);
    }

    /// <summary>
    /// The sound objects still sounding <paramref name="声音"/>: the live, active ones tagged as sounds that hold it.
    /// Each clip keeps the sources it was given to, so a count reads those few and not every sound object (parked
    /// ones included) of the scene; a source that was parked, destroyed or given another clip leaves the list here.
    /// </summary>
    private static int 同音数(音效状态 state, AudioClip 声音)
    {
        var list = state.播放中(声音);
        int same = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var s = list[i];
            var g = s.GameObject;
            if (!g.IsDestroyed && g.ActiveInHierarchy && ReferenceEquals(s.Clip, 声音) && g.Tag == 音效标签) { same++; continue; }
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
        }
        return same;
    }

    /// <summary>The same count by walking every tagged sound object, as the kept lists must match.</summary>
    internal static int 同音数_逐个(World world, AudioClip 声音)
    {
        int same = 0;
        foreach (var o in world.Tagged(音效标签))
        {
            var s = o.GetComponent<AudioSource>();
            if (s != null && ReferenceEquals(s.Clip, 声音)) same++;
        }
        return same;
    }

    /// <summary>The count the ninth-copy rule reads, from the kept lists.</summary>
    internal static int 同音数(World world, AudioClip 声音) => 同音数(音效状态表.GetValue(world, static w => new 音效状态(w)), 声音);

    /// <summary>Per world: the sound object every played clip is a copy of (tagged, with one source), and who plays what.</summary>
    private sealed class 音效状态
    {
        public readonly GameObject 模板;
        private readonly Dictionary<AudioClip, List<AudioSource>> _播放中 = new();

        public 音效状态(World w)
        {
            模板 = GameObject.CreateTemplate("音效", w);
            模板.Tag = 音效标签;
            模板.AddComponent<AudioSource>();
        }

        public List<AudioSource> 播放中(AudioClip clip)
        {
            if (!_播放中.TryGetValue(clip, out var list)) _播放中[clip] = list = new List<AudioSource>();
            return list;
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, 音效状态> 音效状态表 = new();

    /// <summary>Plays one clip of the list picked at random; an empty list plays nothing.</summary>
    public static void 输出_随机音效(IReadOnlyList<AudioClip>? 声音集)
    {
        if (声音集 == null || 声音集.Count == 0) return;
        输出_音效(声音集[GameRandom.Range(0, 声音集.Count)]);
    }
}
