using System.Globalization;
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Stunt;

/// <summary>
/// The stunt park's own glue: the chase view follows the driven rickshaw, the screen shows its speed, and
/// the marker points at the running challenge's next goal, and the minimap follows the rickshaw, turning
/// with it, with the goal's mark on it.
/// </summary>
public sealed class StuntDrive : Behaviour
{
    public Text? speedText;
    public VehicleCamera? rig;
    /// <summary>The on-screen marker (the rickshaws' waypoint component places it over <see cref="goal"/>).</summary>
    public GameObject? marker;
    /// <summary>Stands where the next goal is.</summary>
    public Transform? goal;
    public Transform? miniMapCamera;
    public CameraMovement? miniMapFollow;
    /// <summary>The goal's mark on the minimap, kept inside the map's edge.</summary>
    public Transform? mapGoal;
    private int _shown = -1;

    public override void Start()
    {
        var m = Game.stuntfun.Manager.instance;
        if (m == null || rig == null) return;
        rig!.target = m!.vehicleController;
        rig.ResetView();
    }

    public override void Update()
    {
        var m = Game.stuntfun.Manager.instance;
        if (m == null || m!.vehicleController == null || speedText == null) return;
        var next = m.isComplete || m.isFailed ? null : StuntGoal.Next(m, m.vehicleController!.transform.position);
        if (next is { } at && goal != null) goal!.position = at;
        if (marker != null && marker!.activeSelf != next.HasValue) marker.SetActive(next.HasValue);
        MapGoal(next);
        var kmh = (int)m.vehicleController!.speed;
        if (kmh == _shown) return;
        _shown = kmh;
        speedText!.text = kmh.ToString(CultureInfo.InvariantCulture);
    }

    public override void LateUpdate()
    {
        var m = Game.stuntfun.Manager.instance;
        if (m == null || m!.vehicleController == null || miniMapCamera == null) return;
        var rickshaw = m.vehicleController!.transform;
        if (miniMapFollow != null && miniMapFollow!.player != rickshaw)
        {
            // A new rickshaw (or the first): the map jumps to it rather than sliding across the park.
            miniMapFollow.player = rickshaw;
            miniMapCamera!.position = rickshaw.position + miniMapFollow.offset;
        }
        miniMapCamera!.rotation = MathX.Euler(90f, rickshaw.eulerAngles.Y, 0f);
    }

    private void MapGoal(Vector3? next)
    {
        if (mapGoal == null) return;
        var show = next.HasValue && miniMapCamera != null;
        if (mapGoal!.gameObject.activeSelf != show) mapGoal.gameObject.SetActive(show);
        if (!show) return;
        // Clamped into the square the map shows, measured in the map's turned frame.
        var centre = miniMapCamera!.position;
        var yaw = miniMapCamera.eulerAngles.Y * MathX.Deg2Rad;
        var (sin, cos) = MathF.SinCos(yaw);
        var d = next!.Value - centre;
        var right = d.X * cos - d.Z * sin;
        var up = d.X * sin + d.Z * cos;
        var reach = Stunt.StuntScene.MapSize * 0.88f;
        var over = MathF.Max(MathF.Abs(right), MathF.Abs(up)) / reach;
        if (over > 1f) { right /= over; up /= over; }
        mapGoal.position = new Vector3(centre.X + right * cos + up * sin, next.Value.Y + 3f, centre.Z - right * sin + up * cos);
    }

    /// <summary>The camera button: chase view, then the close view, then back.</summary>
    public static void NextView(VehicleCamera rig) =>
        rig.cameraMode = rig.cameraMode == VehicleCamera.ChaseView ? VehicleCamera.CloseView : VehicleCamera.ChaseView;
}

/// <summary>Shows, on an objective point's offer, the level the challenge would start at.</summary>
public sealed class OfferLevel : Behaviour
{
    public string key = "";
    public Text? text;

    public override void OnEnable()
    {
        if (text == null) return;
        var n = Prefs.GetInt(key);
        text!.text = "LEVEL " + ((n is >= 0 and < 10 ? n : 0) + 1).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Lights a level's fire pits again each time the level starts (a blown one goes out).</summary>
public sealed class Relight : Behaviour
{
    public GameObject[] objects = Array.Empty<GameObject>();

    public override void OnEnable()
    {
        foreach (var o in objects) if (o) o.SetActive(true);
    }
}

/// <summary>On a stack of held props: once one of them is knocked loose, the rest of the stack goes with it.</summary>
public sealed class TumbleTogether : Behaviour
{
    private Rigidbody[] _parts = Array.Empty<Rigidbody>();
    private bool _done;

    public override void Start() => _parts = GetComponentsInChildren<Rigidbody>();

    public override void FixedUpdate()
    {
        if (_done) return;
        var loose = false;
        foreach (var p in _parts) loose |= !p.isKinematic;
        if (!loose) return;
        _done = true;
        foreach (var p in _parts) p.isKinematic = false;
    }
}

/// <summary>Lights the park's fire pits again a while after one has been blown out.</summary>
public sealed class RelightAfter : Behaviour
{
    public GameObject[] pits = Array.Empty<GameObject>();
    public float seconds = 20f;
    private float[] _outFor = Array.Empty<float>();

    public override void Update()
    {
        if (_outFor.Length != pits.Length) _outFor = new float[pits.Length];
        for (var i = 0; i < pits.Length; i++)
        {
            var pit = pits[i];
            if (!pit || pit.activeSelf) { _outFor[i] = 0f; continue; }
            _outFor[i] += Time.deltaTime;
            if (_outFor[i] >= seconds) pit.SetActive(true);
        }
    }
}
