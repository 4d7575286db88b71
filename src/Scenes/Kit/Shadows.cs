using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>Soft blob shadows under vehicles and people: two flat translucent discs, the inner one darker.</summary>
public static class Shadows
{
    private static readonly Material Soft = new(new Color(0f, 0f, 0f, 0.2f), "BlobShadow") { unlit = true };

    /// <summary>A shadow <paramref name="width"/> by <paramref name="length"/> metres under <paramref name="parent"/>, <paramref name="height"/> over its origin.</summary>
    public static GameObject Blob(Transform parent, float width, float length, float height, Vector3 centre = default)
    {
        var go = new GameObject("shadow", parent);
        go.transform.localPosition = centre with { Y = height };
        Disc(go.transform, new Vector3(width, 0.002f, length));
        Disc(go.transform, new Vector3(width * 0.72f, 0.002f, length * 0.72f));
        return go;
    }

    private static void Disc(Transform parent, Vector3 scale)
    {
        var d = new GameObject("disc", parent);
        d.transform.localScale = scale;
        d.AddComponent<MeshRenderer>(r =>
        {
            r.primitive = PrimitiveType.Cylinder;
            r.material = Soft;
            r.castShadows = false;
        });
    }
}
