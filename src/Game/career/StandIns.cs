using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

// Pieces the career components use that belong to other parts of the game: the race rickshaws' boarding
// flags (until the passenger race is built), a look-at helper, object templates and the screen
// projection.

/// <summary>Turns its object toward a target every frame while enabled (camera pivots, waving attendants).</summary>
public class LookAtTarget : Behaviour
{
    public Transform? target;

    public override void LateUpdate()
    {
        if (target) transform.LookAt(target!.position);
    }
}

/// <summary>The race rickshaws' boarding triggers.</summary>
public class sit_in_AI : Behaviour
{
    public static sit_in_AI? instance;
    public bool isReached;
    public override void Awake() => instance = this;
}

public class sit_in_AI2 : Behaviour
{
    public static sit_in_AI2? instance;
    public bool isReached;
    public override void Awake() => instance = this;
}

/// <summary>The passenger race's pickup flag.</summary>
public static class win_lose_checker
{
    public static bool isPicked;
}

/// <summary>A template that builds a fresh copy of an object (the engine has no cloning of authored objects).</summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;
    public string name { get; }

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    /// <summary>Builds a copy under <paramref name="parent"/> at a position and rotation, named after the template.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = _build(parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}

/// <summary>The window's size in pixels and the main camera's projection.</summary>
public static class ScreenView
{
    public static int width = 1280;
    public static int height = 720;

    /// <summary>Screen pixels (x from the left, y from the bottom) and depth along the view of a world point.</summary>
    public static Vector3 WorldToScreenPoint(Camera cam, Vector3 world)
    {
        var t = cam.transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        var aspect = height > 0 ? (float)width / height : 1f;
        var tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        var z = local.Z;
        var div = MathF.Abs(z) < 1e-5f ? 1e-5f : z;
        var nx = local.X / (div * tanHalf * aspect);
        var ny = local.Y / (div * tanHalf);
        return new Vector3((nx * 0.5f + 0.5f) * width, (ny * 0.5f + 0.5f) * height, z);
    }
}
