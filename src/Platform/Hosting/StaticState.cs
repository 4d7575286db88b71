using System.Reflection;

namespace Rickshaw.Platform;

/// <summary>
/// Returns the mutable static fields of an assembly to the values they had when first seen, so each host
/// (and each test) starts as a fresh run of the game does.
/// </summary>
public static class StaticState
{
    private static readonly Dictionary<Assembly, List<(FieldInfo Field, object? Value)>> s_snapshots = new();

    /// <summary>
    /// Records the first values now (an assembly does this as it loads, before any of its code runs, so a
    /// test that sets a static before the first host cannot make that value the "first" one).
    /// </summary>
    public static void Snapshot(Assembly assembly)
    {
        lock (s_snapshots)
        {
            if (!s_snapshots.ContainsKey(assembly)) s_snapshots[assembly] = Take(assembly);
        }
    }

    public static void Restore(Assembly assembly)
    {
        List<(FieldInfo, object?)> snap;
        lock (s_snapshots)
        {
            if (!s_snapshots.TryGetValue(assembly, out snap!))
            {
                snap = Take(assembly);
                s_snapshots[assembly] = snap;
                return;
            }
        }
        foreach (var (f, v) in snap) f.SetValue(null, v);
    }

    private static List<(FieldInfo, object?)> Take(Assembly assembly)
    {
        var list = new List<(FieldInfo, object?)>();
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsGenericTypeDefinition) continue;
            var fields = t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (fields.Length == 0) continue;
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            foreach (var f in fields)
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                if (f.Name.Contains("<") && !f.Name.Contains("k__BackingField")) continue; // compiler caches
                list.Add((f, f.GetValue(null)));
            }
        }
        return list;
    }
}
