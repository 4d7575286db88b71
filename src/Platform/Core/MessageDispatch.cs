using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Rickshaw.Platform;

/// <summary>Calls methods by name, the way scheduled calls, messages and animation events name them.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    internal static MethodInfo? Find(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                        return m;
            }
            return null;
        });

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
                var m = Find(b.GetType(), methodName);
                if (m is null) continue;
                object?[]? args = ParameterCount(m) == 0 ? null : new[] { argument };
                try { m.Invoke(b, args); }
                catch (TargetInvocationException e) when (engine is not null)
                {
                    engine.ReportException(b, methodName, e.InnerException ?? e);
                }
            }
        }
        finally
        {
            list.Clear();
            (t_lists ??= new Stack<List<Component>>()).Push(list);
        }
    }

    [ThreadStatic] private static Stack<List<Component>>? t_lists;
    private static readonly ConcurrentDictionary<MethodInfo, int> s_parameterCounts = new();

    // GetParameters copies its array on every call.
    private static int ParameterCount(MethodInfo m) => s_parameterCounts.GetOrAdd(m, static x => x.GetParameters().Length);
}
