using System.Collections;
using System.Globalization;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The route line over the navigation surface from the rickshaw to the point enabled last.</summary>
public class GpsHandler : Behaviour
{
    public static GpsHandler? instance;
    public static Transform? From;
    public static Transform? target;

    public LineWidget? lineRenderer;
    public List<Vector3> points = new(32);
    public NavMeshPath? path;
    private Vector3[] _corners = new Vector3[64];

    public override void Awake() => instance = this;

    public override void Start() => path = new NavMeshPath();

    public override void OnEnable()
    {
        target = transform.parent;
        var rickshaw = CareerKit.CurrentRickshaw();
        if (rickshaw && rickshaw!.transform.childCount > 0) From = rickshaw.transform.GetChild(0);
    }

    public override void FixedUpdate() => DrawLine();

    public void DrawLine()
    {
        if (target == null || !target.gameObject || From == null || !From.gameObject) return;
        // The rickshaw is put away during the intro: a line from where it waits would start off the road.
        if (!From.gameObject.activeInHierarchy)
        {
            if (lineRenderer) lineRenderer!.positionCount = 0;
            return;
        }
        path ??= new NavMeshPath();
        NavMesh.CalculatePath(From.position, target.position, NavMesh.AllAreas, path);
        var count = path.cornerCount;
        if (count == 0) return;
        if (_corners.Length < count) _corners = new Vector3[Math.Max(count, _corners.Length * 2)];
        path.GetCornersNonAlloc(_corners);
        points.Clear();
        for (var c = 0; c < count; c++) points.Add(_corners[c]);
        if (!lineRenderer) return;
        lineRenderer!.positionCount = count;
        for (var c = 0; c < count; c++) lineRenderer.SetPosition(c, _corners[c]);
    }
}

/// <summary>A lighter route line: ten times a second, at most 20 points, drawn below the route.</summary>
public class GpsHandlerMain : Behaviour
{
    public static GpsHandlerMain? instance;

    public LineWidget? lineRenderer;
    public Transform? PlayerPoint;
    public Transform? targetPoint;
    public List<Vector3> points = new();
    public NavMeshPath? path;
    private readonly WaitForSeconds wait = new(0.1f);
    private readonly Vector3[] _corners = new Vector3[MaxPoints];

    public const int MaxPoints = 20;

    public override void Awake() => instance = this;

    public override void Start()
    {
        path = new NavMeshPath();
        PlayerPoint = transform;
        StartCoroutine(Loop());
    }

    private IEnumerator Loop()
    {
        yield return wait;
        while (true)
        {
            UpdateLine();
            yield return wait;
        }
    }

    public void SetTargetPoint(Transform newTarget)
    {
        if (newTarget.childCount > 0) lineRenderer = newTarget.GetChild(0).GetComponent<LineWidget>();
        targetPoint = newTarget;
    }

    public void UpdateLine()
    {
        if (!targetPoint || PlayerPoint == null) return;
        path ??= new NavMeshPath();
        NavMesh.CalculatePath(PlayerPoint.position, targetPoint!.position, NavMesh.AllAreas, path);
        if (path.cornerCount == 0) return;
        var n = path.GetCornersNonAlloc(_corners);
        points.Clear();
        for (var c = 0; c < n; c++) points.Add(_corners[c]);
        if (!lineRenderer) return;
        lineRenderer!.positionCount = n;
        for (var c = 0; c < n; c++) lineRenderer.SetPosition(c, points[c] - new Vector3(0, 5, 0));
    }
}

/// <summary>The 3D arrow over the rickshaw that turns toward the current target.</summary>
public class WayPointArrowMy : Behaviour
{
    public static WayPointArrowMy? instance;

    public Transform? waypointArrow;
    public float rotateSpeed = 2f;
    public bool show = true;
    public Transform? target;

    public const string ArrowName = "WaypointArrow";

    public override void Awake() => instance = this;

    public override void Update()
    {
        var found = GameObject.Find(ArrowName);
        if (found) waypointArrow = found!.transform;
        if (waypointArrow == null || !waypointArrow.gameObject) return;
        var tagged = GameObject.FindWithTag("target");
        if (tagged) target = tagged!.transform;
        if (!show)
        {
            waypointArrow.gameObject.SetActive(false);
            return;
        }
        waypointArrow.gameObject.SetActive(true);
        if (target == null || !target.gameObject) return;
        var dir = target.position - waypointArrow.position;
        if (dir.LengthSquared() < 1e-10f) return;
        var look = MathX.LookRotation(dir, Vector3.UnitY);
        var q = Quaternion.Lerp(waypointArrow.rotation, look, Math.Min(Time.deltaTime * rotateSpeed, 1f));
        var heading = MathX.Wrap360(MathX.ToEuler(q).Y);
        waypointArrow.rotation = MathX.Euler(0f, heading, 0f);
    }
}

/// <summary>Looks straight at the current target every frame.</summary>
public class arrowPointer : Behaviour
{
    public override void Update()
    {
        var tagged = GameObject.FindWithTag("target");
        if (tagged) transform.LookAt(tagged!.transform.position, Vector3.UnitY);
    }
}

