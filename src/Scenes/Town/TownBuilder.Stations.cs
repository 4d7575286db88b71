using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

// Fuel stations with their forecourt, canopy, pumps and attendants.

public static partial class TownBuilder
{
    // ------------------------------------------------------------------ fuel stations

    /// <summary>
    /// A fuel station. Its first children are what the fuel logic expects by position: 0 and 1 the markers
    /// shown when the tank needs fuel, 2 the trigger volume, 3 the spot where the rickshaw is parked.
    /// </summary>
    private static GameObject BuildStation(FuelStationSite s, Transform parent, Transform canopyLights, Materials m)
    {
        var rot = MathX.Euler(0, s.yaw, 0);
        var st = new GameObject(s.name, parent);
        st.transform.position = Geo.At(s.lot.centre);
        st.transform.rotation = rot;

        var ring = new GameObject("fuelMarker", st.transform);
        ring.transform.position = Geo.At(s.parkSpot, 0.1f);
        ring.transform.localScale = new Vector3(5f, 0.02f, 5f);
        ring.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.fuelMarker; r.castShadows = false; });
        var beacon = new GameObject("fuelBeacon", st.transform);
        beacon.transform.position = Geo.At(s.parkSpot, 9f);
        beacon.transform.localScale = new Vector3(1.4f, 1.4f, 1.4f);
        beacon.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Sphere; r.material = m.fuelMarker; r.castShadows = false; });

        var trigger = new GameObject("fuelTrigger", st.transform);
        trigger.transform.position = Geo.At(s.trigger.centre, 1.5f);
        trigger.transform.rotation = rot;
        trigger.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(s.trigger.size.X, 3f, s.trigger.size.Y); });

        var spot = new GameObject("parkSpot", st.transform);
        spot.transform.position = Geo.At(s.parkSpot);
        spot.transform.rotation = rot;

        // Where the camera waits while the tank fills: ahead, beside the pumps, looking back.
        var cam = new GameObject("camPos", st.transform);
        cam.transform.position = Geo.At(s.parkSpot + s.towardLot * 6f + Forward(s.yaw) * 7f, 3.2f);

        var attendant = new GameObject("attendant", st.transform);
        attendant.transform.position = Geo.At(s.attendant);
        attendant.transform.rotation = MathX.Euler(0, Geo.Yaw(-s.towardLot), 0);
        Person("idleMan", attendant.transform, m, 0, true);
        Person("wavingMan", attendant.transform, m, 1, false);
        Person("fillerMan", attendant.transform, m, 2, false);
        var wide = new GameObject("attendantTrigger", st.transform);
        wide.transform.position = Geo.At(s.attendantTrigger.centre, 1.5f);
        wide.transform.rotation = rot;
        wide.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(s.attendantTrigger.size.X, 3f, s.attendantTrigger.size.Y); });

        // The look is drawn in a frame whose +x points from the road into the lot and +z along the road.
        var look = new GameObject("look", st.transform);
        var lt = look.transform;
        if (Vector2.Dot(s.towardLot, Geo.Right(Forward(s.yaw))) < 0) lt.localRotation = MathX.Euler(0, 180, 0);
        Local(lt, "forecourt", new Vector3(0, 0.02f, 0), new Vector3(s.lot.size.X, 0.04f, s.lot.size.Y), m.forecourt, false);
        var half = s.lot.size.X / 2;
        var pumpX = -half + 8.5f;
        Local(lt, "canopy", new Vector3(pumpX, 5.2f, 0), new Vector3(11f, 0.6f, 18f), m.canopy, false);
        // Pillars stand on the pump island's line so the lane beside the pumps stays open.
        foreach (var pz in new[] { -5.6f, 5.6f })
            Local(lt, "pillar", new Vector3(pumpX, 2.6f, pz), new Vector3(0.6f, 5.2f, 0.6f), m.pillar, true);
        Local(lt, "island", new Vector3(pumpX, 0.1f, 0), new Vector3(1.6f, 0.2f, 10f), m.stone, true);
        Local(lt, "pump", new Vector3(pumpX, 0.95f, -2.5f), new Vector3(0.9f, 1.5f, 0.7f), m.pump, true);
        Local(lt, "pump", new Vector3(pumpX, 0.95f, 2.5f), new Vector3(0.9f, 1.5f, 0.7f), m.pump, true);
        Local(lt, "kiosk", new Vector3(half - 4f, 1.8f, 6f), new Vector3(6f, 3.6f, 12f), m.kiosk, true);
        Local(lt, "signPole", new Vector3(-half + 1.5f, 3f, -s.lot.size.Y / 2 + 1.5f), new Vector3(0.3f, 6f, 0.3f), m.metal, true);
        Local(lt, "sign", new Vector3(-half + 1.5f, 6.4f, -s.lot.size.Y / 2 + 1.5f), new Vector3(0.4f, 1.8f, 3.2f), m.sign, false);
        var label = new GameObject("signText", lt);
        label.transform.localPosition = new Vector3(-half + 1.5f, 8f, -s.lot.size.Y / 2 + 1.5f);
        label.AddComponent<TextMesh3D>(t => { t.text = "FUEL"; t.characterSize = 1f; t.color = new Color(1f, 0.9f, 0.2f); });
        // The canopy's underside lights the pumps at night.
        var canopy = lt.Find("canopy")!;
        var panel = new GameObject("canopyLight " + s.name, canopyLights);
        panel.transform.position = canopy.position - new Vector3(0, 0.34f, 0);
        panel.transform.rotation = canopy.rotation;
        panel.transform.localScale = new Vector3(8f, 0.06f, 14f);
        panel.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = m.bulb; r.castShadows = false; });
        panel.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.97f, 0.9f); l.range = 22f; l.intensity = 1.6f; });
        return st;
    }

    private static Vector2 Forward(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180), MathF.Cos(yaw * MathF.PI / 180));

    private static void Local(Transform parent, string name, Vector3 localCentre, Vector3 size, Material mat, bool solid)
    {
        var go = new GameObject(name, parent);
        var t = go.transform;
        // The station root is not scaled, so local units are metres.
        t.localPosition = localCentre;
        t.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = mat; });
        if (solid) go.AddComponent<BoxCollider>();
    }

    /// <summary>A standing attendant in uniform; pose 1 waves an arm, pose 2 holds the nozzle out.</summary>
    private static void Person(string name, Transform parent, Materials m, int pose, bool active)
    {
        var p = new GameObject(name, parent, active);
        var f = PersonModel.Build("figure", p.transform, m.uniform, PersonPose.Stand, 4, PersonClothes.Shirt).transform;
        if (pose == 1) f.Find("shoulderR")!.localRotation = MathX.Euler(0, 0, 155);
        if (pose == 2) f.Find("shoulderR")!.localRotation = MathX.Euler(-75, 0, 0);
    }
}
