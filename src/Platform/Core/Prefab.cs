using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>A template that builds a fresh object by code (for objects a scene makes at run time).</summary>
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