/// <summary>The on-screen marker over the target, pinned to the edges when it is off screen, with the distance.</summary>
public class MissionWaypoint : Behaviour
{
    public Image? img;
    public Transform? target;
    public Text? meter;
    public Vector3 offset;

    private int _shownMetres = int.MinValue;

    /// <summary>Pixels the top bound keeps free beyond the bottom one (the banner).</summary>
    public const float TopMargin = 200f;

    public override void Update()
    {
        if (GpsHandler.instance == null)
        {
            if (UI_Controller.freeMode || UI_Controller.highwayFreeMode)
            {
                var tagged = GameObject.FindWithTag("target");
                if (tagged) target = tagged!.transform;
            }
        }
        else if (GpsHandler.target != null && GpsHandler.target.gameObject) target = GpsHandler.target;
        if (!img) return;
        // With nothing to point at (a race without a goal, a gap between rides) the marker would sit in a corner.
        var has = target != null && target.gameObject;
        if (has != img!.enabled)
        {
            img.enabled = has;
            if (meter) meter!.gameObject.SetActive(has);
        }
        if (!has) return;
        var cam = Camera.main;
        if (cam == null) return;
        var pos = ScreenPosition(cam!, target!.position);
        img!.transform.position = new Vector3(pos.X, pos.Y, 0f);
        var rect = img.GetComponent<RectTransform>();
        if (rect != null)
        {
            var scale = Screen.height > 0 ? 720f / Screen.height : 1f;
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = pos * scale;
        }
        if (meter)
        {
            var metres = (int)Vector3.Distance(target!.position, transform.position);
            if (metres != _shownMetres || meter!.Chars.IsEmpty)
            {
                _shownMetres = metres;
                meter!.SetNumber(metres - 5, "m");
            }
        }
    }

    /// <summary>Where the marker goes for a target at <paramref name="targetPos"/>, in screen pixels.</summary>
    public Vector2 ScreenPosition(Camera cam, Vector3 targetPos)
    {
        var (w, h) = MarkerPixels();
        var minX = w / 2f;
        var maxX = Screen.width - minX;
        var minY = h / 2f;
        var maxY = Screen.height - (minY + TopMargin);
        var s = Screen.WorldToScreenPoint(cam, targetPos + offset);
        var sx = s.X;
        var sy = s.Y;
        if (Vector3.Dot(targetPos - transform.position, transform.forward) < 0f)
            sx = sx < Screen.width / 2 ? maxX : minX;
        sx = MathF.Max(minX, MathF.Min(sx, maxX));
        sy = MathF.Max(minY, MathF.Min(sy, maxY));
        return new Vector2(sx, sy);
    }

    private (float W, float H) MarkerPixels()
    {
        var rect = img ? img!.GetComponent<RectTransform>() : null;
        if (rect == null) return (0f, 0f);
        var scale = Screen.height / 720f;
        return (rect.sizeDelta.X * scale, rect.sizeDelta.Y * scale);
    }

    public static string MeterText(float distance)
    {
        var shown = (int)distance - 5;
        var i = shown + 5;
        return i >= 0 && i < MeterTexts.Length ? MeterTexts[i] : shown.ToString(CultureInfo.InvariantCulture) + "m";
    }

    // Made once for every distance a town can show, so the marker's countdown allocates nothing while driving.
    private static readonly string[] MeterTexts = Enumerable.Range(-5, 2500).Select(m => m.ToString(CultureInfo.InvariantCulture) + "m").ToArray();
}

/// <summary>A fixed line through authored checkpoints, drawn on the minimap.</summary>
public class drawPath : Behaviour
{
    public LineWidget? lineRenderer;
    public GameObject? lineObject;
    public Material? rendererMaterial;
    public List<Transform> checkpoints = new();

    /// <summary>The minimap camera's layer.</summary>
    public const int MiniMapLayer = 10;

    public override void Start()
    {
        lineObject = new GameObject("path line");
        lineObject.tag = "path";
        lineObject.layer = MiniMapLayer;
        lineRenderer = lineObject.AddComponent<LineWidget>(l =>
        {
            l.startWidth = 4f;
            l.endWidth = 4f;
            l.material = rendererMaterial;
        });
        lineRenderer.positionCount = checkpoints.Count;
        for (var c = 0; c < checkpoints.Count; c++)
            if (checkpoints[c] != null) lineRenderer.SetPosition(c, checkpoints[c].position);
    }
}

/// <summary>The ride odometer: kilometres driven with passengers aboard, sampled every 3 seconds.</summary>
public class distanceCalculator : Behaviour
{
    public static bool start_Calculate;
    public static distanceCalculator? instance;

    public Vector3 lastPosition;
    /// <summary>Kilometres.</summary>
    public float distanceTraveled;

    public override void Start()
    {
        instance = this;
        InvokeRepeating(calculate, 0.1f, 3f);
    }

    public void savePos() => lastPosition = transform.position;

    public void calculate()
    {
        if (!start_Calculate) return;
        distanceTraveled += Vector3.Distance(transform.position, lastPosition) / 1000f;
        lastPosition = transform.position;
    }
}
