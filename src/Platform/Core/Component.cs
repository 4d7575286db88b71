using System.Collections;

namespace Rickshaw.Platform;

/// <summary>Something attached to an object. Plain components have no hooks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? gameObjectField;

    // The engine's own bookkeeping looks at the attachment by reference: a component stays attached to a
    // destroyed object until the end of the frame.
    public GameObject gameObject =>
        ReferenceEquals(gameObjectField, null) ? throw new InvalidOperationException("component is not attached") : gameObjectField;
    internal Engine? OwnerEngine => ReferenceEquals(gameObjectField, null) ? null : gameObjectField.Owner;
    internal string? ObjectName => ReferenceEquals(gameObjectField, null) ? null : gameObjectField.name;
    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T? c) where T : class => gameObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string methodName, object? argument = null) => gameObject.SendMessage(methodName, argument);

    /// <summary>For components that can be switched off; plain components are always on.</summary>
    internal virtual bool EnabledFlag => true;
}

/// <summary>
/// A component with an enabled flag and lifecycle hooks. Override only the hooks you need: the engine calls
/// the per-frame hooks only on types that override them.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool EnabledField = true;
    internal bool Running;
    internal bool Started;
    internal bool AwakeDone;
    internal bool WasRunningAtDestroy;
    /// <summary>In the engine's sets of running behaviours (see <see cref="ActiveSet{T}"/>).</summary>
    internal bool Indexed;
    internal HookMask Hooks;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;

    public bool enabled
    {
        get => EnabledField;
        set
        {
            if (EnabledField == value) return;
            EnabledField = value;
            OwnerEngine?.RefreshRunning(this);
        }
    }

    internal override bool EnabledFlag => EnabledField;

    // A copy made by Instantiate starts unwoken, as a new component does.
    internal void ResetForCopy()
    {
        Running = Started = AwakeDone = WasRunningAtDestroy = Indexed = false;
        UpdateSlot = FixedSlot = LateSlot = -1;
        // A copy binds its own methods, not its original's.
        _bound = null;
        _boundName = null;
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => Running && !DestroyRequested;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }

    // Scheduled calls: scaled time; they go on while the component is disabled or its object inactive.

    /// <summary>Calls the method named <paramref name="methodName"/> on this component after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Require().Schedule(this, methodName, Bound(methodName), delay, -1f);

    // The last method bound by name, kept: a component that schedules the same call again and again binds it once.
    private string? _boundName;
    private Action? _bound;

    private Action Bound(string methodName)
    {
        if (_bound is null || !string.Equals(_boundName, methodName, StringComparison.Ordinal))
        {
            _bound = MessageDispatch.Bind(this, methodName);
            _boundName = methodName;
        }
        return _bound;
    }

    public void Invoke(Action action, float delay) => Engine.Require().Schedule(this, null, action, delay, -1f);

    public void InvokeRepeating(string methodName, float firstDelay, float period) =>
        Engine.Require().Schedule(this, methodName, Bound(methodName), firstDelay, MathF.Max(period, 0f));

    public void InvokeRepeating(Action action, float firstDelay, float period) =>
        Engine.Require().Schedule(this, null, action, firstDelay, MathF.Max(period, 0f));

    public void CancelInvoke() => OwnerEngine?.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => OwnerEngine?.CancelInvokes(this, methodName);
    public bool IsInvoking() => OwnerEngine?.IsInvoking(this, null) ?? false;
    public bool IsInvoking(string methodName) => OwnerEngine?.IsInvoking(this, methodName) ?? false;

    // Routines: run at once up to their first wait; they end when the object is deactivated or destroyed.

    public Routine? StartCoroutine(IEnumerator routine) => Engine.Require().StartRoutine(this, routine, null);

    /// <summary>Starts the parameterless method of that name, which must return an <see cref="IEnumerator"/>.</summary>
    public Routine? StartCoroutine(string methodName)
    {
        var e = MessageDispatch.CallForEnumerator(this, methodName);
        return e is null ? null : Engine.Require().StartRoutine(this, e, methodName);
    }

    public void StopCoroutine(Routine? routine) { if (routine is not null) OwnerEngine?.StopRoutine(routine); }
    public void StopCoroutine(IEnumerator routine) => OwnerEngine?.StopRoutine(this, routine);
    public void StopCoroutine(string methodName) => OwnerEngine?.StopRoutines(this, methodName);
    public void StopAllCoroutines() => OwnerEngine?.StopRoutines(this, null);
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Triggers = 8,
    Collisions = 16,
    AppEvents = 32,
}
