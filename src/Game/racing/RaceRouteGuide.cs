using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The passenger race's guidance: the route line along the road from the player's rickshaw to its pickup, and
/// once the passengers are aboard on to the finish; the minimap above the rickshaw, turned with it, shown
/// with the driving screen.
/// </summary>
public class RaceRouteGuide : Behaviour
{
    public LineWidget? line;
    public Transform? player;
    /// <summary>The player's way along the road, start to finish.</summary>
    public Vector3[] route = System.Array.Empty<Vector3>();
    /// <summary>Where the way to the pickup ends, and the route point nearest it.</summary>
    public Vector3 pickup;
    public int pickupIndex;
    public Transform? miniMapCamera;
    public CameraMovement? miniMapFollow;

    /// <summary>Height of the line over the road.</summary>
    public const float Lift = 0.15f;

    private int _near = -1;
    private Vector3[] _points = System.Array.Empty<Vector3>();

    public override void Start()
    {
        _points = new Vector3[route.Length + 2];
        if (line != null) line.Reserve(_points.Length);
        if (miniMapFollow != null && player != null)
        {
            miniMapFollow.player = player;
            if (miniMapCamera != null) miniMapCamera.position = player.position + miniMapFollow.offset;
        }
    }

    public override void LateUpdate()
    {
        if (player == null || route.Length == 0) return;
        var p = player.position;
        // Both belong to the drive: hidden before the start and once the race is decided.
        var g = gameplay.instace;
        var show = g != null && g.gamePlayPanel && g.gamePlayPanel.activeInHierarchy;
        if (g != null && g.miniMapCanvas && g.miniMapCanvas.enabled != show) g.miniMapCanvas.enabled = show;
        if (miniMapCamera != null) miniMapCamera.rotation = MathX.Euler(90f, player.eulerAngles.Y, 0f);
        if (line == null) return;
        if (line.enabled != show) line.enabled = show;
        if (!show) return;

        _near = Nearest(p);
        var last = win_lose_checker.isPicked ? route.Length - 1 : Math.Min(pickupIndex, route.Length - 1);
        var n = 0;
        _points[n++] = p;
        for (var i = _near + 1; i <= last; i++) _points[n++] = route[i];
        if (!win_lose_checker.isPicked) _points[n++] = pickup;
        for (var i = 0; i < n; i++) _points[i].Y += Lift;
        line.SetPositions(new ReadOnlySpan<Vector3>(_points, 0, n));
    }

    // The route point nearest the rickshaw, searched near the last one found (the rickshaw moves a few metres a frame).
    private int Nearest(Vector3 p)
    {
        var from = _near < 0 ? 0 : Math.Max(0, _near - 5);
        var to = _near < 0 ? route.Length - 1 : Math.Min(route.Length - 1, _near + 30);
        var best = from;
        var bestD = float.MaxValue;
        for (var i = from; i <= to; i++)
        {
            var d = Vector3.DistanceSquared(route[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
