using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>The look of an endless environment: sky, light and fog, and whether its lamps are lit.</summary>
public sealed record EndlessLook(
    Color Sky, Color AmbientSky, Color AmbientGround, Color Sun, float SunIntensity, Vector3 SunEuler,
    Color Fog, float FogStart, float FogEnd, bool Night = false);

/// <summary>One environment of the endless road: its look and what one patch of road carries.</summary>
public sealed record EndlessEnvironment(string Name, EndlessLook Look, Action<Transform, int> BuildPatch);

/// <summary>
/// The road builder: a ring of pooled patches laid end to end along +Z. A patch the camera has left behind
/// moves to the front, so the road never ends and nothing is created while driving. It builds the
/// environment stored under <see cref="envKey"/> (0 to 3; others give 0).
/// </summary>
public sealed class EndlessRoad : Behaviour
{
    public static EndlessRoad? instance;

    // Set in the scene.
    public EndlessEnvironment[] environments = Array.Empty<EndlessEnvironment>();
    public string envKey = "SelectedEnvIndex";
    public float patchLength = 50f;
    public int patchCount = 8;
    /// <summary>What the road is measured against (the main camera).</summary>
    public Transform? reference;
    public Light? sun;
    /// <summary>Called when a patch moves to the front (coins and props are placed anew).</summary>
    public Action<Transform>? onPatchMoved;

    public int environmentIndex;
    public EndlessEnvironment? environment;
    public readonly List<Transform> patches = new();
    /// <summary>Patches moved to the front since the start.</summary>
    public int recycled;

    public static int EnvironmentFor(int stored, int count) => stored >= 0 && stored < count ? stored : 0;

    public override void Awake()
    {
        instance = this;
        Build();
    }

    /// <summary>Builds the stored environment's patches once (a scene builder may call it before the road wakes).</summary>
    public void Build()
    {
        if (environments.Length == 0 || patches.Count > 0) return;
        environmentIndex = EnvironmentFor(Prefs.GetInt(envKey), environments.Length);
        environment = environments[environmentIndex];
        ApplyLook(environment.Look);
        for (var i = 0; i < patchCount; i++)
        {
            var patch = new GameObject("Patch" + i, transform);
            patch.transform.localPosition = new Vector3(0, 0, i * patchLength);
            environment.BuildPatch(patch.transform, i);
            patches.Add(patch.transform);
        }
    }

    private void ApplyLook(EndlessLook look)
    {
        var engine = Engine.Current;
        if (engine == null) return;
        var rs = engine.RenderSettings;
        rs.skyColor = look.Sky;
        rs.ambientSkyColor = look.AmbientSky;
        rs.ambientGroundColor = look.AmbientGround;
        rs.fog = true;
        rs.fogColor = look.Fog;
        rs.fogStartDistance = look.FogStart;
        rs.fogEndDistance = look.FogEnd;
        if (sun != null)
        {
            sun.color = look.Sun;
            sun.intensity = look.SunIntensity;
            sun.transform.localRotation = MathX.Euler(look.SunEuler);
        }
    }

    public override void Update()
    {
        if (reference == null || patches.Count == 0) return;
        var z = reference.position.Z;
        // Only the last patch can fall behind in one frame at these speeds; the loop covers a long pause.
        for (var guard = 0; guard < patches.Count; guard++)
        {
            var first = patches[0];
            if (z < first.position.Z + patchLength + 15f) break;
            patches.RemoveAt(0);
            first.localPosition += new Vector3(0, 0, patchCount * patchLength);
            patches.Add(first);
            recycled++;
            onPatchMoved?.Invoke(first);
        }
    }
}

/// <summary>
/// The pickup pool: a fixed list of power-ups (and letters) placed one after another on the road ahead,
/// in a random lane. An entry marked <see cref="suspended"/> is not shown again until it is released.
/// </summary>
public sealed class PickupPool : Behaviour
{
    public static PickupPool? instance;

    // Set in the scene.
    public List<GameObject> pooledObjects = new();
    public float[] lanes = { -5.25f, -1.75f, 1.75f, 5.25f };
    /// <summary>Metres between two pickups, and how far ahead of the reference they appear.</summary>
    public float spacing = 70f, ahead = 160f;
    public Transform? reference;
    /// <summary>Entries left out of the rotation (time pickups outside time attack).</summary>
    public bool[] excluded = Array.Empty<bool>();

    public bool[] suspended = Array.Empty<bool>();
    private int _next;
    private float _nextZ = float.NaN;

    public override void Awake()
    {
        instance = this;
        if (suspended.Length != pooledObjects.Count) suspended = new bool[pooledObjects.Count];
        if (excluded.Length != pooledObjects.Count) Array.Resize(ref excluded, pooledObjects.Count);
        foreach (var p in pooledObjects) p.SetActive(false);
    }

    public override void Update()
    {
        if (reference == null || pooledObjects.Count == 0) return;
        var z = reference.position.Z;
        if (float.IsNaN(_nextZ)) _nextZ = z + 60f;
        while (z + ahead >= _nextZ)
        {
            Place(_nextZ);
            _nextZ += spacing;
        }
    }

    private void Place(float z)
    {
        for (var tries = 0; tries < pooledObjects.Count; tries++)
        {
            var i = _next;
            _next = (_next + 1) % pooledObjects.Count;
            if (excluded[i]) continue;
            var go = pooledObjects[i];
            go.transform.position = new Vector3(lanes[Rand.Range(0, lanes.Length)], go.transform.position.Y, z);
            if (!suspended[i]) go.SetActive(true);
            return;
        }
    }

    /// <summary>Hides entry <paramref name="index"/> and keeps it hidden, or lets it come back.</summary>
    public void Suspend(int index, bool hold)
    {
        if (index < 0 || index >= pooledObjects.Count) return;
        suspended[index] = hold;
        pooledObjects[index].SetActive(!hold && pooledObjects[index].activeSelf);
    }
}
