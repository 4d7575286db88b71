using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

/// <summary>
/// The lanes of a town plan for the traffic system: every road gives its lanes each way (traffic keeps right;
/// lanes between the junction trims), every node joins them. At a node of three roads or more the lanes end
/// at a stop line and cross one approach at a time; at a bend they join freely; a dead end turns round. On a
/// road of four lanes or more a car turns right from the kerb lane and left from the inner one.
/// </summary>
public static class TownTraffic
{
    /// <summary>Where each stop line stands: the lane's end, the way the lane runs there, and the lane.</summary>
    public readonly record struct StopLine(Vector3 position, Vector3 direction, int lane);

    public static TrafficNetwork Network(TownPlan plan, out List<StopLine> stopLines)
    {
        var net = new TrafficNetwork();
        stopLines = new List<StopLine>();
        var nodes = plan.nodes.Count;
        var junction = new int[nodes];
        for (var n = 0; n < nodes; n++)
            junction[n] = plan.RoadsAt(n).Count >= 3 ? net.AddJunction(Geo.At(plan.nodes[n].position), plan.JunctionRadius(n)) : -1;

        // Lanes into and out of each node, kerb lane first.
        var into = new List<(int road, int[] lanes)>[nodes];
        var outOf = new List<(int road, int[] lanes)>[nodes];
        for (var n = 0; n < nodes; n++) { into[n] = new(); outOf[n] = new(); }
        foreach (var r in plan.roads)
        {
            if (r.lanes < 2) continue;
            var per = r.lanes / 2;
            var speed = Speed(r);
            foreach (var forward in new[] { true, false })
            {
                var ids = new int[per];
                for (var q = 0; q < per; q++)
                {
                    var k = forward ? r.lanes - 1 - q : q;
                    var pts = LanePoints(plan, r, r.LaneOffset(k), forward);
                    var end = forward ? r.to : r.from;
                    ids[q] = net.AddLane(pts, speed, junction[end]);
                    if (junction[end] >= 0) stopLines.Add(new StopLine(pts[^1], net.lanes[ids[q]].DirectionAt(float.MaxValue), ids[q]));
                }
                into[forward ? r.to : r.from].Add((r.index, ids));
                outOf[forward ? r.from : r.to].Add((r.index, ids));
            }
        }

        for (var n = 0; n < nodes; n++)
        {
            var j = junction[n];
            foreach (var (road, ins) in into[n])
            {
                var deadEnd = outOf[n].Count == 1 && outOf[n][0].road == road;
                foreach (var (road2, outs) in outOf[n])
                {
                    if (road2 == road && !deadEnd) continue;
                    var a = net.lanes[ins[0]];
                    var b = net.lanes[outs[0]];
                    var d0 = a.DirectionAt(a.length);
                    var d2 = b.DirectionAt(0);
                    var side = d0.Z * d2.X - d0.X * d2.Z;
                    var straight = Vector3.Dot(d0, d2) > 0.7f;
                    for (var q = 0; q < ins.Length; q++)
                    {
                        int q2;
                        if (straight || ins.Length == 1) q2 = Math.Min(q, outs.Length - 1);
                        else if (side > 0) { if (q != 0) continue; q2 = 0; }
                        else { if (q != ins.Length - 1) continue; q2 = outs.Length - 1; }
                        net.Connect(ins[q], outs[q2], j);
                    }
                }
                // A lane the turning rules left without a way on takes every way, from its own side.
                foreach (var lane in ins)
                {
                    if (net.lanes[lane].next.Count > 0) continue;
                    var q = Array.IndexOf(ins, lane);
                    foreach (var (road2, outs) in outOf[n])
                        if (road2 != road || deadEnd) net.Connect(lane, outs[Math.Min(q, outs.Length - 1)], j);
                }
            }
        }
        return net;
    }

    /// <summary>Cruising speed on a road, in m/s: quicker on the wide roads.</summary>
    public static float Speed(Road r) => r.lanes >= 6 ? 20f : r.lanes >= 4 ? 12f : 10f;

    private static Vector3[] LanePoints(TownPlan plan, Road r, float offset, bool forward)
    {
        var s0 = plan.Trim(r.index, true);
        var s1 = r.length - plan.Trim(r.index, false);
        var cuts = r.Cuts(s0, s1);
        if (cuts.Count < 2) cuts = new List<float> { s0, s1 };
        var pts = new List<Vector3>(cuts.Count);
        for (var i = 0; i < cuts.Count; i++)
        {
            var c = forward ? cuts[i] : cuts[cuts.Count - 1 - i];
            var p = Geo.At(r.Beside(c, offset), r.HeightAt(c));
            // Cuts may repeat a distance: no piece of no length.
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 0.01f) pts.Add(p);
        }
        if (pts.Count < 2) pts.Add(pts[0] + Geo.At(r.DirectionAt(s1) * (forward ? 0.5f : -0.5f)));
        return pts.ToArray();
    }
}
