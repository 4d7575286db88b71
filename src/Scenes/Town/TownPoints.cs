using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

/// <summary>
/// The shell of a level point at a named site or parking bay: a root turned the way the rickshaw will stand,
/// a trigger volume, the tagged spot where the rickshaw is placed ("pickUp" for pickups and parking, "drop"
/// for drop-offs) and a tall see-through beacon. Levels add their own components to it.
/// </summary>
public static class TownPoints
{
    public enum Kind { Pickup, DropOff, Parking }

    public sealed record Point(GameObject root, GameObject trigger, GameObject spot, GameObject beacon);

    public static readonly Color PickupColor = new(0.2f, 0.9f, 0.35f, 0.35f);
    public static readonly Color DropOffColor = new(1f, 0.35f, 0.2f, 0.35f);
    public static readonly Color ParkingColor = new(0.25f, 0.55f, 1f, 0.35f);

    public static Point Make(BuiltTown town, string place, Kind kind, Transform? parent = null, bool active = true)
    {
        Vector3 at;
        Quaternion rot;
        if (town.sites.TryGetValue(place, out var site))
        {
            at = site.transform.position;
            rot = site.transform.rotation;
        }
        else if (town.parkingBays.TryGetValue(place, out var bay))
        {
            at = new Vector3(bay.transform.position.X, 0, bay.transform.position.Z);
            rot = bay.transform.rotation;
        }
        else throw new ArgumentException($"town {town.plan.name}: no site or parking bay '{place}'");
        return Make(at, rot, place, kind, parent, active);
    }

    /// <summary>
    /// A point at a spot of <paramref name="plan"/> that is not a named site, such as one from
    /// <see cref="TownPlan.SpotNear"/>, standing on the ground there (a climb's road included).
    /// </summary>
    public static Point Make(TownPlan plan, NamedSite spot, Kind kind, Transform? parent = null, bool active = true) =>
        Make(Geo.At(spot.position, plan.HeightAt(spot.position)), MathX.Euler(0, spot.yaw, 0), spot.name, kind, parent, active);

    public static Point Make(Vector3 at, Quaternion rot, string place, Kind kind, Transform? parent, bool active)
    {
        var name = kind switch { Kind.Pickup => "pickPoint", Kind.DropOff => "dropPoint", _ => "parkingPoint" };
        var root = new GameObject($"{name}_{place}", parent, active);
        root.transform.position = at;
        root.transform.rotation = rot;
        var trigger = new GameObject("trigger", root.transform);
        trigger.transform.localPosition = new Vector3(0, 1.5f, 0);
        trigger.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = kind == Kind.Parking ? new Vector3(2.6f, 3f, 4.5f) : new Vector3(5f, 3f, 8f); });
        var spot = new GameObject("spot", root.transform) { tag = kind == Kind.DropOff ? "drop" : "pickUp" };
        spot.transform.localPosition = Vector3.Zero;
        var beacon = new GameObject("beacon", root.transform);
        var tall = kind == Kind.Parking ? 6f : 30f;
        beacon.transform.localPosition = new Vector3(0, tall / 2, 0);
        beacon.transform.localScale = kind == Kind.Parking ? new Vector3(2.4f, tall / 2, 2.4f) : new Vector3(4.5f, tall / 2, 4.5f);
        var color = kind switch { Kind.Pickup => PickupColor, Kind.DropOff => DropOffColor, _ => ParkingColor };
        beacon.AddComponent<MeshRenderer>(r =>
        {
            r.primitive = PrimitiveType.Cylinder;
            r.material = new Material(color, name + "Beacon") { unlit = true, emission = new Color(color.r * 0.3f, color.g * 0.3f, color.b * 0.3f) };
            r.castShadows = false;
        });
        return new Point(root, trigger, spot, beacon);
    }
}
