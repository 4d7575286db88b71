namespace Rickshaw.Platform;

/// <summary>An object in a scene: a name, tag, layer, active flag, transform and an ordered list of components.</summary>
public sealed partial class GameObject : EngineObject
{
    internal readonly List<Component> Components = new(4);
    internal bool ActiveSelf = true;
    internal bool ActiveInHierarchyCached;
    internal bool Awoken;
    internal bool SurvivesLoads;
    internal bool Registered;
    internal Engine? Owner;
    private string _name;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    public override string name { get => _name; set => _name = value ?? ""; }

    /// <summary>Creates an active object in the running engine's current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object under <paramref name="parent"/> (or at the root when null).</summary>
    public GameObject(string name, Transform? parent, bool active = true)
    {
        _name = name ?? "";
        ActiveSelf = active;
        transform = new Transform(this);
        Components.Add(transform);
        var engine = Engine.Require();
        Owner = engine;
        engine.Register(this);
        if (!ReferenceEquals(parent, null)) transform.SetParentSilently(parent);
        ActiveInHierarchyCached = ComputeActiveInHierarchy();
        if (ActiveInHierarchyCached) engine.Activate(this);
    }

    public bool activeSelf => ActiveSelf;
    public bool activeInHierarchy => ActiveInHierarchyCached && !DestroyRequested;

    public bool CompareTag(string t) => tag == t;

    internal bool ComputeActiveInHierarchy()
    {
        if (!ActiveSelf) return false;
        var p = transform.parent;
        return ReferenceEquals(p, null) || p.gameObject.ActiveInHierarchyCached;
    }

    /// <summary>Activates or deactivates the object; hooks of it and its descendants run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        ActiveSelf = value;
        Owner?.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>((Action<T>?)null);

    /// <summary>
    /// Adds a component. <paramref name="init"/> runs before its <c>Awake</c>, the way scene-authored fields
    /// are set before a component wakes.
    /// </summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        init?.Invoke(c);
        Owner?.ComponentAdded(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for types without a parameterless constructor).</summary>
    public T AddExisting<T>(T component) where T : Component
    {
        Attach(component);
        Owner?.ComponentAdded(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (!ReferenceEquals(c.gameObjectField, null)) throw new InvalidOperationException("component already attached");
        c.gameObjectField = this;
        Components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.DestroyRequested) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.DestroyRequested) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First matching component on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (DestroyRequested || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in Components)
            if (c is T t && !c.DestroyRequested) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; !ReferenceEquals(t, null); t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls the public or private parameterless (or one-argument) method of that name on every behaviour of the object.</summary>
    public void SendMessage(string methodName, object? argument = null) => MessageDispatch.Send(this, methodName, argument);

    // Lookups see only objects that are active in the hierarchy.
    public static GameObject? Find(string name) => Engine.Require().FindByName(name);
    public static GameObject? FindWithTag(string tag) => Engine.Require().FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Require().FindAllByTag(tag);
    public static T? FindObjectOfType<T>() where T : class => Engine.Require().FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => Engine.Require().FindObjectsOfType<T>();
}
