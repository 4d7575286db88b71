/*
 * Builds the town by day or night, places a pickup, a drop-off and a parking point on it, and adds
 * the main camera with the FlyOver component that goes with it.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

/// <summary>A look-check scene: the town with a camera circling over it, low passes over the centre in between.</summary>
public static class TownPreview
{
    public const string SceneName = "townpreview";

    public static BuiltTown Build(bool night = false)
    {
        var town = TownBuilder.Build(Hillwood.Shared(), night ? TownLook.Night : TownLook.Day);
        // TownPoints.Make throws ArgumentException for an unknown place, so the Hillwood plan must
        // have each name as a site or parking bay.
        foreach (var (site, kind) in new[] { ("market", TownPoints.Kind.Pickup), ("hospital", TownPoints.Kind.DropOff), ("home", TownPoints.Kind.Parking) })
            TownPoints.Make(town, site, kind);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c =>
        {
            c.farClipPlane = 900f;
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Engine.Current!.RenderSettings.skyColor;
        });
        cam.AddComponent<FlyOver>();
        return town;
    }
}
