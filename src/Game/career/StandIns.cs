using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

// Pieces the career components use that belong to other parts of the game: the race rickshaws' boarding
// flags (until the passenger race is built), a look-at helper and object templates.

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

