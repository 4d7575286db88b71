/*
 * Builds the static world of the stunt park in one pass and hands back the handful of objects that
 * other code has to reach. Build makes the root and the ground, then passes the root's transform
 * to one private helper per district, and each helper hangs its pieces under a group of its own.
 * Most results travel through the scene graph, while the objects needed later are stored in
 * StuntParkBuilt, partly by Build and partly by SpeedRoad. Positions are park coordinates even for
 * nested pieces, with X east, Z north and the ground surface at y = 0. CrateTower, Trigger and
 * FirePit are public building blocks that take any parent.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Stunt;

/// <summary>What the park builder made that the scene wires up.</summary>
public sealed class StuntParkBuilt
{
    /// <summary>
    /// The reference fields start as null in spite of their non-nullable types, and hold objects
    /// once Build has returned.
    /// </summary>
    public GameObject root = null!;
    /// <summary>
    /// One layout per entry of StuntCourses.Parkour, in the same order, so an index into one fits
    /// the other.
    /// </summary>
    public ParkourLayout[] parkour = null!;
    public GameObject speedTraps = null!;
    /// <summary>
    /// Filled by SpeedRoad in the order of StuntPark.Traps, one camera per entry.
    /// </summary>
    public List<speedCamera> traps = new();
    public GameObject traffic = null!;
    public GameObject audience = null!;
}

/// <summary>
/// The stunt park, 660 m square inside its walls: the hub with the three objective points, the fenced
/// parkour lanes of the west field, the open south-west field of the street X and time-trial levels, the
/// ramp field in the north-east (kickers, mega ramps, table tops, a gap between container stacks), the
/// half-pipe in the east, the container yard in the south-east, and the speed road along the south.
/// </summary>
public static class StuntPark
{
    /// <summary>
    /// Distance from the centre to the middle line of each wall. The walls are 1 m thick, so the
    /// inner faces stand at 329.5.
    /// </summary>
    public const float Half = 330f;
    /// <summary>
    /// The road's centre line. Build derives the hub road's length from -SpeedRoadZ, so this must
    /// stay negative and south of the hub's edge at -46.
    /// </summary>
    public const float SpeedRoadZ = -200f, SpeedRoadWidth = 14f;
    public static readonly Vector3 Spawn = new(0, 0.45f, -25f);
    /// <summary>
    /// All three lie on the hub's asphalt, which reaches 46 m from the origin along X and Z.
    /// </summary>
    public static readonly Vector3 ParkourPoint = new(-28, 0, 12), StreetXPoint = new(0, 0, 28), TimeTrailPoint = new(28, 0, 12);
    /// <summary>The speed traps along the road, and what each pays.</summary>
    public static readonly (float X, int Bonus)[] Traps = { (-150f, 500), (0f, 1000), (150f, 1500) };

    /// <summary>Fire pits of the ramp field, (x, z).</summary>
    public static readonly Vector2[] FieldFires = { new(120, 150), new(200, 220), new(260, 120) };

    /// <summary>
    /// Creates a whole new park on each call. SpeedRoad needs the result object as well as the
    /// root, because it fills speedTraps and traps itself.
    /// </summary>
    public static StuntParkBuilt Build()
    {
        var built = new StuntParkBuilt();
        var root = StuntPieces.Group("StuntPark");
        built.root = root;
        var r = root.transform;

        var ground = new GameObject("ground", r);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // The box is 1 m thick with its centre at -0.5, which puts its top at y = 0. The extra 80
        // m carries the ground 40 m past each wall, so the trees planted 10 m outside still have
        // ground under them.
        ground.AddComponent<BoxCollider>(c => { c.size = new Vector3(2 * Half + 80, 1, 2 * Half + 80); c.friction = 0.9f; });
        StuntPieces.Deco("grass", ground.transform, PrimitiveType.Box, new Vector3(0, -0.5f, 0), new Vector3(2 * Half + 80, 1, 2 * Half + 80), StuntPieces.Grass);

        Flat("hub", r, new Vector3(0, 0, 0), new Vector2(92, 92), StuntPieces.Asphalt);
        // Spans z = -201 to -45: the centre is (-200 - 46) / 2 = -123 and the length 200 - 46 + 2
        // = 156. The added 2 m tucks one end 1 m under the hub's edge and takes the other 1 m past
        // the speed road's centre line.
        Flat("hubRoad", r, new Vector3(0, 0, (SpeedRoadZ - 46) * 0.5f), new Vector2(12, -SpeedRoadZ - 46 + 2), StuntPieces.Asphalt);
        // Covers x from -285 to -45, overlapping the hub by 1 m. The smaller lift keeps the dirt
        // below the asphalt there, so the two surfaces don't share a height.
        Flat("field", r, new Vector3(-165, 0, -75), new Vector2(240, 200), StuntPieces.Dirt, 0.008f);
        Walls(r);
        SpeedRoad(r, built);

        // Lanes are laid in course order and kept by index, since the array is what the caller
        // uses to find a course's layout.
        var lanes = new ParkourLayout[StuntCourses.Parkour.Length];
        for (var i = 0; i < lanes.Length; i++) lanes[i] = ParkourLane.Lay(StuntCourses.Parkour[i], r);
        built.parkour = lanes;

        RampField(r);
        HalfPipe(r);
        CrateTower(r, new Vector3(35, 0, -90), 4);
        ContainerYard(r);
        built.audience = Audience(r);
        built.traffic = Parked(r);
        Trees(r);
        StuntScenery.Build(r);
        return built;
    }

    /// <summary>A drawn patch lying on the ground (no collider: the ground is the solid one).</summary>
    private static void Flat(string name, Transform parent, Vector3 centre, Vector2 size, Material mat, float lift = 0.012f) =>
        StuntPieces.Deco(name, parent, PrimitiveType.Box, centre + new Vector3(0, lift, 0), new Vector3(size.X, 0.02f, size.Y), mat);

    /// <summary>
    /// Each wall is 1 m longer than the distance between the opposite walls' middle lines, so its
    /// ends reach their outer faces at 330.5 and the corners close without a notch.
    /// </summary>
    private static void Walls(Transform r)
    {
        var walls = StuntPieces.Group("walls", r).transform;
        const float h = 2.2f;
        StuntPieces.Slab("wallNorth", walls, new Vector3(0, 0, Half), new Vector3(2 * Half + 1, h, 1), StuntPieces.Wall);
        StuntPieces.Slab("wallSouth", walls, new Vector3(0, 0, -Half), new Vector3(2 * Half + 1, h, 1), StuntPieces.Wall);
        StuntPieces.Slab("wallEast", walls, new Vector3(Half, 0, 0), new Vector3(1, h, 2 * Half + 1), StuntPieces.Wall);
        StuntPieces.Slab("wallWest", walls, new Vector3(-Half, 0, 0), new Vector3(1, h, 2 * Half + 1), StuntPieces.Wall);
    }

    private static void SpeedRoad(Transform r, StuntParkBuilt built)
    {
        var road = StuntPieces.Group("speedRoad", r).transform;
        // 630 m, so the road stops at x = -315 and 315, about 15 m short of the walls.
        var len = 2 * Half - 30;
        Flat("roadBed", road, new Vector3(0, 0, SpeedRoadZ), new Vector2(len, SpeedRoadWidth), StuntPieces.Asphalt, 0.014f);
        // Modelled long in Z and turned 90 degrees to run along X. The texture repeats len / 6 =
        // 105 times, one dash pattern per 6 m, so a change of road length keeps the dashes the
        // same size.
        StuntPieces.Deco("laneDashes", road, PrimitiveType.Box, new Vector3(0, 0.03f, SpeedRoadZ), new Vector3(0.25f, 0.01f, len), StuntPieces.Lane, 90f)
            .GetComponent<MeshRenderer>()!.material = new Material(Color.white, "SpeedRoadDashes") { texture = "dashes", textureScale = new Vector2(1, len / 6f) };
        // Puts the lines at z = -193.3 and -206.7, 0.3 m inside the road's edges.
        foreach (var side in new[] { -1f, 1f })
            StuntPieces.Deco("edge", road, PrimitiveType.Box, new Vector3(0, 0.03f, SpeedRoadZ + side * (SpeedRoadWidth * 0.5f - 0.3f)), new Vector3(len, 0.01f, 0.2f), StuntPieces.Edge);

        // A sign at the west end of the road shows the speed the rickshaw passes it at.
        var gantry = StuntPieces.Group("speedSign", road);
        StuntPieces.Deco("signBoard", gantry.transform, PrimitiveType.Box, new Vector3(-240, 5.5f, SpeedRoadZ - SpeedRoadWidth * 0.5f - 1.5f), new Vector3(5f, 2.2f, 0.2f),
            new Material(Color.Hex("#1F2328"), "SpeedSignBoard"));
        StuntPieces.Deco("signPost", gantry.transform, PrimitiveType.Cylinder, new Vector3(-240, 2.2f, SpeedRoadZ - SpeedRoadWidth * 0.5f - 1.6f), new Vector3(0.3f, 2.2f, 0.3f),
            new Material(Color.Hex("#D7DBE0"), "SpeedSignPost"));
        var readout = new GameObject("speedReadout", gantry.transform);
        // Sits 0.2 m nearer the road than the board's centre. The board is 0.2 m thick, so the
        // digits float 0.1 m clear of its face instead of being buried in it.
        readout.transform.position = new Vector3(-240, 5.6f, SpeedRoadZ - SpeedRoadWidth * 0.5f - 1.3f);
        var readText = readout.AddComponent<TextMesh3D>(t => { t.characterSize = 1.4f; t.color = Color.Hex("#FF5A36"); });
        readout.AddComponent<SpeedSHow>(x => x.racerSpeed = readText);

        built.speedTraps = StuntPieces.Group("SpeedTraps", r);
        // These materials are made once, outside the loop, and shared by the traps; changing one
        // at run time would recolour every camera.
        var poleMat = new Material(Color.Hex("#D7DBE0"), "TrapPole");
        var headMat = new Material(Color.Hex("#1F2328"), "TrapHead");
        var lensMat = new Material(Color.Hex("#E53935"), "TrapLens") { emission = new Color(0.7f, 0.1f, 0.1f) };
        var signMat = new Material(Color.Hex("#F4C20D"), "TrapSign");
        for (var i = 0; i < Traps.Length; i++)
        {
            var (x, bonus) = Traps[i];
            var trap = new GameObject("SpeedTrap_" + i, built.speedTraps.transform);
            trap.transform.position = new Vector3(x, 0, SpeedRoadZ);
            // The object stands at ground level, so the box is raised by half its height to fill y
            // = 0 to 5. It is as deep as the road is wide, leaving no way past on the asphalt.
            trap.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2.5f, 5f, SpeedRoadWidth); c.center = new Vector3(0, 2.5f, 0); });
            var look = new GameObject("camPole", trap.transform);
            look.transform.position = trap.transform.position;
            // 1.2 m beyond the southern edge, z = -208.2, which keeps the pole off the driving
            // surface.
            var side = SpeedRoadZ - SpeedRoadWidth * 0.5f - 1.2f;
            StuntPieces.Deco("pole", look.transform, PrimitiveType.Cylinder, new Vector3(x, 2.5f, side), new Vector3(0.25f, 2.5f, 0.25f), poleMat);
            StuntPieces.Deco("head", look.transform, PrimitiveType.Box, new Vector3(x - 0.3f, 5.1f, side), new Vector3(1.1f, 0.6f, 0.7f), headMat);
            StuntPieces.Deco("lens", look.transform, PrimitiveType.Sphere, new Vector3(x - 0.9f, 5.1f, side), new Vector3(0.3f, 0.3f, 0.3f), lensMat);
            StuntPieces.Deco("sign", look.transform, PrimitiveType.Box, new Vector3(x + 1.5f, 3.2f, side), new Vector3(1.8f, 1.2f, 0.1f), signMat);
            var label = new GameObject("bonus", look.transform);
            label.transform.position = new Vector3(x + 1.5f, 4.3f, side);
            var text = label.AddComponent<TextMesh3D>(t => { t.characterSize = 0.8f; t.color = Color.Hex("#F4C20D"); });
            var point = new GameObject("cameraPoint", trap.transform);
            point.transform.position = new Vector3(x - 1.2f, 5.2f, side - 1f);
            // The look, label and camera point must exist before this, because the component is
            // handed references to them. The loop's variables are declared inside its body, so
            // each trap captures its own bonus and label.
            built.traps.Add(trap.AddComponent<speedCamera>(s =>
            {
                s.speedCamObj = look;
                s.rewardBonus = bonus;
                s.textMesh = text;
                s.cameraPoint = point.transform;
            }));
            // A painted band across the road where the trap measures.
            Flat("trapLine", road, new Vector3(x, 0.02f, SpeedRoadZ), new Vector2(0.8f, SpeedRoadWidth), StuntPieces.Edge, 0.02f);
        }
    }

    /// <summary>Kickers of every height, two mega ramps with their landings, table tops and a gap between container stacks.</summary>
    private static void RampField(Transform r)
    {
        var f = StuntPieces.Group("rampField", r).transform;
        Flat("rampFieldDirt", f, new Vector3(185, 0, 185), new Vector2(250, 250), StuntPieces.Dirt);
        // A row of kickers, lowest first, each with room to land.
        float[] heights = { 1f, 2f, 3f, 4.5f };
        for (var i = 0; i < heights.Length; i++)
        {
            var h = heights[i];
            // Run needed for a 16 degree slope: 1 m of height takes about 3.5 m and 4.5 m takes
            // about 15.7 m. Height can change without altering the steepness, but the 60 m spacing
            // has to hold the longer run and the landing.
            var len = h / MathF.Tan(16f * MathX.Deg2Rad);
            var kicker = StuntPieces.Ramp("kicker" + i, f, new Vector3(85, 0, 75 + 60 * i), 0f, len, h, 8f, i % 2 == 0 ? StuntPieces.RampBlue : StuntPieces.RampOrange);
            StuntScenery.RampArrows(f, new Vector3(85, 0, 75 + 60 * i), 0f, len, h, 8f);
            // The lowest kicker gets no trigger. On the others it covers the last 2 m before the
            // lip, from about the lip's height upwards, so a rickshaw meets it just as it takes
            // off.
            if (h >= 2f) Trigger("jf1", "jf1", kicker.transform, new Vector3(85, h + 1.2f, 75 + 60 * i + len - 1f), new Vector3(8, 2.5f, 2));
        }
        // Mega ramps: 6 m up, a long landing going back down. Taken fast, the view turns to the side.
        MegaRamp(f, 150f, "left");
        MegaRamp(f, 215f, "right");
        // Table tops to hop.
        for (var i = 0; i < 3; i++)
        {
            var h = 1.5f + i;
            // A 15 degree slope, so the run grows with the height. The whole table is 2 * len + 12
            // long: about 23 m for the first and 38 m for the third, within the 80 m spacing.
            var len = h / MathF.Tan(15f * MathX.Deg2Rad);
            var z0 = 70f + 80f * i;
            StuntPieces.Ramp("tableUp" + i, f, new Vector3(275, 0, z0), 0f, len, h, 10f, StuntPieces.RampBlue);
            StuntScenery.RampArrows(f, new Vector3(275, 0, z0), 0f, len, h, 10f);
            StuntPieces.Slab("tableTop" + i, f, new Vector3(275, 0, z0 + len + 6f), new Vector3(10f, h, 12f), StuntPieces.Concrete);
            // A ramp is placed by its low end and climbs along its heading. The far one therefore
            // starts at the total length and is turned 180 degrees to climb back to the flat top.
            StuntPieces.Ramp("tableDown" + i, f, new Vector3(275, 0, z0 + 2 * len + 12f), 180f, len, h, 10f, StuntPieces.RampBlue);
        }
        // A gap between two decks of containers: up a ramp, off a lip, over the gap, down the landing.
        StuntPieces.Ramp("gapRamp", f, new Vector3(118, 0, 255), 90f, 10f, 2.6f, 5.2f, StuntPieces.RampOrange);
        StuntScenery.RampArrows(f, new Vector3(118, 0, 255), 90f, 10f, 2.6f, 5.2f);
        for (var k = 0; k < 4; k++)
            for (var row = 0; row < 2; row++)
            {
                // k 0 and 1 make the near deck at 131 and 137, k 2 and 3 the far one at 153 and
                // 159. Two rows 2.6 m apart give the 5.2 m width that the ramps use.
                var x = (k < 2 ? 131f : 153f) + 6f * (k % 2);
                StuntPieces.Container($"deck{k}_{row}", f, new Vector3(x, 0, 253.7f + 2.6f * row), 90f, k + row);
            }
        // Starts at container height, 2.6, and fills the last 3 m of the near deck, adding 0.8 m
        // of rise before the gap.
        StuntPieces.Ramp("gapLip", f, new Vector3(137, 2.6f, 255), 90f, 3f, 0.8f, 5.2f, StuntPieces.RampBlue);
        StuntPieces.Ramp("gapLanding", f, new Vector3(174, 0, 255), -90f, 12f, 2.6f, 5.2f, StuntPieces.RampBlue);
        // FieldFires holds (x, z) pairs, so Y goes into Z here. ToArray builds the pits at once; a
        // lazy query would build new ones each time it was read.
        var pits = FieldFires.Select(at => FirePit("fieldFire", f, new Vector3(at.X, 0, at.Y))).ToArray();
        f.gameObject.AddComponent<RelightAfter>(x => x.pits = pits);
        // A narrow beam to balance along.
        StuntPieces.Ramp("beamUp", f, new Vector3(235, 0, 60), 0f, 5f, 1.2f, 2.4f, StuntPieces.RampOrange);
        // 40 m centred on z = 85, so it meets the two ramp tops at z = 65 and 105.
        StuntPieces.Slab("beam", f, new Vector3(235, 0, 85), new Vector3(2.4f, 1.2f, 40f), StuntPieces.Beam);
        StuntPieces.Ramp("beamDown", f, new Vector3(235, 0, 110), 180f, 5f, 1.2f, 2.4f, StuntPieces.RampOrange);
    }

    /// <summary>
    /// Lays one jump northwards from z = 80 at the given x. turnTag serves as the name suffix and
    /// as the trigger's tag, so it has to match what the code reading the tags expects.
    /// </summary>
    private static void MegaRamp(Transform f, float x, string turnTag)
    {
        const float h = 6f, climb = 24f, gap = 22f, land = 30f;
        StuntPieces.Ramp("mega_" + turnTag, f, new Vector3(x, 0, 80), 0f, climb, h, 12f, StuntPieces.RampOrange);
        StuntScenery.RampArrows(f, new Vector3(x, 0, 80), 0f, climb, h, 12f);
        StuntPieces.Slab("megaDeck_" + turnTag, f, new Vector3(x, 0, 80 + climb + 2f), new Vector3(12f, h, 4f), StuntPieces.Concrete);
        // The landing starts a little lower than the deck and runs down to the ground.
        var from = 80 + climb + 4f + gap;
        StuntPieces.Slab("megaLandingDeck_" + turnTag, f, new Vector3(x, 0, from + 2f), new Vector3(14f, h - 1f, 4f), StuntPieces.Concrete);
        StuntPieces.Ramp("megaLanding_" + turnTag, f, new Vector3(x, 0, from + 4f + land), 180f, land, h - 1f, 14f, StuntPieces.RampBlue);
        // Covers the last 2 m of the take-off deck, z = 106 to 108, from the deck's surface to 3 m
        // above it.
        Trigger(turnTag, turnTag, f, new Vector3(x, h + 1.5f, 80 + climb + 3f), new Vector3(12, 3, 2));
    }

    private static void HalfPipe(Transform r)
    {
        var p = StuntPieces.Group("halfPipe", r).transform;
        const float radius = 8f, degrees = 85f, length = 150f, floor = 16f, z0 = -150f;
        const float left = 250f, right = left + floor;
        StuntPieces.QuarterPipe("pipeLeft", p, new Vector3(left, 0, z0), length, radius, degrees, -1, StuntPieces.Concrete);
        StuntPieces.QuarterPipe("pipeRight", p, new Vector3(right, 0, z0), length, radius, degrees, 1, StuntPieces.Concrete);
        // How far the curve extends sideways and how high its lip is: at 85 degrees and 8 m
        // radius, about 7.97 m and 7.30 m. The backing decks and rails are placed from these, so
        // they follow a change of radius or angle.
        var reach = radius * MathF.Sin(degrees * MathX.Deg2Rad);
        var top = radius * (1 - MathF.Cos(degrees * MathX.Deg2Rad));
        // Begins where the curve ends and is as high as the lip, forming a 3 m wide deck flush
        // with it.
        StuntPieces.Slab("pipeBackLeft", p, new Vector3(left - reach - 1.5f, 0, z0 + length * 0.5f), new Vector3(3f, top, length), StuntPieces.Concrete);
        StuntPieces.Slab("pipeBackRight", p, new Vector3(right + reach + 1.5f, 0, z0 + length * 0.5f), new Vector3(3f, top, length), StuntPieces.Concrete);
        // Rails along the outer edges keep a rickshaw thrown off the lip on the decks.
        StuntPieces.Slab("pipeRailLeft", p, new Vector3(left - reach - 3.25f, top, z0 + length * 0.5f), new Vector3(0.5f, 1.8f, length), StuntPieces.Wall);
        StuntPieces.Slab("pipeRailRight", p, new Vector3(right + reach + 3.25f, top, z0 + length * 0.5f), new Vector3(0.5f, 1.8f, length), StuntPieces.Wall);
        Flat("pipeFloor", p, new Vector3(left + floor * 0.5f, 0, z0 + length * 0.5f), new Vector2(floor, length), StuntPieces.Concrete);
    }

    private static void ContainerYard(Transform r)
    {
        var y = StuntPieces.Group("containerYard", r).transform;
        Flat("yardFloor", y, new Vector3(120, 0, -105), new Vector2(130, 100), StuntPieces.Concrete);
        var n = 0;
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 6; col++)
            {
                // Alleys between the rows, and a few gaps to cut through.
                if ((row + col) % 5 == 3) continue;
                var at = new Vector3(72 + col * 18f, 0, -140 + row * 24f);
                // Index of the top container, so a stack has high + 1 of them. Row 0 gives 0, a
                // single container; row 2 gives 14 % 3 = 2, a stack of three, 7.8 m tall.
                var high = (row * 7 + col * 3) % 3;
                for (var k = 0; k <= high; k++) StuntPieces.Container($"yard{n}_{k}", y, at + new Vector3(0, 2.6f * k, 0), 90f, n + k);
                n++;
            }
        CrateTower(y, new Vector3(62, 0, -60), 3);
    }

    /// <summary>
    /// A pyramid of crates standing still until the rickshaw drives into it, then tumbling: each crate is held
    /// until touched, and the ones it knocks fall with it.
    /// </summary>
    public static GameObject CrateTower(Transform parent, Vector3 foot, int rows)
    {
        var tower = StuntPieces.Group("crateTower", parent);
        var crate = new Material(Color.Hex("#A87945"), "Crate") { texture = "checker", textureScale = new Vector2(2, 2) };
        const float size = 1.2f;
        var n = 0;
        for (var row = 0; row < rows; row++)
            for (var i = 0; i < rows - row; i++)
            {
                // Centres each row over the foot. With 4 rows the bottom crates sit at x offsets
                // -1.875, -0.625, 0.625 and 1.875 and the next row at -1.25, 0 and 1.25, over the
                // joints. The 0.05 m gap keeps neighbours in a row from touching.
                var at = foot + new Vector3((i - (rows - row - 1) * 0.5f) * (size + 0.05f), row * size, 0);
                var box = StuntPieces.Slab("crate" + n++, tower.transform, at, new Vector3(size, size, size), crate);
                // Kinematic bodies ignore gravity and pushes, which is what holds the pyramid
                // still until they are released.
                box.AddComponent<Rigidbody>(b => { b.mass = 15f; b.drag = 0.1f; b.isKinematic = true; });
                // A reach well beyond the crate: it is let go a few steps before the rickshaw gets there.
                box.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(size + 2.5f, size + 2.5f, size + 2.5f); });
                box.AddComponent<isKineMaticFalse>();
            }
        // Added after the loop, when the tower already has its crates as children.
        tower.AddComponent<TumbleTogether>();
        return tower;
    }

    private static GameObject Audience(Transform r)
    {
        var a = StuntPieces.Group("Audience", r);
        var seat = new Material(Color.Hex("#5A6270"), "Bleacher");
        Material[] shirts = { new(Color.Hex("#E74C3C"), "FanRed"), new(Color.Hex("#3498DB"), "FanBlue"), new(Color.Hex("#F1C40F"), "FanYellow"), new(Color.Hex("#9B59B6"), "FanPurple") };
        var skin = new Material(Color.Hex("#C68642"), "FanSkin");
        // Between the two mega ramps' run-ups, which come up from the south clear.
        for (var step = 0; step < 3; step++)
        {
            // Each step back, to the south, is 0.8 m higher, so the benches rise away from the
            // ramps. They are centred on x = 182.5, halfway between the mega ramps at 150 and 215.
            StuntPieces.Slab("bleacher" + step, a.transform, new Vector3(182.5f, 0, 42 - step * 2.2f), new Vector3(36, 0.8f + step * 0.8f, 2.2f), seat);
            for (var k = 0; k < 9; k++)
            {
                // Leaves seats empty in a fixed pattern that shifts from step to step: 0, 4 and 8
                // on the first, 3 and 7 on the second, 2 and 6 on the third. The crowd is the same
                // in every build.
                if ((k * 7 + step * 3) % 4 == 0) continue;
                var at = new Vector3(166.5f + k * 4f, 0.8f + step * 0.8f, 42 - step * 2.2f);
                StuntPieces.Deco("fan", a.transform, PrimitiveType.Capsule, at + new Vector3(0, 0.55f, 0), new Vector3(0.5f, 0.45f, 0.4f), shirts[(k + step) % shirts.Length]);
                StuntPieces.Deco("fanHead", a.transform, PrimitiveType.Sphere, at + new Vector3(0, 1.25f, 0), new Vector3(0.26f, 0.28f, 0.26f), skin);
            }
        }
        return a;
    }

    /// <summary>Parked cars round the hub (the park's traffic, cleared off for a parkour run).</summary>
    private static GameObject Parked(Transform r)
    {
        // The cars share this one parent, so the caller can switch them off together.
        var t = new GameObject("TrafficHolder", r);
        Material[] paint = { new(Color.Hex("#C0392B"), "CarRed"), new(Color.Hex("#ECF0F1"), "CarWhite"), new(Color.Hex("#2C3E50"), "CarNavy"), new(Color.Hex("#16A085"), "CarTeal") };
        var glass = new Material(Color.Hex("#22303A"), "CarGlass");
        for (var i = 0; i < 8; i++)
        {
            var at = new Vector3(-36 + i * 10.3f, 0, 40);
            var car = StuntPieces.Slab("car" + i, t.transform, at, new Vector3(1.8f, 1.1f, 4.2f), paint[i % paint.Length]);
            // The body is 1.1 m high and the cabin 0.7 m, so a centre at 1.45 rests the cabin
            // exactly on the body.
            StuntPieces.Deco("cabin", car.transform, PrimitiveType.Box, at + new Vector3(0, 1.45f, -0.2f), new Vector3(1.6f, 0.7f, 2.2f), glass);
        }
        return t;
    }

    private static void Trees(Transform r)
    {
        var t = StuntPieces.Group("trees", r).transform;
        for (var i = 0; i < 44; i++)
        {
            // Spreads 44 trees evenly from -322 to 322. The divisor is 43 because 44 trees have 43
            // spaces between them; it must change along with the loop's count.
            var s = -Half + 8f + i * (2 * Half - 16f) / 43f;
            // Cycles through five sizes from 0.9 to 1.2 without a random source: 0.9, 1.05, 1.2,
            // 0.975, 1.125, then again.
            var size = 0.9f + 0.3f * ((i * 7) % 5) / 4f;
            StuntPieces.Tree(t, new Vector3(s, 0, Half + 10f), size);
            StuntPieces.Tree(t, new Vector3(s, 0, -Half - 10f), size);
            StuntPieces.Tree(t, new Vector3(Half + 10f, 0, s), size);
            StuntPieces.Tree(t, new Vector3(-Half - 10f, 0, s), size);
        }
        // A few round the hub, clear of the roads.
        foreach (var p in new Vector2[] { new(55, -55), new(-55, 55), new(55, 55) })
            StuntPieces.Tree(t, new Vector3(p.X, 0, p.Y), 1.2f);
    }

    /// <summary>A trigger volume tagged <paramref name="tag"/>.</summary>
    public static GameObject Trigger(string name, string tag, Transform parent, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name, parent) { tag = tag };
        go.transform.position = at;
        // The object keeps its default scale, so under an unscaled parent the size is in metres.
        // The box is centred on the given point, and callers add half the height to stand it on a
        // surface.
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = size; });
        return go;
    }

    /// <summary>A fire pit: a ring of stones with flames, and the trigger that blows a rickshaw up (it goes out once it has).</summary>
    public static GameObject FirePit(string name, Transform parent, Vector3 at)
    {
        var pit = new GameObject(name, parent);
        pit.transform.position = at;
        var stone = new Material(Color.Hex("#4A4A4A"), "FireStone");
        var flame = new Material(Color.Hex("#FF7A1A"), "Flame") { emission = new Color(1f, 0.45f, 0.05f), unlit = true };
        var core = new Material(Color.Hex("#FFD54A"), "FlameCore") { emission = new Color(1f, 0.85f, 0.3f), unlit = true };
        StuntPieces.Deco("ring", pit.transform, PrimitiveType.Cylinder, at + new Vector3(0, 0.15f, 0), new Vector3(3f, 0.15f, 3f), stone);
        StuntPieces.Deco("flame", pit.transform, PrimitiveType.Capsule, at + new Vector3(0, 1.1f, 0), new Vector3(1.6f, 0.9f, 1.6f), flame);
        StuntPieces.Deco("flameCore", pit.transform, PrimitiveType.Capsule, at + new Vector3(0, 1.3f, 0), new Vector3(0.8f, 0.7f, 0.8f), core);
        var sparks = new GameObject("sparks", pit.transform);
        sparks.transform.position = at + new Vector3(0, 1.5f, 0);
        sparks.AddComponent<ParticleBurst>(p => { p.color = new Color(1f, 0.6f, 0.1f); p.count = 14; p.speed = 2f; p.lifetime = 0.9f; p.loop = true; }).Play();
        // Fills y = 0 to 2 above the ground and is a little narrower than the 3 m ring, so
        // touching the outer stones alone doesn't set it off. As a child of the pit, it moves and
        // is switched off with it.
        Trigger("fireTrigger", "Fire", pit.transform, at + new Vector3(0, 1f, 0), new Vector3(2.6f, 2f, 2.6f));
        return pit;
    }
}
