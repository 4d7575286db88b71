using System.Numerics;
using Rickshaw.Game.stuntfun;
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
    /// <summary>Down a parkour course: fast enough to clear its gaps, with the nitro on the straights.</summary>
    public float parkourKmh = 72f;
    /// <summary>A target this near and well round is reached at a crawl (tighter than circling it), or from further out.</summary>
    public float tightTurnMetres = 14f;
    public float crawlKmh = 9f;
    /// <summary>Real seconds the complete panel stays up before next is pressed.</summary>
    public float panelSeconds = 2f;
    /// <summary>How far ahead on a parkour line the rickshaw aims, in metres.</summary>
    public float lookAhead = 7f;
    /// <summary>How near a red box may pass the line to a yellow one before another yellow is chosen first.</summary>
    public float redClearance = 3.5f;

    public bool handedBack => _handedBack;
    public Vector3? target => _target;

    private bool _handedBack, _started;
    private Vector3? _target;
    private int _lineIndex;
    private float _stuckFor, _reverseFor;
    private int _levelsDone;
    private float _want, _onPanel;
    private bool _nitro;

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
            // A moment on the panel first, so a watcher sees the reward counted: not counted while an ad covers it.
            if (GameObject.Find(AdMediationService.FullScreenName) == null) _onPanel += Time.unscaledDeltaTime;
            if (_onPanel >= panelSeconds && Press("onNext")) { _levelsDone++; HandBack(); }
            return;
        }
        _onPanel = 0f;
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
        _want = m.mode == 1 ? parkourKmh : cruiseKmh;
        _target = Target(m, v);
        if (_target is { } t) Drive(m, v, t);
    }

    private Vector3? Target(stuntfun.Manager m, VehicleController v)
    {
        if (m.mode != 1) return StuntGoal.Next(m, v.transform.position, redClearance);
        var p = m.ActiveParkour();
        var line = p != null ? p!.GetComponent<StuntLine>() : null;
        if (line == null || line!.points.Length == 0) return null;
        var pos = v.transform.position;
        // Take the next point of the line still ahead along the course.
        while (_lineIndex < line.points.Length - 1 && line.points[_lineIndex].Z < pos.Z + 1f) _lineIndex++;
        if (line.SpeedTo(_lineIndex) is > 0f and var slow) _want = slow;
        if (_lineIndex == 0) return line.points[0];
        // Aim a little way ahead on the line itself, so a drift to the side is taken back at once (beams are narrow).
        var a = line.points[_lineIndex - 1];
        var b = line.points[_lineIndex];
        var along = Flat(b - a);
        var length = along.Length();
        if (length < 1e-3f) return b;
        along /= length;
        var at = a + along * Vector3.Dot(Flat(pos - a), along);
        return Vector3.Dot(Flat(b - at), along) < lookAhead ? b : at + along * lookAhead;
    }

    private void Drive(stuntfun.Manager m, VehicleController v, Vector3 target)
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
        // Boxes and checkpoints are points to reach; a parkour line is always just ahead.
        var near = m.mode != 1 && Flat(target - t.position).Length() < tightTurnMetres;
        // Too near and too far round to turn onto: straight on first, to come round from further out.
        v.steerInput = near && abs > 75f ? 0f : MathX.Clamp(angle / 25f, -1f, 1f);
        var want = abs < 20f ? _want : abs < 60f ? MathX.LerpUnclamped(_want, cornerKmh, (abs - 20f) / 40f) : near ? crawlKmh : cornerKmh;
        want = MathF.Min(want, _want);
        v.throttleInput = speed < want ? 1f : 0f;
        v.brakeInput = speed > want + (near ? 3f : 8f) ? 0.6f : 0f;
        v.handbrakeInput = 0f;
        // Past the rickshaw's own top speed only with the nitro, held while the way ahead is straight.
        var nitro = want > Manager.TopSpeed && abs < 10f;
        if (nitro != _nitro)
        {
            _nitro = nitro;
            if (nitro) m.NOS(); else m.NOSEND();
        }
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
        if (m != null && _nitro) m!.NOSEND();
        _nitro = false;
        if (m != null && m!.vehicleController != null) m.vehicleController!.externalController = false;
    }

    private static Vector3 Flat(Vector3 v) => StuntGoal.Flat(v);
}
