using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Plays a stunt challenge by itself, for tests and demos: closes the objective popup, drives the rickshaw
/// to each time-trial checkpoint, through the yellow boxes of street X (round the red ones) or down a parkour
/// course's line, retries a failed level, and presses next on the complete panel; then hands the controls
/// back. Buttons are pressed through their click path, by name, like a player's.
/// </summary>
public class StuntAutopilot : Behaviour
{
    public float cruiseKmh = 58f;
    public float cornerKmh = 22f;
    /// <summary>How near a red box may pass the line to a yellow one before another yellow is chosen first.</summary>
    public float redClearance = 3.5f;

    public bool handedBack => _handedBack;
    public Vector3? target => _target;

    private bool _handedBack, _started;
    private Vector3? _target;
    private int _lineIndex;
    private float _stuckFor, _reverseFor;
    private int _levelsDone;

    private static stuntfun.Manager? M => stuntfun.Manager.instance;

    public override void Update()
    {
        if (_handedBack) return;
        var m = M;
        if (m == null) return;
        if (Press("PopPupObjective")) return;
        if (m!.failedPanel && m.failedPanel!.activeInHierarchy && Press("onRetry")) { _lineIndex = 0; return; }
        if (m.completePanel && m.completePanel!.activeInHierarchy)
        {
            if (Press("onNext")) { _levelsDone++; HandBack(); }
            return;
        }
        if (m.mode != 0) _started = true;
        else if (_started || _levelsDone > 0) HandBack();
    }

    public override void FixedUpdate()
    {
        if (_handedBack) return;
        var m = M;
        var v = m != null ? m!.vehicleController : null;
        if (v == null) return;
        if (m!.mode == 0 || !v!.canControl || m.isComplete || m.isFailed || (m.objectivePOPUP && m.objectivePOPUP!.activeInHierarchy))
        {
            _target = null;
            return;
        }
        v.externalController = true;
        _target = Target(m, v);
        if (_target is { } t) Drive(v, t);
    }

    private Vector3? Target(stuntfun.Manager m, VehicleController v)
    {
        switch (m.mode)
        {
            case 3:
            {
                var tt = LevelManagerTimeTrail.instance;
                if (tt == null || tt!.currentCheckPoint >= tt.checkPoints.Length) return null;
                var cp = tt.checkPoints[tt.currentCheckPoint];
                return cp ? cp!.transform.position : null;
            }
            case 2:
                return NextBox(v.transform.position);
            case 1:
            {
                var p = m.ActiveParkour();
                var line = p != null ? p!.GetComponent<StuntLine>() : null;
                if (line == null || line!.points.Length == 0) return null;
                var pos = v.transform.position;
                // Take the next point of the line still ahead along the course.
                while (_lineIndex < line.points.Length - 1 && line.points[_lineIndex].Z < pos.Z + 4f) _lineIndex++;
                return line.points[_lineIndex];
            }
        }
        return null;
    }

    /// <summary>The nearest yellow box whose straight line passes clear of every red one (else simply the nearest).</summary>
    private Vector3? NextBox(Vector3 from)
    {
        var sx = LevelManagerStreetX.instance;
        if (sx == null) return null;
        Vector3? best = null, clear = null;
        var bestD = float.MaxValue;
        var clearD = float.MaxValue;
        foreach (var box in sx!.allHitingObjects)
        {
            if (!box || !box.activeInHierarchy || !box.CompareTag("hitYellow")) continue;
            var at = box.transform.position;
            var d = Flat(at - from).Length();
            if (d < bestD) { bestD = d; best = at; }
            if (d < clearD && PathClear(sx, from, at)) { clearD = d; clear = at; }
        }
        return clear ?? best;
    }

    private bool PathClear(LevelManagerStreetX sx, Vector3 a, Vector3 b)
    {
        foreach (var box in sx.allHitingObjects)
        {
            if (!box || !box.activeInHierarchy || !box.CompareTag("hitRed")) continue;
            if (DistanceToSegment(Flat(box.transform.position), Flat(a), Flat(b)) < redClearance) return false;
        }
        return true;
    }

    private void Drive(VehicleController v, Vector3 target)
    {
        var t = v.transform;
        var local = Vector3.Transform(target - t.position, Quaternion.Inverse(t.rotation));
        var angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        var dt = Time.fixedDeltaTime;
        var speed = v.speed;

        // Stuck against something: back off with the wheel the other way.
        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
            v.throttleInput = 0f;
            v.brakeInput = 1f;
            v.handbrakeInput = 0f;
            v.steerInput = -MathF.Sign(angle);
            return;
        }
        _stuckFor = speed < 2f ? _stuckFor + dt : 0f;
        if (_stuckFor > 2.5f)
        {
            _stuckFor = 0f;
            _reverseFor = 1.5f;
        }

        var abs = MathF.Abs(angle);
        v.steerInput = MathX.Clamp(angle / 25f, -1f, 1f);
        var want = abs < 20f ? cruiseKmh : abs < 60f ? MathX.LerpUnclamped(cruiseKmh, cornerKmh, (abs - 20f) / 40f) : cornerKmh;
        v.throttleInput = speed < want ? 1f : 0f;
        v.brakeInput = speed > want + 8f ? 0.6f : 0f;
        v.handbrakeInput = 0f;
    }

    private bool Press(string name)
    {
        var go = GameObject.Find(name);
        var b = go ? go!.GetComponent<Button>() : null;
        return b != null && b!.IsClickable && b.Click();
    }

    private void HandBack()
    {
        _handedBack = true;
        _target = null;
        var m = M;
        if (m != null && m!.vehicleController != null) m.vehicleController!.externalController = false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len < 1e-6f ? 0f : MathX.Clamp01(Vector3.Dot(p - a, ab) / len);
        return Vector3.Distance(p, a + ab * t);
    }
}
