namespace Lanekeep.Engine;

/// <summary>
/// Base of everything attached to a game object. Override the life-cycle methods you need; the world only
/// calls a method on types that override it. Public fields are plain data other components read and write.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    [ContentField("Tag of the object the component sits on; finding objects by tag reads it.")] public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    /// <summary>In the world's list of components waiting to start.</summary>
    internal bool PendingStart;
    /// <summary>Place in the order of starting, from the first time the component waited (0: never).</summary>
    internal long PendingSeq;
    /// <summary>Scheduled calls of this component not yet cancelled or spent, so cancelling needs no search when there are none.</summary>
    internal int InvokeCount;
    /// <summary>The newest of this component's scheduled calls; they link to one another.</summary>
    internal Invocations.Entry? Invokes;
    /// <summary>Which life-cycle and trigger methods the type overrides (<see cref="Hooks"/>), worked out once per type.</summary>
    private int _hooks;

    internal const int HookUpdate = 1, HookFixedUpdate = 2, HookLateUpdate = 4, HookTriggerEnter = 8, HookTriggerExit = 16, HooksKnown = 1 << 30;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> HooksByType = new();

    /// <summary>The methods this component's type overrides, so the engine never calls an empty one.</summary>
    internal int Hooks
    {
        get
        {
            int h = _hooks;
            if (h != 0) return h;
            return _hooks = HooksByType.GetOrAdd(GetType(), static t => HooksOf(t));
        }
    }

    private static int HooksOf(Type t)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        bool Has(string m, Type[] args) => t.GetMethod(m, all, args)?.DeclaringType != typeof(Component);
        int h = HooksKnown;
        if (Has(nameof(Update), Type.EmptyTypes)) h |= HookUpdate;
        if (Has(nameof(FixedUpdate), Type.EmptyTypes)) h |= HookFixedUpdate;
        if (Has(nameof(LateUpdate), Type.EmptyTypes)) h |= HookLateUpdate;
        if (Has(nameof(OnTriggerEnter), [typeof(BoxCollider2D)])) h |= HookTriggerEnter;
        if (Has(nameof(OnTriggerExit), [typeof(BoxCollider2D)])) h |= HookTriggerExit;
        return h;
    }

    [ContentField("A disabled component gets no frame, physics or trigger calls (templates write it as \"enabled\").")] public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject is { } g && g.ActiveInHierarchy && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(BoxCollider2D other) { }
    protected internal virtual void OnTriggerExit(BoxCollider2D other) { }

    /// <summary>Called on a fresh copy made by <see cref="World.Instantiate"/>, after fields are remapped, before Awake.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Runs the named parameterless method after <paramref name="delay"/> engine seconds.</summary>
    public void Invoke(string method, float delay) => GameObject.World.Invocations.Add(this, method, delay, -1f);

    /// <summary>Runs the named method first after <paramref name="delay"/>, then every <paramref name="period"/> engine seconds.</summary>
    public void InvokeRepeating(string method, float delay, float period) =>
        GameObject.World.Invocations.Add(this, method, delay, MathF.Max(period, 0f));

    public void CancelInvoke() => GameObject.World.Invocations.Cancel(this, null);
    public void CancelInvoke(string method) => GameObject.World.Invocations.Cancel(this, method);
    public bool IsInvoking(string method) => GameObject.World.Invocations.IsInvoking(this, method);

    public override string ToString() => $"{GetType().Name}({GameObject?.Name})";

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
