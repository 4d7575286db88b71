/*
 * Tests the game objects that the town builder and the level points create, by building them
 * inside a test engine and reading back the result. Most tests share one pattern: a callback given
 * to the engine builds the town and stores it in a local, and the assertions then compare that
 * object tree with the plan it was built from. The engine is held by a using declaration, so it
 * outlives the assertions. Several checks rely on child order and child names, which makes both
 * part of the builder's contract. The edge-line test needs no engine, and the last one loads the
 * whole preview scene through a game host.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Scenes.Town;
using Xunit;
using Xunit.Abstractions;

namespace Rickshaw.Tests.Scenes.Town;

public class TownBuilderTests
{
    private readonly ITestOutputHelper _out;
    public TownBuilderTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_built_town_stays_within_the_renderer_and_physics_budget()
    {
        // Starts as null because only the callback can assign it; the callback has to have run by
        // the time EngineWith returns, or the next use of town would throw.
        BuiltTown? town = null;
        using var e = TestKit.EngineWith(() => town = TownBuilder.Build(Hillwood.Plan()));
        var plan = town!.plan;
        _out.WriteLine($"renderers {town.rendererCount} colliders {town.colliderCount}");
        foreach (Transform group in town.root.transform.children)
            _out.WriteLine($"  {group.gameObject.name}: {group.gameObject.GetComponentsInChildren<MeshRenderer>(true).Length}");
        Assert.InRange(town.rendererCount, 500, 2600);
        // The lower bound is the building count because each building carries its own box
        // collider, as the loop below confirms.
        Assert.InRange(town.colliderCount, plan.buildings.Count, 1100);
        // Every building is a solid box with a darker roof.
        var buildings = town.root.transform.Find("Buildings")!;
        Assert.Equal(plan.buildings.Count, buildings.childCount);
        foreach (Transform b in buildings.children)
        {
            var wall = b.gameObject.GetComponent<MeshRenderer>()!.material;
            Assert.NotNull(b.gameObject.GetComponent<BoxCollider>());
            Assert.StartsWith("windows", wall.texture);
            Assert.True(wall.textureScale.X >= 1 && wall.textureScale.Y >= 1);
            var roof = b.GetChild(0).gameObject.GetComponent<MeshRenderer>()!.material.color;
            // The sum of the three colour channels stands for brightness, and it must be strictly
            // lower on the roof, which is the building's first child.
            Assert.True(roof.r + roof.g + roof.b < wall.color.r + wall.color.g + wall.color.b);
            // Takes the wall's Y scale as the height of its top, which fits a unit box scaled to
            // size and standing at ground level.
            Assert.True(b.GetChild(0).position.Y > b.localScale.Y, "the roof sits on top");
        }
    }

    [Theory]
    [InlineData(6.7f, 0.2f)]
    [InlineData(13.7f, 0.2f)]
    [InlineData(3.2f, 0.12f)]
    public void Edge_lines_show_yellow_only_in_the_outer_band_of_a_strip(float width, float line)
    {
        var m = TownBuilder.EdgeLines(new Material { texture = "edge" }, width, line);
        // The texture's yellow covers the first and last 6 of its 64 texels.
        static bool Yellow(float u) { var f = u - MathF.Floor(u); return f < 6f / 64 || f > 58f / 64; }
        for (var i = 0; i <= 200; i++)
        {
            var across = i / 200f * width;
            var u = m.textureOffset.X + m.textureScale.X * (across / width);
            // Distance to the nearer side, so one pair of checks covers both edges of the strip.
            var fromEdge = MathF.Min(across, width - across);
            // Samples within 2 cm of the line's inner border are left unjudged. For width 13.7 the
            // step is 0.0685 m: 0.137 must be yellow, 0.2055 falls in the gap between 0.18 and
            // 0.22, and 0.274 must not be yellow.
            if (fromEdge < line - 0.02f) Assert.True(Yellow(u), $"no yellow {fromEdge:0.00} m from the edge");
            if (fromEdge > line + 0.02f) Assert.False(Yellow(u), $"yellow {fromEdge:0.00} m from the edge");
        }
    }

    [Fact]
    public void Fewer_details_make_fewer_objects_but_keep_every_building_and_kerb()
    {
        int full = 0, lean = 0, fullColliders = 0, leanColliders = 0;
        // The counts are copied out inside the callback and the engine is disposed at once, so the
        // two builds never share an engine.
        using (var e = TestKit.EngineWith(() => { var t = TownBuilder.Build(Hillwood.Plan()); full = t.rendererCount; fullColliders = t.colliderCount; })) { }
        using (var e = TestKit.EngineWith(() => { var t = TownBuilder.Build(Hillwood.Plan(), TownLook.Day with { details = false }); lean = t.rendererCount; leanColliders = t.colliderCount; })) { }
        _out.WriteLine($"full {full} lean {lean}");
        // Requires more than 15 percent fewer renderers: a full town of 2000 would have to drop
        // below 1700.
        Assert.True(lean < full * 0.85f);
        var gardenTrees = Hillwood.Plan().trees.Count(t => t.garden);
        // Exact equality pins down what may lose its collider: one per garden tree and nothing
        // else. Dropping a building's or a kerb's collider would break the sum.
        Assert.Equal(fullColliders - gardenTrees, leanColliders);
    }

    [Fact]
    public void The_scene_gets_a_sun_fog_and_sky_and_the_places_levels_need()
    {
        BuiltTown? town = null;
        using var e = TestKit.EngineWith(() => town = TownBuilder.Build(Hillwood.Plan()));
        var sun = town!.sun.GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, sun.type);
        // For a unit vector, Y below -0.5 means the light falls at more than 30 degrees below the
        // horizontal.
        Assert.True(town.sun.transform.forward.Y < -0.5f, "the sun shines down");
        Assert.True(e.RenderSettings.fog);
        // Equal colours let distant geometry fade into the sky without a visible border.
        Assert.Equal(e.RenderSettings.skyColor, e.RenderSettings.fogColor);
        Assert.True(e.RenderSettings.fogEndDistance > e.RenderSettings.fogStartDistance);

        Assert.Equal(town.plan.sites.Count, town.sites.Count);
        var home = town.Site("home");
        Assert.Equal(Geo.At(town.plan.Site("home").position), home.transform.position);
        Assert.Throws<ArgumentException>(() => town.Site("nowhere"));
        Assert.Equal(town.plan.parkingBays.Count, town.parkingBays.Count);
        // No level objects until a level makes them.
        Assert.Null(GameObject.FindWithTag("drop"));
        Assert.Null(GameObject.FindWithTag("pickUp"));
    }

    [Fact]
    public void Fuel_stations_keep_their_markers_trigger_and_parking_spot_first()
    {
        BuiltTown? town = null;
        using var e = TestKit.EngineWith(() => town = TownBuilder.Build(Hillwood.Plan()));
        Assert.Equal(town!.plan.fuelStations.Count, town.fuelStations.Count);
        foreach (var site in town.plan.fuelStations)
        {
            // The first four children are read by index: two visible markers, the trigger, then
            // the parking spot. Anything the builder adds to a station must come after them, or
            // these positions shift.
            var st = town.fuelStations[site.name].transform;
            Assert.NotNull(st.GetChild(0).gameObject.GetComponent<MeshRenderer>());
            Assert.NotNull(st.GetChild(1).gameObject.GetComponent<MeshRenderer>());
            var trigger = st.GetChild(2).gameObject.GetComponent<BoxCollider>()!;
            Assert.True(trigger.isTrigger);
            Assert.True(site.trigger.Contains(Geo.Flat(st.GetChild(2).position)));
            Assert.Equal(site.parkSpot.X, st.GetChild(3).position.X, 3);
            // Plan coordinates are flat, so the plan's Y is compared with the world's Z.
            Assert.Equal(site.parkSpot.Y, st.GetChild(3).position.Z, 3);
            // Wrapping brings the engine's angle into the signed range used by the plan; 270 and
            // -90 would otherwise differ.
            Assert.Equal(site.yaw, MathX.WrapSigned(st.eulerAngles.Y), 1);
            // The attendant holds its poses as separate children, and a new town must show only
            // the idle one.
            var attendant = st.Find("attendant")!;
            Assert.True(attendant.Find("idleMan")!.gameObject.activeSelf);
            Assert.False(attendant.Find("wavingMan")!.gameObject.activeSelf);
            Assert.False(attendant.Find("fillerMan")!.gameObject.activeSelf);
            Assert.True(st.Find("attendantTrigger")!.gameObject.GetComponent<BoxCollider>()!.isTrigger);
            // Nothing solid stands in the lane where the rickshaw parks.
            foreach (var c in st.gameObject.GetComponentsInChildren<BoxCollider>(true).Where(c => !c.isTrigger))
            {
                var t = c.transform;
                // Builds the footprint from world position, scale and yaw, which describes a unit
                // collider centred on its transform. Triggers were filtered out above because they
                // may overlap the lane.
                var box = new GroundRect(Geo.Flat(t.position), new Vector2(t.lossyScale.X, t.lossyScale.Z), t.eulerAngles.Y);
                Assert.False(Geo.Overlap(box, site.trigger), $"{c.gameObject.name} of {site.name} blocks the pump lane");
            }
        }
    }

    [Theory]
    [InlineData(TownPoints.Kind.Pickup, "market", "pickUp")]
    [InlineData(TownPoints.Kind.DropOff, "hospital", "drop")]
    [InlineData(TownPoints.Kind.Parking, "parking_home_2", "pickUp")]
    public void Level_points_stand_at_their_place_with_the_tag_the_career_looks_for(TownPoints.Kind kind, string place, string tag)
    {
        BuiltTown? town = null;
        TownPoints.Point? point = null;
        using var e = TestKit.EngineWith(() =>
        {
            town = TownBuilder.Build(Hillwood.Plan());
            point = TownPoints.Make(town, place, kind);
        });
        var spot = GameObject.FindWithTag(tag);
        Assert.True(spot == point!.spot);
        Assert.True(point.trigger.GetComponent<BoxCollider>()!.isTrigger);
        // A name is looked up among the sites first and then among the parking bays, so one test
        // covers both kinds of place. Only X and Z are compared, leaving the height free.
        var expected = town!.sites.TryGetValue(place, out var s) ? s.transform.position : town.parkingBays[place].transform.position;
        Assert.Equal(expected.X, spot!.transform.position.X, 3);
        Assert.Equal(expected.Z, spot.transform.position.Z, 3);
        Assert.True(point.beacon.GetComponent<MeshRenderer>()!.material.color.a < 1, "beacons are see-through");
        Assert.Throws<ArgumentException>(() => TownPoints.Make(town, "nowhere", kind));
    }

    [Fact]
    public void A_point_at_a_snapped_spot_faces_the_traffic()
    {
        // No town is built here: this overload of Make needs just the plan and a spot, but it
        // still creates objects inside a running engine.
        using var e = TestKit.EngineWith(() => { });
        var plan = Hillwood.Plan();
        var spot = plan.SpotNear(new Vector2(10, 37), "rough");
        var point = TownPoints.Make(plan, spot, TownPoints.Kind.DropOff);
        Assert.Equal("dropPoint_rough", point.root.name);
        Assert.Equal(Geo.At(spot.position), point.root.transform.position);
        Assert.Equal(spot.yaw, MathX.WrapSigned(point.root.transform.eulerAngles.Y), 1);
    }

    [Fact]
    public void A_point_snapped_onto_a_climb_stands_on_its_road()
    {
        using var e = TestKit.EngineWith(() => { });
        var plan = CloudCity.Plan();
        // Halfway along A2-A3, at its crest.
        var spot = plan.SpotNear(new Vector2(-206, 0), "hill");
        var point = TownPoints.Make(plan, spot, TownPoints.Kind.Pickup);
        // Guards the next check, which would also pass if the plan reported height 0 everywhere.
        Assert.True(point.root.transform.position.Y > 4f, $"the point stands at {point.root.transform.position.Y} m");
        Assert.Equal(plan.HeightAt(spot.position), point.root.transform.position.Y, 3);
    }

    [Fact]
    public void The_preview_scene_runs_headless_with_a_moving_camera()
    {
        using var host = TestKit.Game();
        host.Load(TownPreview.SceneName);
        var cam = host.Find("Main Camera")!;
        // One step runs before the first reading, so the later difference comes from movement
        // during the run and not from the first frame's setup.
        host.Step();
        var before = cam.transform.position;
        host.Run(2);
        Assert.NotEqual(before, cam.transform.position);
        Assert.True(cam.transform.position.Y > 30);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.NotNull(host.Find("Hillwood"));
    }
}
