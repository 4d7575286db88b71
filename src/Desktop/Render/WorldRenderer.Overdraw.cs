using System.Runtime.InteropServices;

namespace Rickshaw.Desktop.Render;

// How many fragments the world's meshes wrote in the main view: the benchmarks' measure of overdraw, steady
// whatever the machine's load (the software rasteriser's frame time follows it).

public sealed partial class WorldRenderer
{
    private const uint GlSamplesPassed = 0x8914, GlQueryResult = 0x8866;
    [DllImport("libGL.so.1", EntryPoint = "glGenQueries")] private static extern unsafe void GlGenQueries(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glDeleteQueries")] private static extern unsafe void GlDeleteQueries(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glBeginQuery")] private static extern void GlBeginQuery(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glEndQuery")] private static extern void GlEndQuery(uint target);
    [DllImport("libGL.so.1", EntryPoint = "glGetQueryObjectui64v")] private static extern unsafe void GlGetQueryObject(uint id, uint name, ulong* value);

    private uint _query;

    /// <summary>
    /// When set, each frame counts the fragments of the world's meshes that passed the depth test in the view
    /// filling the window (<see cref="FragmentsWritten"/>). Waits for the frame's drawing: for measuring only.
    /// </summary>
    public bool CountFragments { get; set; }

    /// <summary>Fragments of meshes written in the main view last frame (0 unless <see cref="CountFragments"/>).</summary>
    public long FragmentsWritten { get; private set; }

    private unsafe void BeginCount(bool main)
    {
        if (!CountFragments || !main) return;
        if (_query == 0)
        {
            uint id;
            GlGenQueries(1, &id);
            _query = id;
        }
        GlBeginQuery(GlSamplesPassed, _query);
    }

    private unsafe void EndCount(bool main)
    {
        if (!CountFragments || !main || _query == 0) return;
        GlEndQuery(GlSamplesPassed);
        ulong n;
        GlGetQueryObject(_query, GlQueryResult, &n);
        FragmentsWritten = (long)n;
    }

    private unsafe void DisposeCount()
    {
        if (_query == 0) return;
        var id = _query;
        GlDeleteQueries(1, &id);
        _query = 0;
    }
}
