/*
 * Turns the plan's buildings, parks, plazas, trees and street lights into scene objects, and rings
 * the town with hills. The methods do not call one another: each builds its primitives under the
 * given parent and takes its materials from the shared Materials. Two results go elsewhere:
 * BuildBuilding adds its wall material to m.walls, and BuildStreetLight hangs its bulb under the
 * separate glow group.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

// Buildings and green: houses, parks, hills, plazas, trees and street lights.

public static partial class TownBuilder
{
    // ------------------------------------------------------------------ buildings and green

    private static void BuildBuilding(Building b, int i, Transform parent, Materials m, TownLook look)
    {
        var f = b.footprint;
        var house = b.district == District.Edge;
        var body = Box($"building {i}", parent, f.centre, f.yaw, new Vector3(f.size.X, b.height, f.size.Y), 0, m.Wall(house, b.shade), true);
        // The texture repeats below depend on this building's size, so they go on a clone and
        // leave the material from m.Wall as it is.
        var mat = body.GetComponent<MeshRenderer>()!.material.Clone();
        // One scale serves all the walls, so the repeats across use the mean of the two sides. A
        // house 12 by 8 m and 7 m high gets 10 / 5 = 2 across and 7 / 3.5 = 2 up.
        var across = (f.size.X + f.size.Y) / 2;
        mat.textureScale = new Vector2(MathF.Max(1, MathF.Round(across / (house ? 5f : 7f))), MathF.Max(1, MathF.Round(b.height / (house ? 3.5f : 7f))));
        body.GetComponent<MeshRenderer>()!.material = mat;
        m.walls.Add(mat);
        var roof = Box("roof", body.transform, Vector2.Zero, 0, Vector3.One, 0, m.Roof(house, b.shade), false);
        // The roof is a child of the scaled body: its size is in the body's units.
        roof.transform.localPosition = new Vector3(0, 0.5f + 0.3f / b.height, 0);
        roof.transform.localRotation = Quaternion.Identity;
        // In metres the roof is 0.6 thick and overhangs by 0.3 on each side. On a 10 m body it is
        // 0.06 units thick and centred at 0.53, so its underside meets the body's top at 0.5.
        roof.transform.localScale = new Vector3(1 + 0.6f / f.size.X, 0.6f / b.height, 1 + 0.6f / f.size.Y);
    }

    private static void BuildPark(ParkArea p, Transform parent, Materials m)
    {
        var a = p.area;
        var park = Box(p.name, parent, a.centre, a.yaw, new Vector3(a.size.X, 0.08f, a.size.Y), 0, m.parkGrass, false);
        // Two paths that cross in the middle, as shares of the lawn: each is 4 m wide, and 1.25
        // times 0.08 m makes it 0.1 m thick, so it stands 0.01 m proud of the grass.
        foreach (var scale in new[] { new Vector3(4f / a.size.X, 1.25f, 1), new Vector3(1, 1.25f, 4f / a.size.Y) })
        {
            var path = Box("footpath", park.transform, Vector2.Zero, 0, Vector3.One, 0, m.footpath, false).transform;
            path.localPosition = Vector3.Zero;
            path.localRotation = Quaternion.Identity;
            path.localScale = scale;
        }
    }

    /// <summary>Low wooded hills round the town, so the edge of the world reads as countryside.</summary>
    private static void Hills(TownPlan plan, Transform parent, Materials m)
    {
        const int count = 18;
        for (var i = 0; i < count; i++)
        {
            // Steps of 20 degrees plus a shift of 0, 0.17 or 0.34 radians make the spacing uneven.
            // Nothing is random: the same plan size gives the same ring.
            var ang = i * MathF.PI * 2 / count + 0.17f * (i % 3);
            var dist = plan.halfSize + 110 + 40 * (i % 2);
            var size = 120f + 35f * ((i * 7) % 4);
            var hill = new GameObject($"hill {i}", parent);
            hill.transform.position = new Vector3(MathF.Cos(ang) * dist, -6f, MathF.Sin(ang) * dist);
            hill.transform.localScale = new Vector3(size, 30f + 12f * ((i * 5) % 3), size * 0.8f);
            hill.transform.rotation = MathX.Euler(0, i * 37f, 0);
            hill.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Sphere; r.material = i % 2 == 0 ? m.leavesDark : m.hill; r.castShadows = false; });
        }
    }

    private static void BuildPlaza(Plaza p, Transform parent, Materials m)
    {
        var plaza = new GameObject(p.name, parent);
        plaza.transform.position = Geo.At(p.centre, 0.1f);
        // A cylinder is two units tall, so a height scale of 0.1 centred at 0.1 spans 0 to 0.2 m.
        // By the same rule the basin reaches 1 m and the column 10 m.
        plaza.transform.localScale = new Vector3(2 * p.radius, 0.1f, 2 * p.radius);
        plaza.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.parkGrass; r.castShadows = false; });
        var basin = new GameObject("fountain", parent);
        basin.transform.position = Geo.At(p.centre, 0.5f);
        basin.transform.localScale = new Vector3(14, 0.5f, 14);
        basin.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.stone; });
        // In the basin's own units: 0.72 of 14 m gives a box about 10 m square, close to the
        // largest square that fits the round basin.
        basin.AddComponent<BoxCollider>(c => c.size = new Vector3(0.72f, 2, 0.72f));
        var water = new GameObject("water", parent);
        water.transform.position = Geo.At(p.centre, 1.02f);
        water.transform.localScale = new Vector3(12.5f, 0.02f, 12.5f);
        water.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.water; r.castShadows = false; });
        var column = new GameObject("monument", parent);
        column.transform.position = Geo.At(p.centre, 5f);
        column.transform.localScale = new Vector3(1.6f, 5f, 1.6f);
        column.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.stone; });
    }

    private static void BuildTree(Tree t, int i, Transform parent, Materials m, float ground)
    {
        // A 10 m tree gets a 4.5 m trunk and a crown 5.4 m high centred 6.6 m above the foot, so
        // the crown starts at 3.9 m and hides the trunk's top.
        var trunkH = t.height * 0.45f;
        // On a bank the trunk goes a little into the slope, so its downhill side never floats.
        var foot = ground > 0 ? ground - 0.25f : 0f;
        var trunk = new GameObject($"tree {i}", parent);
        trunk.transform.position = Geo.At(t.position, foot + trunkH / 2);
        trunk.transform.localScale = new Vector3(0.45f, trunkH / 2, 0.45f);
        trunk.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.trunk; });
        trunk.AddComponent<BoxCollider>(c => c.size = new Vector3(1, 2, 1));
        var crown = new GameObject("crown", parent);
        var d = t.height * 0.6f;
        crown.transform.position = Geo.At(t.position, foot + trunkH + d * 0.35f);
        crown.transform.localScale = new Vector3(d, d * 0.9f, d);
        crown.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Sphere; r.material = (i % 3 == 0) ? m.leavesDark : m.leaves; });
    }

    private static void BuildStreetLight(StreetLight s, int i, Transform parent, Transform glow, Materials m)
    {
        var pole = new GameObject($"streetLight {i}", parent);
        pole.transform.position = Geo.At(s.position, TownPlan.KerbHeight + 3.6f);
        pole.transform.localScale = new Vector3(0.18f, 3.6f, 0.18f);
        pole.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.metal; });
        var head = new GameObject("lamp", parent);
        var dir = new Vector2(MathF.Sin(s.yaw * MathF.PI / 180), MathF.Cos(s.yaw * MathF.PI / 180));
        head.transform.position = Geo.At(s.position + dir * 0.9f, TownPlan.KerbHeight + 7.2f);
        head.transform.rotation = MathX.Euler(0, s.yaw, 0);
        head.transform.localScale = new Vector3(0.45f, 0.22f, 2f);
        head.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = m.lamp; r.castShadows = false; });
        // The bulb under the head glows and lights the road below; the night switches the whole group.
        var bulb = new GameObject($"bulb {i}", glow);
        // The bulb's top (7.05 + 0.04) meets the lamp's underside (7.2 - 0.11) at 7.09 m over the
        // kerb; move one and the other must follow.
        bulb.transform.position = Geo.At(s.position + dir * 1.2f, TownPlan.KerbHeight + 7.05f);
        bulb.transform.rotation = head.transform.rotation;
        bulb.transform.localScale = new Vector3(0.3f, 0.08f, 1.2f);
        bulb.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = m.bulb; r.castShadows = false; });
        bulb.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.85f, 0.55f); l.range = 16f; l.intensity = 1.3f; });
    }
}
