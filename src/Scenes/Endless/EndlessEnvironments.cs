/*
 * Builds the scenery of an endless road as 50 m patches in four styles. All pairs each style's
 * look settings with a delegate, and no geometry exists until that delegate runs with a patch's
 * transform and index. The patch method then lays the road through Road and adds its props, with
 * Part creating each mesh as a child placed in patch-local space, where z runs from 0 to 50.
 * Variety comes from Vary, which hashes the index with a salt, so the same index gives the same
 * layout. Materials are static and shared between patches, and indices are expected to be zero or
 * higher.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>
/// The four environments of the endless highway, index = "SelectedEnvIndex": a sunny coast, a desert with
/// its cargo train, a snowy pass and a city at night. Each patch of road is 50 m long; what lines it differs
/// by environment (palms and beach huts, cacti and dunes, pines and snowmen, towers and street lamps).
/// </summary>
public static class EndlessEnvironments
{
    /// <summary>
    /// Patches join without gaps only while they are spaced by this length. The loops that repeat
    /// along z (dashes, posts, sleepers, towers) use steps chosen for 50, so changing it means
    /// rechecking their seams.
    /// </summary>
    public const float PatchLength = 50f;
    /// <summary>
    /// Measured from the centre line at x = 0, so the asphalt is 15 m wide. Roadside props are
    /// placed as an offset beyond this value and move with it.
    /// </summary>
    public const float RoadHalfWidth = 7.5f;
    /// <summary>
    /// Lane centres, 3.5 m apart. Four such lanes cover x = -7 to 7, which leaves half a metre of
    /// asphalt outside them on each side.
    /// </summary>
    public static readonly float[] Lanes = { -5.25f, -1.75f, 1.75f, 5.25f };

    /// <summary>
    /// These numbers are positions in the array that All returns, so reordering one without the
    /// other selects the wrong environment.
    /// </summary>
    public const int Coast = 0, Desert = 1, Snow = 2, NightCity = 3;

    private static Material M(string hex, string name, bool unlit = false) => new(Color.Hex(hex), name) { unlit = unlit };

    private static readonly Material Asphalt = M("#3A3D42", "EndlessAsphalt");
    private static readonly Material AsphaltNight = M("#2A2C31", "EndlessAsphaltNight");
    private static readonly Material Dash = M("#F2F2F2", "EndlessDash");
    private static readonly Material Edge = M("#F2C230", "EndlessEdge");
    private static readonly Material Rail = M("#B8BEC4", "EndlessRail");
    private static readonly Material Post = M("#7C8288", "EndlessPost");

    /// <summary>The four environments in menu order; <paramref name="drop"/> is what a knocked roadside crate scatters.</summary>
    public static EndlessEnvironment[] All(GameObject? drop = null) => new[]
    {
        new EndlessEnvironment("Sunny Coast", new EndlessLook(
            Color.Hex("#8CCBF2"), Color.Hex("#BFE3F7"), Color.Hex("#C9B48A"), Color.Hex("#FFF1D6"), 1.1f, new Vector3(45, 30, 0),
            Color.Hex("#CFE8F5"), 140f, 320f), (p, i) => CoastPatch(p, i, drop)),
        new EndlessEnvironment("Desert", new EndlessLook(
            Color.Hex("#F3D9A4"), Color.Hex("#F6E2B8"), Color.Hex("#C58F52"), Color.Hex("#FFE2B0"), 1.25f, new Vector3(35, -40, 0),
            Color.Hex("#EFD6A6"), 120f, 300f), (p, i) => DesertPatch(p, i, drop)),
        new EndlessEnvironment("Snowy Pass", new EndlessLook(
            Color.Hex("#C9D6E3"), Color.Hex("#E6EEF6"), Color.Hex("#A9B4C0"), Color.Hex("#E8F0FF"), 0.85f, new Vector3(25, 60, 0),
            Color.Hex("#DCE4EC"), 80f, 240f), (p, i) => SnowPatch(p, i)),
        new EndlessEnvironment("Night City", new EndlessLook(
            Color.Hex("#0B1230"), Color.Hex("#26305A"), Color.Hex("#141622"), Color.Hex("#8FA2D8"), 0.35f, new Vector3(55, 10, 0),
            Color.Hex("#0E1633"), 90f, 260f, Night: true), (p, i) => CityPatch(p, i)),
    };

    // ------------------------------------------------------------------ shared pieces

    internal static GameObject Part(string name, Transform parent, PrimitiveType shape, Vector3 at, Vector3 size, Material mat, Vector3? euler = null)
    {
        // The transform is local to the parent, so a part placed under a scaled object is scaled
        // along with it. The object is returned so callers can hang further parts on it, as Crates
        // does with its band.
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        // Without an angle the rotation is left as the new object has it.
        if (euler is { } e) go.transform.localRotation = MathX.Euler(e.X, e.Y, e.Z);
        go.AddComponent<MeshRenderer>(r => { r.primitive = shape; r.material = mat; });
        return go;
    }

    /// <summary>The road of one patch: asphalt, lane dashes, yellow edges and the ground on both sides.</summary>
    private static void Road(Transform p, Material asphalt, Material groundLeft, Material groundRight, float groundWidth = 60f)
    {
        const float L = PatchLength;
        // The centre is half the thickness below zero, which puts the driving surface at y = 0,
        // the height that props are stood on.
        Part("Asphalt", p, PrimitiveType.Box, new Vector3(0, -0.05f, L / 2), new Vector3(RoadHalfWidth * 2, 0.1f, L), asphalt);
        // The three lines at x = -3.5, 0 and 3.5 fall midway between neighbouring lane centres.
        // Dashes are centred at z = 3, 15.5, 28 and 40.5, and the next patch continues at 53, so
        // the 12.5 m rhythm carries over the seam.
        for (var lane = -1; lane <= 1; lane++)
            for (var d = 0; d < 4; d++)
                Part("Dash", p, PrimitiveType.Box, new Vector3(lane * 3.5f, 0.01f, d * 12.5f + 3f), new Vector3(0.15f, 0.02f, 5f), Dash);
        Part("EdgeL", p, PrimitiveType.Box, new Vector3(-RoadHalfWidth + 0.3f, 0.01f, L / 2), new Vector3(0.2f, 0.02f, L), Edge);
        Part("EdgeR", p, PrimitiveType.Box, new Vector3(RoadHalfWidth - 0.3f, 0.01f, L / 2), new Vector3(0.2f, 0.02f, L), Edge);
        // Shifting the centre by half the ground's width makes its inner edge meet the asphalt
        // whatever width is passed. Its top lies at y = -0.07, slightly under the road surface, so
        // the two do not flicker against each other.
        Part("GroundL", p, PrimitiveType.Box, new Vector3(-RoadHalfWidth - groundWidth / 2, -0.12f, L / 2), new Vector3(groundWidth, 0.1f, L), groundLeft);
        Part("GroundR", p, PrimitiveType.Box, new Vector3(RoadHalfWidth + groundWidth / 2, -0.12f, L / 2), new Vector3(groundWidth, 0.1f, L), groundRight);
    }

    /// <summary>
    /// Runs the whole patch at a fixed x, so rails of neighbouring patches meet end to end. Posts
    /// stand at z = 2, 10, 18, 26, 34 and 42; the strict comparison keeps one from landing on the
    /// seam at 50.
    /// </summary>
    private static void GuardRail(Transform p, float x)
    {
        Part("Rail", p, PrimitiveType.Box, new Vector3(x, 0.7f, PatchLength / 2), new Vector3(0.12f, 0.3f, PatchLength), Rail);
        for (var z = 2f; z < PatchLength; z += 8f)
            Part("RailPost", p, PrimitiveType.Box, new Vector3(x, 0.35f, z), new Vector3(0.15f, 0.7f, 0.15f), Post);
    }

    /// <summary>A whole number from the patch index, so each patch has its own arrangement without drawing randoms at build.</summary>
    private static float Vary(int i, int salt, float min, float max)
    {
        // The salt separates the values drawn for one patch: the same index and salt give the same
        // fraction, so two properties sharing a salt would rise and fall together. Products may
        // overflow and simply wrap, and negative salts, which CityPatch passes, work too.
        var h = (uint)(i * 73856093 ^ salt * 19349663);
        // The shifts and the multiplication spread the bits, so that neighbouring indices do not
        // give neighbouring results.
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        // The remainder gives 1000 steps from 0 to 0.999, so min can occur and max is not reached.
        // With a range of 8 to 42, a remainder of 500 gives 8 + 0.5 * 34 = 25.
        return min + (h % 1000) / 1000f * (max - min);
    }

    private static readonly Material CrateWood = M("#B07A45", "CrateWood");

    /// <summary>A stack of crates on the shoulder: knocked, it scatters and stands again 7 seconds later.</summary>
    private static void Crates(Transform p, int i, GameObject? drop, Material band)
    {
        // Sides change in pairs of indices because callers place crates on every second patch. The
        // coast uses odd ones, so 1 is left, 3 right and 5 left; the desert gets the same
        // alternation from 0, 2 and 4.
        var side = i % 4 < 2 ? -1f : 1f;
        // On the obstacle layer, which a flight passes over.
        var crate = new GameObject("Crates", p) { layer = HighwaySunnyScene.ObstacleLayer };
        // The stack is centred at x = 6.8 on either side, still on the asphalt and reaching
        // slightly into the outer lane. The z range keeps it at least 8 m from both seams.
        crate.transform.localPosition = new Vector3(side * (RoadHalfWidth - 0.7f), 0, Vary(i, 70, 8f, 42f));
        var look = Part("Crate", crate.transform, PrimitiveType.Box, new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 0.9f), CrateWood);
        // As a child of the scaled crate, the band is sized in fractions of it: 1.02 * 0.9 is
        // about 0.92 m, just enough to stand out from the wood.
        Part("Band", look.transform, PrimitiveType.Box, Vector3.Zero, new Vector3(1.02f, 0.18f, 1.02f), band);
        // The collider sits on the unscaled root, so it repeats the crate's size and centre in
        // metres. Change these together with the visible box, or the hit area and the mesh drift
        // apart.
        var col = crate.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(0.9f, 0.9f, 0.9f); b.center = new Vector3(0, 0.45f, 0); });
        // Added last because it needs both the crate's renderer and the collider made above. The
        // drop object is passed on as it came, including null when All was called without one.
        crate.AddComponent<Dropable_Prop>(d => { d.Obj = drop; d.mesh = look.GetComponent<MeshRenderer>(); d.col = col; });
    }

    // ------------------------------------------------------------------ 0: sunny coast

    private static readonly Material Sand = M("#E8D3A0", "CoastSand");
    private static readonly Material Sea = M("#2F8FCB", "CoastSea");
    private static readonly Material Foam = M("#E9F6FB", "CoastFoam");
    private static readonly Material PalmTrunk = M("#8A6A45", "PalmTrunk");
    private static readonly Material PalmLeaf = M("#3E9B48", "PalmLeaf");
    private static readonly Material Grass = M("#79B857", "CoastGrass");
    private static readonly Material[] HutWalls = { M("#F4E6C8", "HutWallCream"), M("#F29E6B", "HutWallCoral"), M("#7FC8C2", "HutWallMint") };
    private static readonly Material HutRoof = M("#B5523B", "HutRoof");
    private static readonly Material Umbrella = M("#E84A5F", "BeachUmbrella");

    /// <summary>
    /// Props follow the index: crates on odd patches, an umbrella on even ones, a balloon on every
    /// fourth. Patch 5, for example, gets crates on the left, a mint hut and a balloon.
    /// </summary>
    private static void CoastPatch(Transform p, int i, GameObject? drop)
    {
        if (i % 2 == 1) Crates(p, i, drop, Umbrella);
        // Sea on the left beyond a strip of sand; grassy verge on the right.
        Road(p, Asphalt, Sand, Grass, 12f);
        // The sand ends 12 m beyond the road, at x = -19.5, and the 180 m wide sea starts exactly
        // there. Its offset repeats the ground width passed to Road, so the two must change
        // together.
        Part("Sea", p, PrimitiveType.Box, new Vector3(-RoadHalfWidth - 12f - 90f, -0.35f, PatchLength / 2), new Vector3(180f, 0.1f, PatchLength), Sea);
        // Straddles the shoreline at x = -19.5 and lies 0.05 higher than the sea, so it stays
        // visible over the water.
        Part("Foam", p, PrimitiveType.Box, new Vector3(-RoadHalfWidth - 12.5f, -0.3f, PatchLength / 2), new Vector3(1.2f, 0.1f, PatchLength), Foam);
        GuardRail(p, -RoadHalfWidth - 0.4f);
        // Each pass owns one half of the patch: z falls in 2 to 20 for the first palm and 27 to 45
        // for the second, which keeps the two apart.
        for (var k = 0; k < 2; k++) Palm(p, new Vector3(-RoadHalfWidth - Vary(i, k, 3f, 9f), 0, k * 25f + Vary(i, k + 5, 2f, 20f)), Vary(i, k + 9, -15f, 15f));
        for (var k = 0; k < 2; k++) Palm(p, new Vector3(RoadHalfWidth + Vary(i, k + 20, 3f, 7f), 0, k * 25f + Vary(i, k + 25, 2f, 20f)), Vary(i, k + 29, -15f, 15f));
        var hut = new GameObject("BeachHut", p);
        hut.transform.localPosition = new Vector3(RoadHalfWidth + 11f, 0, Vary(i, 40, 10f, 40f));
        // The remainder cycles through the wall colours. A negative index would give a negative
        // remainder and throw here.
        Part("Walls", hut.transform, PrimitiveType.Box, new Vector3(0, 1.4f, 0), new Vector3(4.5f, 2.8f, 4f), HutWalls[i % HutWalls.Length]);
        Part("Roof", hut.transform, PrimitiveType.Box, new Vector3(0, 3.1f, 0), new Vector3(5.4f, 0.5f, 4.8f), HutRoof, new Vector3(0, 0, 0));
        // The wall face is at x = -2.25, so this thin box pokes out just enough to be seen. It is
        // on the side facing the road.
        Part("Door", hut.transform, PrimitiveType.Box, new Vector3(-2.26f, 1f, 0), new Vector3(0.05f, 2f, 1f), HutRoof);
        if (i % 2 == 0)
        {
            var u = new GameObject("Umbrella", p);
            u.transform.localPosition = new Vector3(-RoadHalfWidth - 8f, 0, Vary(i, 50, 5f, 45f));
            // A cylinder's y scale counts as half its height here: centre 1.1 with scale 1.1 spans
            // 0 to 2.2, where the canopy sits. Palm trunks, lamp poles and cactus stems are sized
            // the same way.
            Part("Pole", u.transform, PrimitiveType.Cylinder, new Vector3(0, 1.1f, 0), new Vector3(0.08f, 1.1f, 0.08f), Post);
            Part("Canopy", u.transform, PrimitiveType.Sphere, new Vector3(0, 2.2f, 0), new Vector3(2.6f, 0.5f, 2.6f), Umbrella);
        }
        if (i % 4 == 1) Balloon(p, new Vector3(-40f, 18f, Vary(i, 60, 0f, 50f)));
    }

    private static void Palm(Transform p, Vector3 at, float lean)
    {
        var palm = new GameObject("Palm", p);
        palm.transform.localPosition = at;
        // The root is at the foot of the trunk, so trunk and fronds tilt as one and the base stays
        // on the ground.
        palm.transform.localRotation = MathX.Euler(0, 0, lean);
        Part("Trunk", palm.transform, PrimitiveType.Cylinder, new Vector3(0, 3f, 0), new Vector3(0.35f, 3f, 0.35f), PalmTrunk);
        // Each frond is centred on the trunk and reaches out both ways, so five of them at 72
        // degree steps give ten leaf tips, 36 degrees apart. The tilt raises one end and lowers
        // the other.
        for (var f = 0; f < 5; f++)
            Part("Frond", palm.transform, PrimitiveType.Box, new Vector3(0, 6.1f, 0), new Vector3(0.7f, 0.08f, 4.2f), PalmLeaf, new Vector3(-18, f * 72f, 0));
    }

    private static readonly Material[] BalloonColours = { M("#E74C3C", "BalloonRed"), M("#F1C40F", "BalloonYellow"), M("#8E44AD", "BalloonPurple") };

    private static void Balloon(Transform p, Vector3 at)
    {
        var b = new GameObject("HotAirBalloon", p);
        b.transform.localPosition = at;
        // The colour comes from the whole metres of z, so it is fixed for a given patch: z = 37.4
        // gives 37 % 3 = 1, yellow.
        Part("Envelope", b.transform, PrimitiveType.Sphere, new Vector3(0, 4f, 0), new Vector3(6f, 7f, 6f), BalloonColours[(int)MathF.Abs(at.Z) % 3]);
        Part("Basket", b.transform, PrimitiveType.Box, new Vector3(0, 0, 0), new Vector3(1.4f, 1.1f, 1.4f), PalmTrunk);
        // The start height equals the height the object was just placed at, and the end is 3.5
        // above it, so changing the height passed in moves both.
        b.AddComponent<balloon>(x => { x.speed = 0.8f; x.startPosY = at.Y; x.endPosY = at.Y + 3.5f; });
    }

    // ------------------------------------------------------------------ 1: desert

    private static readonly Material DesertSand = M("#DDB679", "DesertSand");
    private static readonly Material Dune = M("#D2A764", "DesertDune");
    private static readonly Material Cactus = M("#4F8A3C", "Cactus");
    private static readonly Material Rock = M("#A0643A", "DesertRock");
    private static readonly Material Ballast = M("#8C7B6A", "TrackBallast");
    private static readonly Material Sleeper = M("#5A4634", "TrackSleeper");

    /// <summary>Where the desert's railway runs, right of the road.</summary>
    public const float TrackX = RoadHalfWidth + 9f;

    /// <summary>
    /// Keeps a corridor free around TrackX, which is 16.5: the ballast covers x = 14.5 to 18.5, and
    /// the cactus on the right starts at 20.5. Anything new on this side should stay out of that
    /// strip.
    /// </summary>
    private static void DesertPatch(Transform p, int i, GameObject? drop)
    {
        if (i % 2 == 0) Crates(p, i, drop, Rock);
        Road(p, Asphalt, DesertSand, DesertSand);
        // The railway beside the road: ballast, sleepers and two rails.
        Part("Ballast", p, PrimitiveType.Box, new Vector3(TrackX, 0.05f, PatchLength / 2), new Vector3(4f, 0.2f, PatchLength), Ballast);
        // Twenty sleepers from z = 1 to 48.5. The next patch begins at 51, so the 2.5 m spacing
        // continues across the seam.
        for (var z = 1f; z < PatchLength; z += 2.5f)
            Part("Sleeper", p, PrimitiveType.Box, new Vector3(TrackX, 0.17f, z), new Vector3(2.8f, 0.08f, 0.35f), Sleeper);
        // The layers are stacked by height: sleepers sink slightly into the ballast and end at y =
        // 0.21, which is where the rails begin. Raising one means raising those above it.
        Part("RailL", p, PrimitiveType.Box, new Vector3(TrackX - 0.75f, 0.27f, PatchLength / 2), new Vector3(0.1f, 0.12f, PatchLength), Rail);
        Part("RailR", p, PrimitiveType.Box, new Vector3(TrackX + 0.75f, 0.27f, PatchLength / 2), new Vector3(0.1f, 0.12f, PatchLength), Rail);
        for (var k = 0; k < 3; k++) CactusAt(p, new Vector3(-RoadHalfWidth - Vary(i, k, 3f, 18f), 0, Vary(i, k + 3, 0f, 50f)), Vary(i, k + 6, 2.2f, 4f));
        CactusAt(p, new Vector3(TrackX + Vary(i, 12, 4f, 14f), 0, Vary(i, 13, 0f, 50f)), Vary(i, 14, 2f, 3.5f));
        for (var k = 0; k < 2; k++)
            Part("Rock", p, PrimitiveType.Sphere, new Vector3(-RoadHalfWidth - Vary(i, k + 20, 2f, 12f), 0.3f, Vary(i, k + 22, 0f, 50f)),
                new Vector3(Vary(i, k + 24, 1f, 2.5f), Vary(i, k + 26, 0.7f, 1.5f), Vary(i, k + 28, 1f, 2f)), Rock);
        // The centre is below ground, so only a cap shows: 12 m of height around y = -2 leaves a 4
        // m hill.
        Part("Dune", p, PrimitiveType.Sphere, new Vector3(-45f - Vary(i, 30, 0f, 15f), -2f, Vary(i, 31, 0f, 50f)), new Vector3(40f, 12f, 30f), Dune);
        Part("DuneR", p, PrimitiveType.Sphere, new Vector3(55f + Vary(i, 32, 0f, 15f), -2f, Vary(i, 33, 0f, 50f)), new Vector3(45f, 10f, 34f), Dune);
    }

    /// <summary>
    /// Arm positions and lengths are shares of h, so the shape holds at any height, while the
    /// thickness and the sideways offset of the arms stay fixed.
    /// </summary>
    private static void CactusAt(Transform p, Vector3 at, float h)
    {
        var c = new GameObject("Cactus", p);
        c.transform.localPosition = at;
        Part("Stem", c.transform, PrimitiveType.Capsule, new Vector3(0, h / 2, 0), new Vector3(0.55f, h / 2, 0.55f), Cactus);
        Part("ArmL", c.transform, PrimitiveType.Capsule, new Vector3(-0.5f, h * 0.55f, 0), new Vector3(0.35f, h * 0.2f, 0.35f), Cactus);
        Part("ArmR", c.transform, PrimitiveType.Capsule, new Vector3(0.5f, h * 0.7f, 0), new Vector3(0.3f, h * 0.16f, 0.3f), Cactus);
    }

    // ------------------------------------------------------------------ 2: snowy pass

    private static readonly Material SnowGround = M("#F2F6FA", "SnowGround");
    private static readonly Material SnowBank = M("#E3EBF2", "SnowBank");
    private static readonly Material PineTrunk = M("#5B4332", "PineTrunk");
    private static readonly Material Pine = M("#2D5A45", "PineNeedles");
    private static readonly Material PineSnow = M("#F4F8FB", "PineSnow");
    private static readonly Material Mountain = M("#8E9AAA", "Mountain");
    private static readonly Material Carrot = M("#E67E22", "SnowmanNose");
    private static readonly Material Coal = M("#1B1B1B", "SnowmanCoal");

    /// <summary>
    /// Pines alternate sides, two on each; the mountain is on the left for even indices and the
    /// right for odd ones; every third patch has a snowman. Patch 6 therefore has its mountain on
    /// the left and a snowman.
    /// </summary>
    private static void SnowPatch(Transform p, int i)
    {
        Road(p, Asphalt, SnowGround, SnowGround);
        // The bank covers 0.1 to 1.5 m beyond the asphalt, and pines start 3 m out, so trunks do
        // not grow from it.
        Part("BankL", p, PrimitiveType.Box, new Vector3(-RoadHalfWidth - 0.8f, 0.3f, PatchLength / 2), new Vector3(1.4f, 0.6f, PatchLength), SnowBank);
        Part("BankR", p, PrimitiveType.Box, new Vector3(RoadHalfWidth + 0.8f, 0.3f, PatchLength / 2), new Vector3(1.4f, 0.6f, PatchLength), SnowBank);
        for (var k = 0; k < 4; k++)
        {
            var side = k % 2 == 0 ? -1f : 1f;
            PineAt(p, new Vector3(side * (RoadHalfWidth + Vary(i, k, 3f, 16f)), 0, Vary(i, k + 4, 0f, 50f)), Vary(i, k + 8, 4f, 7f));
        }
        if (i % 3 == 0) Snowman(p, new Vector3(RoadHalfWidth + 4.5f, 0, Vary(i, 20, 5f, 45f)));
        // Centred at ground level, so the lower half is buried and 17.5 to 30 m rises above. With
        // the centre at least 70 m out and a width of 60, it comes no nearer than 40 m to the
        // centre line.
        Part("Mountain", p, PrimitiveType.Sphere, new Vector3((i % 2 == 0 ? -1 : 1) * (70f + Vary(i, 30, 0f, 30f)), 0f, Vary(i, 31, 0f, 50f)),
            new Vector3(60f, Vary(i, 32, 35f, 60f), 50f), Mountain);
    }

    private static void PineAt(Transform p, Vector3 at, float h)
    {
        var t = new GameObject("Pine", p);
        t.transform.localPosition = at;
        Part("Trunk", t.transform, PrimitiveType.Cylinder, new Vector3(0, h * 0.15f, 0), new Vector3(0.35f, h * 0.15f, 0.35f), PineTrunk);
        // Three tiers of needles narrowing upwards, each with snow on top.
        for (var k = 0; k < 3; k++)
        {
            // For h = 5 the tiers are 2.75, 2.05 and 1.35 wide at heights 1.75, 2.85 and 3.95.
            // They are 0.22 h apart but 0.3 h tall, so they overlap and leave no gap in the tree.
            var w = h * (0.55f - k * 0.14f);
            var y = h * (0.35f + k * 0.22f);
            Part("Tier", t.transform, PrimitiveType.Sphere, new Vector3(0, y, 0), new Vector3(w, h * 0.3f, w), Pine);
            Part("Snow", t.transform, PrimitiveType.Sphere, new Vector3(0, y + h * 0.1f, 0), new Vector3(w * 0.7f, h * 0.1f, w * 0.7f), PineSnow);
        }
    }

    /// <summary>
    /// The balls overlap a little so the figure looks joined. Nose and eyes are on the negative x
    /// side, which faces the road only because SnowPatch stands it on the right.
    /// </summary>
    private static void Snowman(Transform p, Vector3 at)
    {
        var s = new GameObject("Snowman", p);
        s.transform.localPosition = at;
        Part("Base", s.transform, PrimitiveType.Sphere, new Vector3(0, 0.55f, 0), new Vector3(1.1f, 1.1f, 1.1f), PineSnow);
        Part("Middle", s.transform, PrimitiveType.Sphere, new Vector3(0, 1.35f, 0), new Vector3(0.8f, 0.8f, 0.8f), PineSnow);
        Part("Head", s.transform, PrimitiveType.Sphere, new Vector3(0, 1.95f, 0), new Vector3(0.55f, 0.55f, 0.55f), PineSnow);
        // Turned 90 degrees about z so the upright cylinder lies along x and sticks out of the
        // face.
        Part("Nose", s.transform, PrimitiveType.Cylinder, new Vector3(-0.3f, 1.95f, 0), new Vector3(0.07f, 0.15f, 0.07f), Carrot, new Vector3(0, 0, 90));
        Part("EyeL", s.transform, PrimitiveType.Sphere, new Vector3(-0.24f, 2.05f, -0.1f), new Vector3(0.07f, 0.07f, 0.07f), Coal);
        Part("EyeR", s.transform, PrimitiveType.Sphere, new Vector3(-0.24f, 2.05f, 0.1f), new Vector3(0.07f, 0.07f, 0.07f), Coal);
    }

    // ------------------------------------------------------------------ 3: night city

    private static readonly Material Pavement = M("#3E4149", "CityPavementNight");
    private static readonly Material[] Towers =
    {
        new(Color.Hex("#2C3347"), "TowerBlue") { texture = "windowsLit", textureScale = new Vector2(3, 6) },
        new(Color.Hex("#3A2F3F"), "TowerPlum") { texture = "windowsLit", textureScale = new Vector2(2, 8) },
        new(Color.Hex("#2F3B36"), "TowerGreen") { texture = "windowsLit", textureScale = new Vector2(4, 5) },
    };
    private static readonly Material Roof = M("#1C1F28", "TowerRoof");
    private static readonly Material Lamp = new(Color.Hex("#FFE3A0"), "StreetLamp") { emission = Color.Hex("#FFD27A"), unlit = true };
    private static readonly Material Neon = new(Color.Hex("#FF3FA4"), "NeonSign") { emission = Color.Hex("#C02A7A"), unlit = true };
    private static readonly Material NeonBlue = new(Color.Hex("#38D9FF"), "NeonSignBlue") { emission = Color.Hex("#1A9CC0"), unlit = true };

    private static void CityPatch(Transform p, int i)
    {
        Road(p, AsphaltNight, Pavement, Pavement, 30f);
        for (var side = -1; side <= 1; side += 2)
        {
            for (var k = 0; k < 2; k++)
            {
                // Multiplying the salt by the side gives the four towers salts of -7, -6, 7 and 8
                // for height, and the width salts differ from these, so no tower copies another's
                // draw.
                var h = Vary(i, k + side * 7, 14f, 48f);
                var w = Vary(i, k + side * 11, 12f, 18f);
                // Adding half the width pins the inner face at 13.5 m from the centre line, so
                // wider towers grow away from the road.
                var x = side * (RoadHalfWidth + 6f + w / 2);
                // Towers are 22 m deep on a 25 m pitch, which leaves a 3 m alley between them, and
                // the same across the seam.
                var z = k * 25f + 12.5f;
                // Adding 3 keeps the sum from going negative without changing the remainder. For
                // patch 0, k = 0 on the left, the sum is 2, while without it the index would be
                // -1.
                var tower = Part("Tower", p, PrimitiveType.Box, new Vector3(x, h / 2, z), new Vector3(w, h, 22f), Towers[(i + k + side + 3) % Towers.Length]);
                Part("Roof", p, PrimitiveType.Box, new Vector3(x, h + 0.3f, z), new Vector3(w + 0.4f, 0.6f, 22.4f), Roof);
                // Signs appear on both sides at the same k. Patch 0 has them at k = 0, patch 2 at
                // k = 1 and patch 1 has none, and this repeats every three patches.
                if ((i + k) % 3 == 0)
                    Part("Sign", p, PrimitiveType.Box, new Vector3(x - side * (w / 2 + 0.2f), h * 0.4f, z), new Vector3(0.2f, 2f, 8f), side < 0 ? Neon : NeonBlue);
                _ = tower;
            }
            var lamp = new GameObject("StreetLamp", p);
            // Left lamps stand at z = 10 and right ones at 35, so lamps alternate sides every 25
            // m, across seams as well.
            lamp.transform.localPosition = new Vector3(side * (RoadHalfWidth + 1.2f), 0, side < 0 ? 10f : 35f);
            Part("Pole", lamp.transform, PrimitiveType.Cylinder, new Vector3(0, 3.5f, 0), new Vector3(0.18f, 3.5f, 0.18f), Post);
            // Negating the side points the arm at the road from either kerb, and the bulb ends up
            // 6.5 m from the centre line, above the outer lane.
            Part("Arm", lamp.transform, PrimitiveType.Box, new Vector3(-side * 1.2f, 7f, 0), new Vector3(2.4f, 0.15f, 0.2f), Post);
            Part("Bulb", lamp.transform, PrimitiveType.Box, new Vector3(-side * 2.2f, 6.85f, 0), new Vector3(0.7f, 0.15f, 0.4f), Lamp);
            // Only even patches get real point lights, which halves their number. Bulbs on odd
            // patches still look lit because their material is unlit and emissive.
            if (i % 2 == 0)
            {
                var light = new GameObject("LampLight", lamp.transform);
                light.transform.localPosition = new Vector3(-side * 2.2f, 6.5f, 0);
                light.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Color.Hex("#FFCF80"); l.intensity = 1.4f; l.range = 16f; });
            }
        }
    }
}
