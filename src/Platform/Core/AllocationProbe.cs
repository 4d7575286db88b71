namespace Rickshaw.Platform;

/// <summary>
/// Opt-in bookkeeping of the bytes each part of a frame allocates on the engine's thread: every component hook by
/// type, every routine and scheduled call by name, every module, the render call. Set <see cref="Engine.Probe"/>
/// to one to find what a steady frame still allocates; null (the default) costs one check per pass. A part run
/// inside another (a routine started from an Update) is counted as itself, not twice, and the probe's own
/// bookkeeping is left out.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<(Type, string, string?), long> _bytes = new();
    private readonly long[] _start = new long[64];
    private readonly long[] _inner = new long[64];
    private int _depth;
    private long _overhead;

    /// <summary>Only while true are bytes counted (a caller leaves out warm-up and loading frames).</summary>
    public bool On { get; set; } = true;

    /// <summary>Frames counted while <see cref="On"/>.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes allocated by the counted frames in all.</summary>
    public long Total { get; private set; }

    /// <summary>Opens a part of the frame; give what it returns to <see cref="End"/> when the part is over.</summary>
    public int Begin()
    {
        var d = Math.Min(_depth, _start.Length - 1);
        _depth = d + 1;
        _inner[d] = 0;
        _start[d] = GC.GetAllocatedBytesForCurrentThread();
        return d;
    }

    /// <summary>Closes the part <see cref="Begin"/> opened and charges it with what it allocated (its inner parts apart).</summary>
    public void End(int level, Type type, string what, string? detail = null)
    {
        if (level < 0) return;
        var now = GC.GetAllocatedBytesForCurrentThread();
        var used = now - _start[level];
        _depth = level;
        var own = used - _inner[level];
        if (On && own != 0) Add((type, what, detail), own);
        // What the bookkeeping itself just allocated is nobody's.
        var overhead = GC.GetAllocatedBytesForCurrentThread() - now;
        _overhead += overhead;
        if (level > 0) _inner[level - 1] += used + overhead;
    }

    // The names of scheduled calls and routines for the report: finding one (a delegate's method, a routine's
    // type name, made on first use) is the probe's own cost, not the frame's.
    internal string NameOf(ScheduledCall call)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var name = call.Name;
        LeaveOut(before);
        return name;
    }

    internal string NameOf(Routine routine)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var name = routine.MethodName ?? routine.Body.GetType().Name;
        LeaveOut(before);
        return name;
    }

    private void LeaveOut(long before)
    {
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        if (used == 0) return;
        _overhead += used;
        if (_depth > 0) _inner[_depth - 1] += used;
    }

    internal void EndFrame(int level)
    {
        if (level < 0) return;
        var used = GC.GetAllocatedBytesForCurrentThread() - _start[level] - _overhead;
        var own = used - (_inner[level] - _overhead);
        _depth = level;
        _overhead = 0;
        if (!On) return;
        Frames++;
        Total += used;
        if (own != 0) Add((typeof(Engine), "frame", null), own);
    }

    private void Add((Type, string, string?) key, long bytes)
    {
        _bytes.TryGetValue(key, out var b);
        _bytes[key] = b + bytes;
    }

    /// <summary>Sources that allocated, the largest first ("Engine frame" is what no part claims).</summary>
    public IReadOnlyList<(string Source, long Bytes)> Sources() =>
        _bytes.OrderByDescending(p => p.Value)
            .Select(p => ($"{p.Key.Item1.Name} {p.Key.Item2}{(p.Key.Item3 is null ? "" : " " + p.Key.Item3)}", p.Value)).ToList();

    public void Clear()
    {
        _bytes.Clear();
        Total = 0;
        Frames = 0;
    }
}
