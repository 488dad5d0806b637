namespace Lanekeep.Engine;

/// <summary>A thing in the world: a transform, flags and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;
    /// <summary>Active and under active parents, kept up whenever a flag or a parent changes: frame calls ask it for every component.</summary>
    private bool _activeInHierarchy = true;
    internal readonly List<Component> Components = new(4);
    /// <summary>Counts additions and removals of components, so lookups can be cached.</summary>
    internal int ComponentsVersion;
    /// <summary>The UI pass's sorted view of this object's widget components, kept while they stay the same.</summary>
    internal UiParts? UiParts;

    private int _hooks, _hooksVersion = -1;
    private Component[] _triggerListeners = [];

    /// <summary>The hooks of all the components together, worked out again after the component list changed.</summary>
    internal int ComponentHooks
    {
        get
        {
            if (_hooksVersion != ComponentsVersion) RefreshHooks();
            return _hooks;
        }
    }

    /// <summary>
    /// The components whose type hears contacts, in list order, as the list stood when last looked at: a contact
    /// walks this array, which a component added or removed meanwhile leaves as it was.
    /// </summary>
    internal Component[] TriggerListeners
    {
        get
        {
            if (_hooksVersion != ComponentsVersion) RefreshHooks();
            return _triggerListeners;
        }
    }

    private void RefreshHooks()
    {
        const int triggers = Component.HookTriggerEnter | Component.HookTriggerExit;
        int h = 0, listening = 0;
        foreach (var c in Components)
        {
            h |= c.Hooks;
            if ((c.Hooks & triggers) != 0) listening++;
        }
        if (listening != _triggerListeners.Length || !SameListeners())
        {
            var list = listening == 0 ? [] : new Component[listening];
            int i = 0;
            foreach (var c in Components)
                if ((c.Hooks & triggers) != 0) list[i++] = c;
            _triggerListeners = list;
        }
        _hooks = h;
        _hooksVersion = ComponentsVersion;

        bool SameListeners()
        {
            int i = 0;
            foreach (var c in Components)
                if ((c.Hooks & triggers) != 0 && !ReferenceEquals(_triggerListeners[i++], c)) return false;
            return true;
        }
    }

    internal void ComponentsChanged()
    {
        ComponentsVersion++;
        if (Transform.Parent is { } p) p.ChildrenVersion++;
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public World World { get; internal set; }

    /// <summary>Templates sit outside the scene: never awoken, never updated, only copied.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Set once the object has joined its world's scene (false for templates and detached copies).</summary>
    internal bool InScene;

    /// <summary>Out of play until the world respawns it (see <see cref="World.Park(GameObject)"/>).</summary>
    public bool Parked { get; internal set; }

    /// <summary>To be parked at the end of the frame, at the turn a destroy asked now would have.</summary>
    public bool ParkPending { get; internal set; }

    /// <summary>Creates an object in the current world's scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current ?? throw new InvalidOperationException("no current world"), template: false) { }

    internal GameObject(string name, World world, bool template, bool register = true)
    {
        Name = name;
        World = world;
        IsTemplate = template;
        Transform = new Transform { GameObject = this };
        Components.Add(Transform);
        if (register && !template) world.RegisterObject(this);
    }

    /// <summary>Creates a template object: outside the scene until copied with Instantiate.</summary>
    public static GameObject CreateTemplate(string name, World? world = null) =>
        new(name, world ?? World.Current ?? throw new InvalidOperationException("no current world"), template: true);

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (_tag == value) return;
            if (InScene) World.Tags.Move(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (_layer == value) return;
            _layer = value;
            foreach (var c in Components) if (c is BoxCollider2D box) box.LayerNow = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Works the flag out again for this object and everything under it (after its own flag or its parent changed).</summary>
    internal void RefreshActive()
    {
        var p = Transform.Parent;
        _activeInHierarchy = _activeSelf && (p == null || p.GameObject._activeInHierarchy);
        foreach (var child in Transform.ChildList) child.GameObject.RefreshActive();
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        if (!InScene || IsDestroyed) { _activeSelf = value; RefreshActive(); return; }
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        if (!parentActive) { _activeSelf = value; RefreshActive(); return; }
        if (value)
        {
            _activeSelf = true;
            RefreshActive();
            World.ActivateTree(this);
        }
        else
        {
            // Switching off is heard while still active, as before the flag turns.
            World.DeactivateTree(this);
            _activeSelf = false;
            RefreshActive();
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not an addable component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed '{Name}'");
        c.GameObject = this;
        Components.Add(c);
        ComponentsChanged();
        if (InScene) World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public IReadOnlyList<Component> AllComponents => Components;

    /// <summary>Depth-first, self first; includes inactive children.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list;

        static void Collect(GameObject g, List<T> into)
        {
            foreach (var c in g.Components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in g.Transform.Children) Collect(child.GameObject, into);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the named method on every live component of this object that has one, at once.
    /// A method taking one parameter receives <paramref name="arg"/>; a parameterless one is called without it.
    /// </summary>
    public void SendMessage(string method, object? arg = null) => Messaging.Send(this, method, arg);

    /// <summary>The method <see cref="SendMessage"/> calls on a component of this type for the message, or null.</summary>
    public static System.Reflection.MethodInfo? MessageReceiver(Type componentType, string method) =>
        Messaging.Find(componentType, method)?.Method;

    public override string ToString() => $"GameObject({Name})";
}
