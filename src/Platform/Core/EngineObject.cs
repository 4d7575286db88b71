using System.Diagnostics.CodeAnalysis;

namespace Rickshaw.Platform;

/// <summary>
/// Base of everything that lives in a scene: objects and components.
/// <para>
/// Absence test: a destroyed object compares equal to <c>null</c> from the moment
/// <see cref="Destroy(EngineObject?)"/> is called, even though the actual teardown waits until the end of
/// the frame. Write <c>if (thing == null)</c>, <c>if (thing != null)</c> or <c>if (thing)</c>; do not use
/// <c>is null</c>, <c>?.</c> or <c>??</c> on engine objects, because those bypass the overloaded operators
/// and see a destroyed object as present. The compiler reports those forms (RKS001); code that means the
/// bare reference, as the engine's own bookkeeping does, writes <c>ReferenceEquals(thing, null)</c>.
/// </para>
/// </summary>
public abstract class EngineObject
{
    private static long s_nextId;

    internal long Id = NewId();
    internal static long NewId() => Interlocked.Increment(ref s_nextId);
    internal EngineObject ShallowCopy() => (EngineObject)MemberwiseClone();
    internal bool DestroyRequested;

    /// <summary>The object's name (for a component, its object's name).</summary>
    public virtual string name { get; set; } = "";

    /// <summary>True until destroy has been requested.</summary>
    public bool IsAlive => !DestroyRequested;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aLive = !ReferenceEquals(a, null) && !a.DestroyRequested;
        var bLive = !ReferenceEquals(b, null) && !b.DestroyRequested;
        if (!aLive || !bLive) return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the object exists and has not been destroyed (so the compiler knows it is not null).</summary>
    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => !ReferenceEquals(o, null) && !o.DestroyRequested;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive;

    public override int GetHashCode() => Id.GetHashCode();

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (!target) return;
        Engine.Require().RequestDestroy(target);
    }

    /// <summary>Destroys an object or component after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? target, float delay)
    {
        if (!target) return;
        if (delay <= 0f) { Destroy(target); return; }
        Engine.Require().ScheduleDestroy(target, delay);
    }

    /// <summary>Keeps an object (and its children) alive through scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target is Component c ? c.gameObject : target as GameObject;
        if (go == null) return;
        go.transform.root.gameObject.SurvivesLoads = true;
    }
}
