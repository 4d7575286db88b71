using System.Collections;
using System.Reflection;

namespace Rickshaw.Platform;

/// <summary>
/// The running world: objects, lifecycle, clocks, scheduled calls, routines and scenes. One engine runs at a
/// time on a thread (<see cref="Current"/>: the last one created or stepped there); the static facades (<see cref="Time"/>, <see cref="Prefs"/>, <see cref="Scenes"/>,
/// <see cref="Log"/>, <see cref="Rand"/>, <see cref="Input"/>) read it. A host creates it and calls
/// <see cref="Frame"/> once per frame with the real frame time.
/// </summary>
public sealed partial class Engine : IDisposable
{
    // One per thread, so hosts on different threads (parallel tests) never see each other's world.
    [ThreadStatic] private static Engine? t_current;

    /// <summary>The engine the static facades use on this thread: the last one created or stepped here.</summary>
    public static Engine? Current { get => t_current; private set => t_current = value; }

    private bool _disposed;
    /// <summary>The engine has been shut down (its objects are gone with it).</summary>
    internal bool IsDisposed => _disposed;

    internal static Engine Require() => Current ?? throw new InvalidOperationException("no engine is running");

    private readonly List<GameObject> _objects = new();
    private readonly HookList _updates = new();
    private readonly HookList _fixedUpdates = new();
    private readonly HookList _lateUpdates = new();
    private readonly List<Behaviour> _pendingStart = new();
    private List<EngineObject> _destroyQueue = new(16), _destroyBatch = new(16);
    private bool _tearingDown;
    private readonly List<IEngineModule> _modules = new();
    private bool _needsCompaction;
    private int _deferDepth;
    private readonly List<GameObject> _deferred = new();
    // Scratch lists for activation changes, reused so a SetActive allocates nothing; a stack because
    // OnEnable may activate more objects while a list is in use.
    private readonly Stack<List<GameObject>> _objectLists = new();
    private readonly Stack<List<Behaviour>> _behaviourLists = new();
    private readonly Stack<List<Transform>> _transformLists = new();
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly ComponentIndex _index = new();

    private static List<T> Rent<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>();

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    public EngineOptions Options { get; }
    public TimeState Time { get; } = new();
    public DiagnosticLog Log { get; }
    public IPreferenceStore Prefs { get; }
    public RandomSource Random { get; }
    public DeviceProfile Device { get; }
    public QualitySettings Quality { get; } = new();
    /// <summary>The player's display and sound settings (the window program loads, applies and saves them).</summary>
    public PlayerSettings PlayerSettings { get; } = new();
    public ApplicationState App { get; }
    public InputState Input { get; } = new();
    public SceneRegistry SceneRegistry { get; }
    public RenderSettings RenderSettings { get; private set; } = new();

    /// <summary>Exceptions caught in components since the engine started.</summary>
    public int ExceptionCount { get; private set; }

    public Engine(EngineOptions options)
    {
        Options = options;
        Log = options.Log ?? new DiagnosticLog();
        Log.FrameSource = () => Time.frameCount;
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Random = new RandomSource(options.Seed);
        var device = options.Device ?? DeviceProfile.Default;
        Device = options.Offline ? device with { internetReachability = NetworkReachability.NotReachable } : device;
        App = new ApplicationState(Log, options.UrlOpener);
        SceneRegistry = options.Scenes ?? new SceneRegistry();
        Time.fixedDeltaTime = 0.02f;
        // Another engine on this thread stays as it is (its owner disposes it); this one takes over the facades.
        Current = this;
    }

