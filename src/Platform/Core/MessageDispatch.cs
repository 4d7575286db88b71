using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Rickshaw.Platform;

/// <summary>Calls methods by name, the way scheduled calls, messages and animation events name them.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly record struct Target(MethodInfo Method, int Parameters);

    // Per type, every method a name can reach (the most derived first), read once: a lookup by name then
    // allocates nothing, even the first time a message goes out long after the level started.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Target>> s_tables = new();

    /// <summary>Reads the type's methods now (a component being added), so no message pays for it mid-drive.</summary>
    internal static void Prepare(Type type) => TableFor(type);

    private static Dictionary<string, Target> TableFor(Type type) =>
        s_tables.GetOrAdd(type, static type =>
        {
            var table = new Dictionary<string, Target>(StringComparer.Ordinal);
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.IsGenericMethodDefinition) continue;
                    var n = m.GetParameters().Length;
                    if (n <= 1) table.TryAdd(m.Name, new Target(m, n));
                }
            }
            return table;
        });

    internal static MethodInfo? Find(Type type, string name) => TableFor(type).TryGetValue(name, out var t) ? t.Method : null;

    /// <summary>An action calling the named parameterless method; logs an error at call time when there is none.</summary>
    internal static Action Bind(Behaviour target, string methodName)
    {
        var m = Find(target.GetType(), methodName);
        if (m is null || m.GetParameters().Length != 0)
            return () => Log.Error($"{target.GetType().Name} on '{target.ObjectName}' has no method '{methodName}' to call");
        if (m.ReturnType == typeof(void))
            return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        return () => m.Invoke(target, null);
    }

    internal static IEnumerator? CallForEnumerator(Behaviour target, string methodName)
    {
        var m = Find(target.GetType(), methodName);
        if (m is null || m.GetParameters().Length != 0 || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"{target.GetType().Name} has no routine '{methodName}'");
            return null;
        }
        return (IEnumerator?)m.Invoke(target, null);
    }

    /// <summary>Calls the named method on every behaviour of the object that has it.</summary>
    internal static void Send(GameObject go, string methodName, object? argument)
    {
        var engine = go.Owner;
        // A snapshot (a receiver may add or remove components), from a pool: a message sent every frame
        // (a pooled car told it was moved) allocates nothing when it takes no argument.
        var list = t_lists is { Count: > 0 } pool ? pool.Pop() : new List<Component>();
        list.AddRange(go.Components);
        try
        {
            foreach (var c in list)
            {
                if (c is not Behaviour b || b.DestroyRequested) continue;
                if (!TableFor(b.GetType()).TryGetValue(methodName, out var target)) continue;
                var m = target.Method;
                var call = target.Parameters == 0 && m.ReturnType == typeof(void) ? CallFor(m) : null;
                var t = engine?.Probe?.Begin() ?? -1;
                try
                {
                    if (call is not null) call(b);
                    else m.Invoke(b, target.Parameters == 0 ? null : new[] { argument });
                }
                catch (TargetInvocationException e) when (engine is not null)
                {
                    engine.ReportException(b, methodName, e.InnerException ?? e);
                }
                catch (Exception e) when (engine is not null && call is not null)
                {
                    engine.ReportException(b, methodName, e);
                }
                engine?.Probe?.End(t, b.GetType(), "message", methodName);
            }
        }
        finally
        {
            list.Clear();
            (t_lists ??= new Stack<List<Component>>()).Push(list);
        }
    }

    [ThreadStatic] private static Stack<List<Component>>? t_lists;

    // A message without argument calls its method through a delegate made the first time it is sent: reflection's
    // own invoke allocates on its first calls of each method, again for every new message mid-drive.
    private static readonly ConcurrentDictionary<MethodInfo, Action<Behaviour>> s_calls = new();
    private static readonly MethodInfo s_open = typeof(MessageDispatch).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Makes the calls of a clip's events for the behaviours on its object now, while the scene is built.</summary>
    internal static void PrepareEvents(GameObject go, AnimationClip clip)
    {
        if (clip.Events.Count == 0) return;
        foreach (var c in go.Components)
        {
            if (c is not Behaviour b) continue;
            var table = TableFor(b.GetType());
            foreach (var (_, method) in clip.Events)
                if (table.TryGetValue(method, out var t) && t.Parameters == 0 && t.Method.ReturnType == typeof(void)) CallFor(t.Method);
        }
    }

    /// <summary>A behaviour added: the animations on its object make their events' calls on it.</summary>
    internal static void PrepareEvents(Behaviour added)
    {
        foreach (var c in added.gameObject.Components)
        {
            if (c is LegacyAnimation l) l.PrepareEvents();
            else if (c is Animator a) a.PrepareEvents();
        }
    }

    private static Action<Behaviour> CallFor(MethodInfo m) =>
        s_calls.GetOrAdd(m, static m => (Action<Behaviour>)s_open.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!);

    private static Action<Behaviour> Open<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }
}
