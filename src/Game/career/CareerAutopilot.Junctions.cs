using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

public partial class CareerAutopilot
{
    /// <summary>Longest wait at a stop line for a junction to clear: a moving rickshaw in it holds the cars at their lines.</summary>
    public float stopLineWait = 5f;

    /// <summary>The junction the rickshaw waits before now (-1: none).</summary>
    public int waitingAtJunction { get; private set; } = -1;

    private TrafficNetwork? _stopNet;
    private bool[] _hasStop = Array.Empty<bool>();
    private int _waitJunction = -1;
    private float _junctionWait;

    /// <summary>
    /// The speed (km/h) a junction ahead allows: while a car crosses it from another way, stop at its edge, as
    /// the cars do at their stop lines; once in it, or after waiting <see cref="stopLineWait"/>, drive on.
    /// </summary>
    private float StopLine(TrafficSystem sys, Vector3 pos, float reach, float shift, float limit, float dt)
    {
        var net = sys.network;
        if (!ReferenceEquals(net, _stopNet)) MarkStopLines(net);
        var waitAt = -1;
        var edge = float.MaxValue;
        for (var j = 0; j < net.junctionCentres.Count; j++)
        {
            if (!_hasStop[j]) continue;
            var centre = net.junctionCentres[j];
            var r = net.junctionRadii[j];
            var d = Flat2(centre - pos);
            if (d < r + 1f || d > reach + r + 8f) continue;
            var along = AlongRoute(pos, centre, r * 0.5f, reach + r, shift);
            if (along < 0f || along - r > edge || !Crossing(sys, j, pos)) continue;
            edge = along - r;
            waitAt = j;
        }
        if (waitAt < 0)
        {
            waitingAtJunction = _waitJunction = -1;
            _junctionWait = 0f;
            return limit;
        }
        if (waitAt != _waitJunction)
        {
            _waitJunction = waitAt;
            _junctionWait = 0f;
        }
        if (_junctionWait >= stopLineWait)
        {
            waitingAtJunction = -1;
            return limit;
        }
        var safe = Safe(0f, edge - 1f);
        if (safe >= limit) return limit;
        waitingAtJunction = waitAt;
        var v = CareerKit.CurrentVehicle();
        if (v && v.speed < 3f) _junctionWait += dt;
        return safe;
    }

    /// <summary>A junction with stop lines lies on the route within <paramref name="reach"/> metres (a queue there waits its turn).</summary>
    private bool StopLineAhead(TrafficSystem sys, Vector3 pos, float reach)
    {
        var net = sys.network;
        if (!ReferenceEquals(net, _stopNet)) MarkStopLines(net);
        for (var j = 0; j < net.junctionCentres.Count; j++)
        {
            if (!_hasStop[j] || Flat2(net.junctionCentres[j] - pos) > reach + net.junctionRadii[j] + 8f) continue;
            if (AlongRoute(pos, net.junctionCentres[j], net.junctionRadii[j], reach + net.junctionRadii[j], 0f) >= 0f) return true;
        }
        return false;
    }

    private void MarkStopLines(TrafficNetwork net)
    {
        _stopNet = net;
        _hasStop = new bool[net.junctionCentres.Count];
        foreach (var l in net.lanes)
            if (l.stopAt >= 0 && l.stopAt < _hasStop.Length) _hasStop[l.stopAt] = true;
    }

    /// <summary>A car crosses junction <paramref name="j"/> now, on a way across the rickshaw's (not one ahead of it on its own way).</summary>
    private static bool Crossing(TrafficSystem sys, int j, Vector3 pos)
    {
        var net = sys.network;
        foreach (var car in sys.cars)
        {
            if (car == null || !car.gameObject.activeInHierarchy || car.givingWay || car.lane < 0 || car.speed < 0.5f) continue;
            if (net.lanes[car.lane].junction != j) continue;
            var ahead = car.transform.position - pos;
            ahead.Y = 0f;
            // Going on the rickshaw's way, away from it: that is the car it follows.
            if (Vector3.Dot(Flat(car.transform.forward), Flat(ahead)) > 0.7f) continue;
            return true;
        }
        return false;
    }
}
