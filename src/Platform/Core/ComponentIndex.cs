namespace Rickshaw.Platform;

/// <summary>
/// The running behaviours of one type (enabled, on an active object, not destroyed), in the order their objects
/// were made. The engine keeps it as components are added, enabled, disabled and destroyed, so a reader walks
/// only these instead of every object each frame. Read it between changes: enabling or destroying one of them
/// while walking the set changes it.
/// </summary>
public sealed class ActiveSet<T> : ActiveSetBase where T : Behaviour
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    internal override Type ItemType => typeof(T);

    internal override void Insert(Behaviour b)
    {
        var t = (T)b;
        var i = _items.Count;
        // Nearly always the newest object: appended.
        while (i > 0 && Before(t, _items[i - 1])) i--;
        if (i == _items.Count) _items.Add(t);
        else _items.Insert(i, t);
    }

    internal override void Remove(Behaviour b)
    {
        var t = (T)b;
        // Binary search on the same order the set is kept in.
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var m = _items[mid];
            if (ReferenceEquals(m, t)) { _items.RemoveAt(mid); return; }
            if (Before(t, m)) hi = mid - 1; else lo = mid + 1;
        }
        _items.Remove(t);
    }

}

/// <summary>What the engine's index needs of a set without knowing its type.</summary>
public abstract class ActiveSetBase
{
    internal abstract Type ItemType { get; }
    internal abstract void Insert(Behaviour b);
    internal abstract void Remove(Behaviour b);

    /// <summary>The order every set is kept in: by object, oldest first, then by component.</summary>
    internal static bool Before(Behaviour a, Behaviour b)
    {
        var ga = a.gameObjectField!.Id;
        var gb = b.gameObjectField!.Id;
        return ga != gb ? ga < gb : a.Id < b.Id;
    }
}

/// <summary>The engine's sets of running behaviours by type, made on first use.</summary>
internal sealed class ComponentIndex
{
    private readonly Dictionary<Type, ActiveSetBase> _sets = new();
    // The sets each concrete type belongs to (a type counts in the sets of its base types too).
    private readonly Dictionary<Type, ActiveSetBase[]> _setsOf = new();

    private readonly List<Type> _typesScratch = new();

    public ActiveSet<T> Get<T>(IReadOnlyList<GameObject> objects) where T : Behaviour
    {
        if (_sets.TryGetValue(typeof(T), out var found)) return (ActiveSet<T>)found;
        var set = new ActiveSet<T>();
        _sets[typeof(T)] = set;
        // The types already known take the new set in, so none has to be looked up again when it next starts running.
        _typesScratch.Clear();
        foreach (var type in _setsOf.Keys)
            if (typeof(T).IsAssignableFrom(type)) _typesScratch.Add(type);
        foreach (var type in _typesScratch) _setsOf[type] = [.. _setsOf[type], set];
        _typesScratch.Clear();
        foreach (var go in objects)
            foreach (var c in go.Components)
                if (c is T b && b.Indexed) set.Insert(b);
        return set;
    }

    /// <summary>Finds the sets of a behaviour's type when it is added, so the first time it runs costs nothing.</summary>
    public void Prepare(Type type) => SetsOf(type);

    private ActiveSetBase[] SetsOf(Type type)
    {
        if (_setsOf.TryGetValue(type, out var sets)) return sets;
        var list = new List<ActiveSetBase>();
        foreach (var s in _sets.Values)
            if (s.ItemType.IsAssignableFrom(type)) list.Add(s);
        _setsOf[type] = sets = list.ToArray();
        return sets;
    }

    /// <summary>Puts a behaviour in or takes it out of its sets when its running state changed.</summary>
    public void Sync(Behaviour b)
    {
        var want = b.Running && !b.DestroyRequested && !ReferenceEquals(b.gameObjectField, null);
        if (want == b.Indexed) return;
        b.Indexed = want;
        foreach (var s in SetsOf(b.GetType()))
        {
            if (want) s.Insert(b);
            else s.Remove(b);
        }
    }
}