    /// <summary>Shuts the modules down and saves the preference store, once.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var previous = Current;
        Current = this;
        try
        {
            foreach (var m in _modules) m.Shutdown();
            Prefs.Save();
        }
        finally
        {
            Current = ReferenceEquals(previous, this) ? null : previous;
        }
    }

    // ---------------------------------------------------------------- modules

    /// <summary>The module of type <typeparamref name="T"/>, created on first use (physics, navigation, audio...).</summary>
    public T GetModule<T>() where T : class, IEngineModule, new()
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        var created = new T();
        _modules.Add(created);
        created.Attach(this);
        return created;
    }

    public T? FindModule<T>() where T : class, IEngineModule
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Number of frames run.</summary>
    public long FrameCount => Time.frameCount;

    /// <summary>Counts what each part of a frame allocates while set (a diagnostic: see <see cref="AllocationProbe"/>).</summary>
    public AllocationProbe? Probe { get; set; }

    /// <summary>Set by the desktop program: called at step 7 of every frame, before deferred destroys.</summary>
    public Action? Render { get; set; }

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public void Frame(double realDeltaTime)
    {
        if (realDeltaTime < 0) realDeltaTime = 0;
        // A frame always runs against its own engine, whichever was made last.
        Current = this;
        var frameStart = Probe?.Begin() ?? -1;
        Time.BeginFrame(realDeltaTime);

        // 1. scene changes asked for last frame
        var t = Probe?.Begin() ?? -1;
        ApplyPendingLoad();
        Probe?.End(t, typeof(Engine), "scene load");

        // 2. Start
        RunStarts();

        // 3. physics steps
        RunPhysicsSteps();

        // 4. Update
        RunHook<UpdateHook>(_updates);

        // 5. scheduled calls and routines
        RunTimers();
        foreach (var m in _modules)
        {
            t = Probe?.Begin() ?? -1;
            m.AfterTimers();
            Probe?.End(t, m.GetType(), "AfterTimers");
        }

        // 6. LateUpdate
        RunHook<LateHook>(_lateUpdates);
        foreach (var m in _modules)
        {
            t = Probe?.Begin() ?? -1;
            m.AfterLateUpdate();
            Probe?.End(t, m.GetType(), "AfterLateUpdate");
        }

        // 7. rendering, then deferred destroys
        t = Probe?.Begin() ?? -1;
        try { Render?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "render"); }
        Probe?.End(t, typeof(Engine), "render");
        t = Probe?.Begin() ?? -1;
        ProcessDestroys();
        if (_needsCompaction) Compact();
        Probe?.End(t, typeof(Engine), "destroys");
        t = Probe?.Begin() ?? -1;
        Input.EndFrame();
        Time.EndFrame();
        Prefs.Tick(Time.realtimeSinceStartupPrecise);
        Probe?.End(t, typeof(Engine), "frame end");
        Probe?.EndFrame(frameStart);
    }

    private void RunStarts()
    {
        // Components enabled during a Start get theirs in the same step, after the current ones.
        var guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = _startBatch;
            batch.AddRange(_pendingStart);
            _pendingStart.Clear();
            batch.Sort(s_byId);
            foreach (var b in batch)
            {
                if (b.Started || !b.Running || b.DestroyRequested) continue;
                b.Started = true;
                var t = Probe?.Begin() ?? -1;
                try { b.Start(); }
                catch (Exception e) { ReportException(b, "Start", e); }
                Probe?.End(t, b.GetType(), "Start");
            }
            batch.Clear();
        }
    }

    private static readonly Comparison<Behaviour> s_byId = static (a, b) => a.Id.CompareTo(b.Id);

    private void RunPhysicsSteps()
    {
        var dt = Time.fixedDeltaTime;
        if (dt <= 0f || Time.timeScale <= 0f) return;
        Time.FixedAccumulator += Time.deltaTimePrecise;
        var steps = 0;
        while (Time.FixedAccumulator + 1e-9 >= dt && steps < Time.MaxPhysicsStepsPerFrame)
        {
            Time.FixedAccumulator -= dt;
            steps++;
            Time.InFixedStep = true;
            Time.fixedTimePrecise += dt;
            try
            {
                RunHook<FixedHook>(_fixedUpdates);
                foreach (var m in _modules)
                {
                    var t = Probe?.Begin() ?? -1;
                    m.PhysicsStep(dt);
                    Probe?.End(t, m.GetType(), "PhysicsStep");
                }
            }
            finally { Time.InFixedStep = false; }
            Time.PhysicsStepCount++;
            ResumeRoutines(RoutineWake.PhysicsStep);
        }
        // Drop what a slow frame could not catch up, as the frame time cap does.
        if (steps >= Time.MaxPhysicsStepsPerFrame && Time.FixedAccumulator > dt) Time.FixedAccumulator = 0;
    }

    private interface IHook { static abstract void Call(Behaviour b); static abstract string Name { get; } }
    private struct UpdateHook : IHook { public static void Call(Behaviour b) => b.Update(); public static string Name => "Update"; }
    private struct FixedHook : IHook { public static void Call(Behaviour b) => b.FixedUpdate(); public static string Name => "FixedUpdate"; }
    private struct LateHook : IHook { public static void Call(Behaviour b) => b.LateUpdate(); public static string Name => "LateUpdate"; }

    // One pass over a hook list; an exception is reported and the pass goes on with the next component.
    private void RunHook<THook>(HookList list) where THook : struct, IHook
    {
        // Components added during the pass wait for the next one.
        var items = list.Items;
        var live = list.Live;
        var n = Math.Min(list.Count, Math.Min(items.Length, live.Length));
        var i = 0;
        while (i < n)
        {
            try
            {
                if (Probe != null) RunRangeProbed<THook>(items, live, ref i, n, Probe);
                else RunRange<THook>(items, live, ref i, n);
            }
            catch (Exception e)
            {
                ReportException(items[i]!, THook.Name, e);
                i++;
            }
        }
    }

    // Kept apart from the try block so the loop stays in registers.
    private static void RunRange<THook>(Behaviour?[] items, bool[] live, ref int index, int n) where THook : struct, IHook
    {
        for (var i = index; i < n; i++)
        {
            if (!live[i]) continue;
            index = i;
            THook.Call(items[i]!);
        }
        index = n;
    }

    private static void RunRangeProbed<THook>(Behaviour?[] items, bool[] live, ref int index, int n, AllocationProbe probe) where THook : struct, IHook
    {
        for (var i = index; i < n; i++)
        {
            if (!live[i]) continue;
            index = i;
            var b = items[i]!;
            var level = probe.Begin();
            THook.Call(b);
            probe.End(level, b.GetType(), THook.Name);
        }
        index = n;
    }

    /// <summary>Logs an exception thrown by a component, naming it and its object, and counts it.</summary>
    internal void ReportException(Component c, string hook, Exception e)
    {
        ExceptionCount++;
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        var objName = c.ObjectName ?? "?";
        Log.Exception(e, $"{c.GetType().Name} on '{objName}' in {hook}");
    }

    // ---------------------------------------------------------------- objects

    internal void Register(GameObject go)
    {
        go.Registered = true;
        _objects.Add(go);
    }

    /// <summary>Every live object, active or not, in creation order (for tools and the renderer).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Defers Awake and OnEnable of objects created inside the scope until it ends.</summary>
    public IDisposable DeferActivation() => new DeferScope(this);

    private sealed class DeferScope : IDisposable
    {
        private Engine? _engine;
        public DeferScope(Engine e) { _engine = e; e._deferDepth++; }
        public void Dispose()
        {
            var e = _engine;
            if (e is null) return;
            _engine = null;
            if (--e._deferDepth == 0) e.FlushDeferred();
        }
    }

    private void FlushDeferred()
    {
        var list = _deferred.ToArray();
        _deferred.Clear();
        var awake = new List<Behaviour>();
        foreach (var go in list)
            if (go.activeInHierarchy) CollectWaking(go, awake, false);
        RunAwakeThenEnable(awake);
    }

    /// <summary>An object became active in the hierarchy at creation.</summary>
    internal void Activate(GameObject go)
    {
        if (_deferDepth > 0) { _deferred.Add(go); return; }
        var list = Rent(_behaviourLists);
        try
        {
            CollectWaking(go, list, false);
            RunAwakeThenEnable(list);
        }
        finally { Return(_behaviourLists, list); }
    }

    internal void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.Hooks = HookCache.For(b.GetType());
        MessageDispatch.Prepare(b.GetType());
        _index.Prepare(b.GetType());
        MessageDispatch.PrepareEvents(b);
        if ((b.Hooks & HookMask.Update) != 0) b.UpdateSlot = _updates.Add(b);
        if ((b.Hooks & HookMask.FixedUpdate) != 0) b.FixedSlot = _fixedUpdates.Add(b);
        if ((b.Hooks & HookMask.LateUpdate) != 0) b.LateSlot = _lateUpdates.Add(b);
        var go = b.gameObject;
        if (!go.activeInHierarchy) return;
        if (_deferDepth > 0)
        {
            if (!_deferred.Contains(go)) _deferred.Add(go);
            return;
        }
        var list = Rent(_behaviourLists);
        try
        {
            list.Add(b);
            RunAwakeThenEnable(list);
        }
        finally { Return(_behaviourLists, list); }
    }

    // Collects behaviours of go (and its active descendants when recursing) that should wake or enable.
    private static void CollectWaking(GameObject go, List<Behaviour> into, bool recurse)
    {
        go.Awoken = true;
        foreach (var c in go.Components)
            if (c is Behaviour b && !b.DestroyRequested) into.Add(b);
        if (!recurse) return;
        foreach (var child in go.transform.Children)
            if (child.gameObject.ActiveInHierarchyCached && !child.gameObject.DestroyRequested)
                CollectWaking(child.gameObject, into, true);
    }

    private void RunAwakeThenEnable(List<Behaviour> list)
    {
        foreach (var b in list)
        {
            if (b.AwakeDone || b.DestroyRequested || !b.gameObject.activeInHierarchy) continue;
            b.AwakeDone = true;
            try { b.Awake(); }
            catch (Exception e) { ReportException(b, "Awake", e); }
        }
        foreach (var b in list) RefreshRunning(b);
    }

    /// <summary>Recomputes whether a behaviour runs and calls OnEnable/OnDisable on a change.</summary>
    internal void RefreshRunning(Behaviour b)
    {
        if (b.DestroyRequested) return;
        var go = b.gameObject;
        var should = b.EnabledField && go.activeInHierarchy;
        if (should && !b.AwakeDone)
        {
            // Enabling a component whose object is active but which never woke (added while deferred).
            if (_deferDepth > 0) return;
            b.AwakeDone = true;
            try { b.Awake(); }
            catch (Exception e) { ReportException(b, "Awake", e); }
            if (b.DestroyRequested || !b.EnabledField || !go.activeInHierarchy) return;
        }
        if (should == b.Running) return;
        b.Running = should;
        SyncLive(b);
        if (should)
        {
            if (!b.Started) _pendingStart.Add(b);
            try { b.OnEnable(); }
            catch (Exception e) { ReportException(b, "OnEnable", e); }
        }
        else
        {
            try { b.OnDisable(); }
            catch (Exception e) { ReportException(b, "OnDisable", e); }
        }
    }

    /// <summary>Recomputes the active-in-hierarchy state below <paramref name="root"/> after SetActive or a re-parent.</summary>
    internal void RefreshHierarchy(GameObject root)
    {
        var changedOn = Rent(_objectLists);
        var changedOff = Rent(_objectLists);
        var list = Rent(_behaviourLists);
        try
        {
            Recompute(root, changedOn, changedOff);
            foreach (var go in changedOff)
            {
                StopRoutinesOf(go);
                foreach (var c in go.Components)
                    if (c is Behaviour b) RefreshRunning(b);
            }
            if (changedOn.Count == 0) return;
            if (_deferDepth > 0)
            {
                foreach (var go in changedOn) if (!_deferred.Contains(go)) _deferred.Add(go);
                return;
            }
            foreach (var go in changedOn) CollectWaking(go, list, false);
            RunAwakeThenEnable(list);
        }
        finally
        {
            Return(_objectLists, changedOn);
            Return(_objectLists, changedOff);
            Return(_behaviourLists, list);
        }
    }

    private static void Recompute(GameObject go, List<GameObject> on, List<GameObject> off)
    {
        if (go.DestroyRequested) return;
        var now = go.ComputeActiveInHierarchy();
        if (now != go.ActiveInHierarchyCached)
        {
            go.ActiveInHierarchyCached = now;
            (now ? on : off).Add(go);
        }
        foreach (var child in go.transform.Children) Recompute(child.gameObject, on, off);
    }

    // ---------------------------------------------------------------- destroy

    internal void RequestDestroy(EngineObject target)
    {
        if (target is Transform t) target = t.gameObject;
        MarkDestroyed(target);
        _destroyQueue.Add(target);
    }

    private void MarkDestroyed(EngineObject target)
    {
        target.DestroyRequested = true;
        if (target is GameObject go)
        {
            foreach (var c in go.Components) MarkDestroyedComponent(c);
            foreach (var child in go.transform.Children) MarkDestroyed(child.gameObject);
        }
        else if (target is Component c) MarkDestroyedComponent(c);
    }

    private void MarkDestroyedComponent(Component c)
    {
        c.DestroyRequested = true;
        if (c is Behaviour b && b.Running)
        {
            // OnDisable still comes at teardown; the behaviour stops running at once.
            b.Running = false;
            b.WasRunningAtDestroy = true;
            SyncLive(b);
        }
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        var call = _scheduledPool.Count > 0 ? _scheduledPool.Pop() : new ScheduledCall();
        call.Set(null, "Destroy", () => { if (target.IsAlive) RequestDestroy(target); }, Time.timePrecise + MathX.Exact(delay), -1, _scheduleSeq++);
        _scheduled.Add(call);
    }

    private void ProcessDestroys()
    {
        // A teardown that gets here again leaves the rest to the round under way.
        if (_tearingDown) return;
        _tearingDown = true;
        try
        {
            var guard = 0;
            while (_destroyQueue.Count > 0 && guard++ < 16)
            {
                // Destroys asked for while tearing down wait for the next round, in the other list.
                (_destroyQueue, _destroyBatch) = (_destroyBatch, _destroyQueue);
                foreach (var target in _destroyBatch) TearDown(target);
                _destroyBatch.Clear();
            }
        }
        finally { _tearingDown = false; }
    }

    private void TearDown(EngineObject target)
    {
        switch (target)
        {
            case GameObject go:
                if (!go.Registered) return;
                TearDownObject(go);
                go.transform.DetachFromParent();
                break;
            case Component c when c.gameObjectField is var owner && !ReferenceEquals(owner, null):
                TearDownComponent(c);
                owner.Components.Remove(c);
                break;
        }
    }

    private void TearDownObject(GameObject go)
    {
        // Copies from pools (a teardown may change either list), so a car or a passenger destroyed mid-drive makes none.
        var children = Rent(_transformLists);
        children.AddRange(go.transform.Children);
        foreach (var child in children) TearDownObject(child.gameObject);
        Return(_transformLists, children);
        var components = Rent(_componentLists);
        components.AddRange(go.Components);
        foreach (var c in components) TearDownComponent(c);
        Return(_componentLists, components);
        go.Registered = false;
        go.ActiveInHierarchyCached = false;
        _objects.Remove(go);
        foreach (var m in _modules) m.ObjectDestroyed(go);
    }

    private void TearDownComponent(Component c)
    {
        c.DestroyRequested = true;
        if (c is not Behaviour b) return;
        CancelInvokes(b, null);
        StopRoutines(b, null);
        if (b.WasRunningAtDestroy || b.Running)
        {
            b.Running = false;
            b.WasRunningAtDestroy = false;
            try { b.OnDisable(); }
            catch (Exception e) { ReportException(b, "OnDisable", e); }
        }
        if (b.AwakeDone)
        {
            try { b.OnDestroy(); }
            catch (Exception e) { ReportException(b, "OnDestroy", e); }
        }
        SyncLive(b);
        if (b.UpdateSlot >= 0) { _updates.Items[b.UpdateSlot] = null; b.UpdateSlot = -1; _needsCompaction = true; }
        if (b.FixedSlot >= 0) { _fixedUpdates.Items[b.FixedSlot] = null; b.FixedSlot = -1; _needsCompaction = true; }
        if (b.LateSlot >= 0) { _lateUpdates.Items[b.LateSlot] = null; b.LateSlot = -1; _needsCompaction = true; }
    }

    private void Compact()
    {
        _needsCompaction = false;
        CompactList(_updates, static (b, i) => b.UpdateSlot = i);
        CompactList(_fixedUpdates, static (b, i) => b.FixedSlot = i);
        CompactList(_lateUpdates, static (b, i) => b.LateSlot = i);
    }

    private static void CompactList(HookList list, Action<Behaviour, int> setSlot)
    {
        var items = list.Items;
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = items[r];
            if (ReferenceEquals(b, null)) continue;
            items[w] = b;
            list.Live[w] = b.Running;
            setSlot(b, w);
            w++;
        }
        Array.Clear(items, w, list.Count - w);
        Array.Clear(list.Live, w, list.Count - w);
        list.Count = w;
    }

    /// <summary>Behaviours with one hook, in creation order; a destroyed one leaves a gap until compaction.</summary>
    private sealed class HookList
    {
        public Behaviour?[] Items = new Behaviour?[64];
        /// <summary>Live[i] mirrors Items[i].Running, kept apart so the pass reads one flat array.</summary>
        public bool[] Live = new bool[64];
        public int Count;

        public int Add(Behaviour b)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Live, Items.Length);
            }
            Items[Count] = b;
            Live[Count] = b.Running;
            return Count++;
        }

        public void SetLive(int slot, bool running)
        {
            if (slot >= 0) Live[slot] = running;
        }
    }

    /// <summary>Keeps the hook lists' live flags equal to the behaviour's running state.</summary>
    private void SyncLive(Behaviour b)
    {
        var r = b.Running;
        _updates.SetLive(b.UpdateSlot, r);
        _fixedUpdates.SetLive(b.FixedSlot, r);
        _lateUpdates.SetLive(b.LateSlot, r);
        _index.Sync(b);
    }

    /// <summary>
    /// The running behaviours of type <typeparamref name="T"/> (enabled, on active objects), in the order their
    /// objects were made; kept by the engine, so the renderer, the interface and the sound walk only these.
    /// </summary>
    public ActiveSet<T> ActiveAndEnabled<T>() where T : Behaviour => _index.Get<T>(_objects);

    // ---------------------------------------------------------------- lookups

    internal GameObject? FindByName(string name)
    {
        // A path such as "Canvas/Panel/Button" walks children by name from a root.
        if (name.Contains('/'))
        {
            var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
            foreach (var go in _objects)
            {
                if (!ReferenceEquals(go.transform.parent, null) || go.name != parts[0] || !go.activeInHierarchy) continue;
                var t = go.transform;
                for (var i = 1; i < parts.Length && t != null; i++) t = t.Find(parts[i]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in _objects)
            if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>The first object with that name whether or not it is active (for tools and tests).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in _objects)
            if (go.name == name && !go.DestroyRequested) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in _objects)
            if (go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (go.tag == tag && go.activeInHierarchy) list.Add(go);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in _objects)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.DestroyRequested && c.EnabledFlag) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.DestroyRequested && c.EnabledFlag) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Every live component of type T, on active or inactive objects (for the renderer and tools).</summary>
    public IEnumerable<T> AllComponents<T>() where T : class
    {
        foreach (var go in _objects)
        {
            if (go.DestroyRequested) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.DestroyRequested) yield return t;
        }
    }

    // ---------------------------------------------------------------- application events

    /// <summary>The window lost or gained focus: OnApplicationFocus and OnApplicationPause of running behaviours.</summary>
    public void SetFocus(bool focused)
    {
        foreach (var go in _objects.ToArray())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.Components.ToArray())
            {
                if (c is not Behaviour b || !b.Running) continue;
                try
                {
                    b.OnApplicationFocus(focused);
                    b.OnApplicationPause(!focused);
                }
                catch (Exception e) { ReportException(b, "OnApplicationFocus", e); }
            }
        }
    }

    /// <summary>Calls an operation of a behaviour, reporting its exception the way hooks do.</summary>
    internal void Guard(Component c, string what, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException(c, what, e); }
    }
}

/// <summary>An engine subsystem (physics, navigation, animation, audio) stepped by the frame loop.</summary>
public interface IEngineModule
{
    void Attach(Engine engine) { }
    /// <summary>Once per physics step, after every FixedUpdate.</summary>
    void PhysicsStep(float dt) { }
    /// <summary>Once per frame after scheduled calls and routines.</summary>
    void AfterTimers() { }
    /// <summary>Once per frame after LateUpdate.</summary>
    void AfterLateUpdate() { }
    void ObjectDestroyed(GameObject go) { }
    /// <summary>The old scene's objects are gone; the new one is about to be built.</summary>
    void SceneUnloaded() { }
    void Shutdown() { }
}

internal static class HookCache
{
    private static readonly Dictionary<Type, HookMask> s_cache = new();

    internal static HookMask For(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            if (Overrides(t, nameof(Behaviour.Update))) m |= HookMask.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) m |= HookMask.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) m |= HookMask.LateUpdate;
            s_cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return mi is not null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour);
    }
}
