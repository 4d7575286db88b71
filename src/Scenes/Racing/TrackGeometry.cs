/*
 * Builds the visible and solid parts of a race circuit from a RaceTrack's centreline points and a
 * TrackLayout's colours and distances. Sky sets the render settings and returns an empty root; the
 * scene passes that root to Build for the road, walls, gantry, brake zones and nitro, and later to
 * Dressing and Gadgets. Flat strips along the lap come from Ribbon, and box or round pieces from
 * Local and Part. Positions are a point index plus a sideways offset in metres, with IndexAt
 * turning lap distances into indices. The code here only reads the track, and the static materials
 * are its shared state.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Racing;

/// <summary>The circuit's ground, road, kerbs, run-off, barriers, gantry, dressing and gadgets.</summary>
public static class TrackGeometry
{
    /// <summary>
    /// These colours do not depend on the layout, so both circuits share the materials. Colours
    /// that come from a TrackLayout get a new Material inside the method that uses them.
    /// </summary>
    private static readonly Material Asphalt = new(new Color(0.24f, 0.24f, 0.26f), "RaceAsphalt");
    private static readonly Material Line = new(new Color(0.95f, 0.95f, 0.95f), "RaceLine");
    private static readonly Material Chequer = new(new Color(0.1f, 0.1f, 0.1f), "RaceChequer");
    private static readonly Material Steel = new(new Color(0.55f, 0.57f, 0.6f), "RaceSteel");
    private static readonly Material NitroMat = new(new Color(0.2f, 0.7f, 1f), "RaceNitro") { emission = new Color(0.1f, 0.4f, 0.6f) };
    private static readonly Material Trunk = new(new Color(0.42f, 0.28f, 0.16f), "RaceTrunk");
    private static readonly Material Leaves = new(new Color(0.2f, 0.45f, 0.2f), "RaceLeaves");
    private static readonly Material SnowLeaves = new(new Color(0.85f, 0.9f, 0.92f), "RaceSnowLeaves");
    private static readonly Material SnowWhite = new(new Color(0.97f, 0.97f, 1f), "RaceSnowman");
    private static readonly Material Carrot = new(new Color(0.95f, 0.5f, 0.1f), "RaceCarrot");
    private static readonly Material HenMat = new(new Color(0.92f, 0.88f, 0.8f), "RaceHen");
    private static readonly Material Comb = new(new Color(0.85f, 0.1f, 0.1f), "RaceComb");
    /// <summary>
    /// Dressing picks an entry by level modulo the array length, so levels 0 and 5 share red.
    /// Gantry takes entry 2 for its beam, so the order matters and at least three entries are
    /// needed.
    /// </summary>
    private static readonly Material[] Flags =
    {
        new(Color.Hex("#E74C3C"), "RaceFlagRed"), new(Color.Hex("#F1C40F"), "RaceFlagYellow"), new(Color.Hex("#2E86C1"), "RaceFlagBlue"),
        new(Color.Hex("#27AE60"), "RaceFlagGreen"), new(Color.Hex("#8E44AD"), "RaceFlagPurple"),
    };

    /// <summary>
    /// Width in metres of the strip beyond each road edge. Other offsets stack on it: with a half
    /// width of 7.5 the strip ends at 14.5, the walls stand at 15, the flags at 17.5 and the trees
    /// from 22.5. TrackLayout.Build also hands it to Bank, so changing it affects the banking as
    /// well as the scenery.
    /// </summary>
    public const float RunOff = 7f;
    /// <summary>Curvature above which a bend gets kerbs and a brake zone (radius under 90 m).</summary>
    public const float BendCurvature = 1f / 90f;

    /// <summary>Sky, fog, ambient light and sun of a track scene; returns the root for its objects.</summary>
    public static GameObject Sky(TrackLayout layout, string rootName, float fogStart, float fogEnd)
    {
        // Needs a current engine, or this line throws.
        var rs = Engine.Current!.RenderSettings;
        rs.skyColor = layout.Sky;
        rs.fog = true;
        // Fog has the sky's colour, so distant track fades into the sky. The scene ends the fog at
        // 380 m, short of the camera's 400 m far plane, so objects are fully fogged before they
        // are clipped.
        rs.fogColor = layout.Sky;
        rs.fogStartDistance = fogStart;
        rs.fogEndDistance = fogEnd;
        rs.ambientSkyColor = new Color(0.62f, 0.68f, 0.78f);
        rs.ambientGroundColor = new Color(0.38f, 0.36f, 0.32f);
        // The sun gets no parent, so it does not belong to the returned root and is not moved or
        // removed with it.
        var sun = new GameObject("Sun");
        sun.transform.rotation = MathX.Euler(50, -35, 0);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.96f, 0.88f); l.intensity = 1.1f; });
        return new GameObject(rootName);
    }

    /// <summary>
    /// Lays the strips as thin layers over the ground, each a centimetre or two above the one below
    /// (0.01 run-off, 0.03 road, 0.04 lines, 0.05 kerbs), so that overlapping surfaces do not
    /// flicker. Keep that order when adding a layer.
    /// </summary>
    public static void Build(RaceTrack t, TrackLayout layout, Transform parent)
    {
        // One metre thick and centred at -0.5, so its top lies at height zero, just under the
        // lowest strip.
        var ground = Part("ground", parent, PrimitiveType.Box, new Vector3(0, -0.5f, 0), new Vector3(2400, 1, 2400), new Material(layout.Ground, "RaceGround"));
        ground.AddComponent<BoxCollider>();
        ground.GetComponent<MeshRenderer>()!.castShadows = false;
        var runOff = new Material(layout.RunOff, "RaceRunOff");
        var hw = t.halfWidth;
        // The run-off strip carries the road and is what the wheels stand on where a bend is banked.
        var surface = Ribbon("runOff", parent, t, new[] { -(hw + RunOff), -hw, hw, hw + RunOff }, 0.01f, runOff, _ => true)!;
        // The collider uses the same mesh that is drawn, so the wheels meet the banked shape the
        // player sees. The road, line and kerb strips get no collider of their own.
        var shape = surface.GetComponent<MeshRenderer>()!.mesh;
        surface.AddComponent<MeshCollider>(m => m.sharedMesh = shape);
        Ribbon("road", parent, t, new[] { -hw, hw }, 0.03f, Asphalt, _ => true);
        Ribbon("edgeL", parent, t, new[] { -hw + 0.3f, -hw + 0.55f }, 0.04f, Line, _ => true);
        Ribbon("edgeR", parent, t, new[] { hw - 0.55f, hw - 0.3f }, 0.04f, Line, _ => true);
        var kerbA = new Material(layout.KerbA, "RaceKerbA");
        var kerbB = new Material(layout.KerbB, "RaceKerbB");
        // Kerbs start at 0.7 of the bend limit, a radius of about 129 m instead of 90 m, so they
        // reach further along a bend than the stretch that triggers a brake zone.
        bool Bend(int i) => t.lineCurvature[i] > BendCurvature * 0.7f;
        float[] left = { -hw - 1.2f, -hw }, right = { hw, hw + 1.2f };
        // Colours alternate every two points: 0 and 1 take colour A, 2 and 3 take B, 4 and 5 take
        // A again. Each colour is a separate strip because a Ribbon has one material. A track
        // without bends yields null here, which is ignored.
        Ribbon("kerbL_a", parent, t, left, 0.05f, kerbA, i => Bend(i) && (i / 2) % 2 == 0);
        Ribbon("kerbL_b", parent, t, left, 0.05f, kerbB, i => Bend(i) && (i / 2) % 2 == 1);
        Ribbon("kerbR_a", parent, t, right, 0.05f, kerbA, i => Bend(i) && (i / 2) % 2 == 0);
        Ribbon("kerbR_b", parent, t, right, 0.05f, kerbB, i => Bend(i) && (i / 2) % 2 == 1);
        Barriers(t, layout, parent);
        Gantry(t, parent);
        BrakeZones(t, parent);
        Nitro(t, layout, parent);
    }

    /// <summary>A strip over the columns (offsets from the centre), following the road's banking, over the points where <paramref name="keep"/> holds.</summary>
    private static GameObject? Ribbon(string name, Transform parent, RaceTrack t, float[] columns, float y, Material mat, Func<int, bool> keep)
    {
        // Each kept point adds its own block of two rows of vertices, one at the point and one at
        // the next, so skipped points leave clean gaps. With four columns the first block is 0-3
        // and 4-7, and its first quad becomes triangles 0,4,1 and 1,4,5. Columns must run from
        // left to right, and at least two are needed for any triangle.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var n = t.Count;
        var c = columns.Length;
        for (var i = 0; i < n; i++)
        {
            if (!keep(i)) continue;
            // The last point joins back to the first, which closes the lap.
            var j = (i + 1) % n;
            var b = verts.Count;
            foreach (var o in columns) verts.Add(t.centre[i] + t.right[i] * o + new Vector3(0, t.Height(i, o) + y, 0));
            foreach (var o in columns) verts.Add(t.centre[j] + t.right[j] * o + new Vector3(0, t.Height(j, o) + y, 0));
            for (var k = 0; k + 1 < c; k++)
                // Faces up: with +x to the right of travel along +z.
                tris.AddRange(new[] { b + k, b + c + k, b + k + 1, b + k + 1, b + c + k, b + c + k + 1 });
        }
        // Must come before the winding test below, which reads the first vertices.
        if (verts.Count == 0) return null;
        var mesh = new Mesh(name) { vertices = verts.ToArray(), triangles = tris.ToArray() };
        // Checks the first quad only: forward cross right points up when the columns run left to
        // right. Reversing a whole index list turns the winding of each triangle over. This has to
        // precede RecalculateNormals, because normals follow the winding.
        if (Vector3.Cross(mesh.vertices[c] - mesh.vertices[0], mesh.vertices[1] - mesh.vertices[0]).Y < 0) Array.Reverse(mesh.triangles);
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        var go = new GameObject(name, parent);
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = mat; r.castShadows = false; });
        return go;
    }

    // Low walls at the outer edge of the run-off, left out where another part of the track runs close.
    private static void Barriers(RaceTrack t, TrackLayout layout, Transform parent)
    {
        var root = new GameObject("Barriers", parent);
        var mat = new Material(layout.Barrier, "RaceBarrier");
        // Half a metre past the strip's edge, so a wall 0.6 m thick stands just clear of the
        // run-off.
        var off = t.halfWidth + RunOff + 0.5f;
        const int step = 4;
        for (var i = 0; i < t.Count; i += step)
        {
            // A wall spans four points. If the point count is not a multiple of four, the last one
            // wraps past the start line and overlaps the first wall a little.
            var j = t.Wrap(i + step);
            for (var side = -1; side <= 1; side += 2)
            {
                var a = t.centre[i] + t.right[i] * off * side;
                var b = t.centre[j] + t.right[j] * off * side;
                var mid = (a + b) * 0.5f;
                // Where the circuit passes close to itself, a wall would stand on the other
                // stretch's road or run-off. With a 7.5 m half width, a wall is dropped when
                // another stretch's centreline is within 14 m of its middle.
                if (NearOtherPart(t, mid, i, off - 1f)) continue;
                // The extra 0.3 m makes neighbouring walls overlap, closing the joints where they
                // meet at an angle.
                var len = Vector3.Distance(a, b) + 0.3f;
                var wall = Part("barrier", root.transform, PrimitiveType.Box, mid + new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, len), mat);
                wall.transform.rotation = MathX.LookRotation(b - a, Vector3.UnitY);
                wall.AddComponent<BoxCollider>();
            }
        }
    }

    /// <summary>
    /// Tells whether a stretch of track other than the one around point own passes within clearance
    /// of p, measured on the ground plane. Every second point is tested, so the answer is slightly
    /// coarse.
    /// </summary>
    private static bool NearOtherPart(RaceTrack t, Vector3 p, int own, float clearance)
    {
        var c2 = clearance * clearance;
        // Sixty metres of lap, as a number of points. Points nearer than this along the lap count
        // as p's own stretch and are ignored; otherwise a bend's own neighbours could remove its
        // walls.
        var window = (int)(60f / t.spacing);
        for (var i = 0; i < t.Count; i += 2)
        {
            var gap = Math.Abs(i - own);
            // Takes the shorter way round the lap. With 400 points, own 2 and i 398, the gap is
            // 396 one way but only 4 the other, so the point is skipped as a neighbour.
            if (Math.Min(gap, t.Count - gap) < window) continue;
            var d = t.centre[i] - p;
            if (d.X * d.X + d.Z * d.Z < c2) return true;
        }
        return false;
    }

    private static void Gantry(RaceTrack t, Transform parent)
    {
        var root = new GameObject("StartGantry", parent);
        var c = t.centre[0];
        var r = t.right[0];
        var w = t.halfWidth + 1.5f;
        // The root faces along the lap, so the pieces below are placed with local x across the
        // road and z along it. They are only drawn: Local adds no collider, so the pillars stop
        // nothing.
        root.transform.SetPositionAndRotation(c, MathX.LookRotation(t.tangent[0], Vector3.UnitY));
        Local(root.transform, "pillarL", new Vector3(-w, 3f, 0), new Vector3(0.6f, 6f, 0.6f), Steel);
        Local(root.transform, "pillarR", new Vector3(w, 3f, 0), new Vector3(0.6f, 6f, 0.6f), Steel);
        Local(root.transform, "beam", new Vector3(0, 6.2f, 0), new Vector3(2 * w + 0.6f, 1.2f, 0.8f), Flags[2]);
        // Eight tiles, each a quarter of the half width, exactly span the road: at 7.5 m each is
        // 1.875 m wide, with centres from -6.56 to 6.56. Light tiles sit 0.4 m before the line and
        // dark ones 0.4 m after it.
        for (var k = 0; k < 8; k++)
            Local(root.transform, "chequer" + k, new Vector3(-t.halfWidth + (k + 0.5f) * t.halfWidth / 4f, 0.05f, (k % 2) * 0.8f - 0.4f),
                new Vector3(t.halfWidth / 4f, 0.02f, 0.8f), k % 2 == 0 ? Line : Chequer);
        var sign = new GameObject("startSign", root.transform);
        sign.transform.localPosition = new Vector3(0, 6.2f, -0.5f);
        sign.AddComponent<TextMesh3D>(x => { x.text = "START"; x.characterSize = 0.9f; x.billboard = false; });
        _ = r;
    }

    /// <summary>The total race time board on the gantry.</summary>
    public static TextMesh3D GantryClock(RaceTrack t, Transform parent)
    {
        var clock = new GameObject("raceClock", parent);
        // Placed in world space above the beam, whose top is at 6.8 m. The returned text goes to
        // the race scene controller as its total time display.
        clock.transform.position = t.centre[0] + new Vector3(0, 7.6f, 0);
        return clock.AddComponent<TextMesh3D>(x => { x.text = RaceManager.NoTime; x.characterSize = 0.7f; x.color = new Color(1f, 0.85f, 0.2f); });
    }

    // Before each hard bend the player's top speed is held a little lower.
    private static void BrakeZones(RaceTrack t, Transform parent)
    {
        var root = new GameObject("BrakeZones", parent);
        // Far enough back that a bend at point 0 still passes the spacing test below.
        var last = -1000;
        for (var i = 0; i < t.Count; i++)
        {
            // Zones start at least 40 points apart, so one bend does not make a zone at each of
            // its points. A bend still above the limit after 40 points gets another.
            if (t.lineCurvature[i] < BendCurvature || i - last < 40) continue;
            last = i;
            // The zone's centre is about 40 m before the bend, and its box is 30 m long, so it
            // covers roughly 55 to 25 m ahead of it. Wrap puts the zone for a bend just after the
            // start at the end of the lap.
            var at = t.Wrap(i - (int)(40f / t.spacing));
            var z = new GameObject("brakeZone", root.transform);
            z.transform.SetPositionAndRotation(t.centre[at] + new Vector3(0, 1f, 0), MathX.LookRotation(t.tangent[at], Vector3.UnitY));
            z.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2 * t.halfWidth, 2f, 30f); });
            z.AddComponent<MyBrakeZone>();
            // A sign that keeps facing the driver, pointing into the bend.
            var a = t.tangent[at];
            var b = t.tangent[t.Wrap(i + 5)];
            // The sign of the turn between two headings on the ground: going along +z and then
            // leaning to +x gives a positive value, a right turn. The sign board then stands on
            // the left, the outside of the turn.
            var rightTurn = a.Z * b.X - a.X * b.Z > 0f;
            var sign = new GameObject("bendSign", root.transform);
            sign.transform.position = t.Beside(at, (rightTurn ? -1f : 1f) * (t.halfWidth + 3f), -1f) + new Vector3(0, 2.2f, 0);
            Local(sign.transform, "board", Vector3.Zero, new Vector3(2.4f, 1.2f, 0.1f), Chequer);
            var arrow = new GameObject("arrow", sign.transform);
            arrow.transform.localPosition = new Vector3(0, 0, -0.1f);
            arrow.AddComponent<TextMesh3D>(x => { x.text = rightTurn ? ">>>" : "<<<"; x.characterSize = 0.7f; x.color = new Color(1f, 0.85f, 0.2f); x.billboard = false; });
            sign.AddComponent<CheckpointRotator>();
        }
    }

    private static void Nitro(RaceTrack t, TrackLayout layout, Transform parent)
    {
        var root = new GameObject("NitroPickups", parent);
        foreach (var s in layout.Nitro)
        {
            var i = IndexAt(t, s);
            // Two pickups per distance, 2.8 m either side of the centre. Their boxes reach from
            // 1.7 to 3.9 m, leaving a 3.4 m gap in the middle through which a rickshaw can pass
            // without touching either.
            for (var lane = -1; lane <= 1; lane += 2)
            {
                var p = new GameObject("nitro", root.transform) { tag = "nitro" };
                p.transform.SetPositionAndRotation(t.Beside(i, lane * 2.8f) + new Vector3(0, 0.9f, 0), MathX.LookRotation(t.tangent[i], Vector3.UnitY));
                p.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2.2f, 2f, 2.2f); });
                p.AddComponent<PickupRespawn>();
                Local(p.transform, "canister", Vector3.Zero, new Vector3(0.7f, 1.1f, 0.7f), NitroMat, PrimitiveType.Cylinder);
                Local(p.transform, "ring", new Vector3(0, -0.8f, 0), new Vector3(2f, 0.05f, 2f), NitroMat, PrimitiveType.Cylinder);
            }
        }
    }

    /// <summary>
    /// Gives the point at a lap distance or, between points, the next one after it. Needs
    /// t.distance in ascending order.
    /// </summary>
    public static int IndexAt(RaceTrack t, float metres)
    {
        // Brings any distance into one lap, negative ones too: on a 2000 m lap, -30 becomes 1970
        // and 2050 becomes 50.
        var s = ((metres % t.length) + t.length) % t.length;
        var i = Array.BinarySearch(t.distance, s);
        // When there is no exact match, BinarySearch returns the complement of the first larger
        // entry's index: for distances 0, 2, 4 and s = 3 it returns ~2, so the result is 2. Beyond
        // the last entry that index is one past the end, hence the Wrap.
        return t.Wrap(i < 0 ? ~i : i);
    }

    /// <summary>Snowmen on the snow track and hens on the green one, at the edge of the road; a roof over the snow track's back straight.</summary>
    public static void Gadgets(RaceTrack t, TrackLayout layout, Transform parent)
    {
        var root = new GameObject("Gadgets", parent);
        var k = 0;
        foreach (var (at, side) in layout.Gadgets)
        {
            var i = IndexAt(t, at);
            // Stands 1.5 m past the road edge, outside the 1.2 m kerb, so a driver meets it only
            // when running wide.
            var p = t.Beside(i, side * (t.halfWidth + 1.5f), -1f);
            if (layout.Snow)
            {
                var man = new GameObject("snowMan" + k++, root.transform);
                man.transform.position = p;
                Local(man.transform, "base", new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), SnowWhite, PrimitiveType.Sphere);
                Local(man.transform, "head", new Vector3(0, 1.55f, 0), new Vector3(0.8f, 0.8f, 0.8f), SnowWhite, PrimitiveType.Sphere);
                Local(man.transform, "nose", new Vector3(0, 1.55f, 0.45f), new Vector3(0.1f, 0.1f, 0.35f), Carrot);
                man.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1.6f, 2.2f, 1.6f); c.center = new Vector3(0, 1.1f, 0); });
                man.AddComponent<AudioSource>();
                // The AudioSource has to be added first, because this initialiser looks it up on
                // the same object. The hens below depend on the same order.
                man.AddComponent<snowManCollider>(s => s.audioSource = man.GetComponent<AudioSource>());
            }
            else
            {
                for (var h = 0; h < 3; h++)
                {
                    var hen = new GameObject("hen" + k++, root.transform);
                    // Three hens in a row along the track, at -1.6, 0 and 1.6 m from the layout's
                    // spot. The counter k runs on across spots, so their names stay distinct.
                    hen.transform.position = p + t.tangent[i] * (h * 1.6f - 1.6f);
                    Local(hen.transform, "body", new Vector3(0, 0.3f, 0), new Vector3(0.45f, 0.4f, 0.6f), HenMat, PrimitiveType.Sphere);
                    Local(hen.transform, "head", new Vector3(0, 0.6f, 0.25f), new Vector3(0.22f, 0.22f, 0.22f), HenMat, PrimitiveType.Sphere);
                    Local(hen.transform, "comb", new Vector3(0, 0.74f, 0.25f), new Vector3(0.06f, 0.1f, 0.14f), Comb);
                    hen.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1.2f, 1f, 1.2f); c.center = new Vector3(0, 0.5f, 0); });
                    hen.AddComponent<AudioSource>();
                    hen.AddComponent<henColliderDetector>(s => s.audioSource = hen.GetComponent<AudioSource>());
                }
            }
        }
        if (layout.Snow)
        {
            // A snow shed over a stretch: no snowfall inside.
            var i = IndexAt(t, 1000f);
            var shed = new GameObject("snowShed", root.transform);
            shed.transform.SetPositionAndRotation(t.centre[i], MathX.LookRotation(t.tangent[i], Vector3.UnitY));
            var w = t.halfWidth + 2f;
            for (var z = -15; z <= 15; z += 10)
            {
                Local(shed.transform, "postL" + z, new Vector3(-w, 2.5f, z), new Vector3(0.5f, 5f, 0.5f), Steel);
                Local(shed.transform, "postR" + z, new Vector3(w, 2.5f, z), new Vector3(0.5f, 5f, 0.5f), Steel);
            }
            Local(shed.transform, "roof", new Vector3(0, 5.2f, 0), new Vector3(2 * w + 1f, 0.4f, 32f), SnowWhite);
            // A trigger as wide as the gap between the posts and 30 m long, just inside the 32 m
            // roof. Posts and roof have no colliders.
            shed.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2 * w, 5f, 30f); c.center = new Vector3(0, 2.5f, 0); });
            shed.AddComponent<snowhandler>();
        }
        // Tyre stacks on the outside of the hardest bends: hit one and it tumbles away.
        var stacks = 0;
        var tyre = new Material(new Color(0.12f, 0.12f, 0.13f), "RaceTyres");
        // At most eight stacks, handed out in driving order from the start, so bends late in the
        // lap get none once these are used up.
        for (var i = 0; i < t.Count && stacks < 8; i += 6)
        {
            // Stricter than the kerbs and brake zones: 1.3 times the limit, a radius under about
            // 69 m.
            if (t.lineCurvature[i] < BendCurvature * 1.3f) continue;
            // The banking's sign decides the side. A flat point has no sign to read, so there the
            // stacks alternate sides.
            var side = t.bankSlope[i] != 0f ? MathF.Sign(t.bankSlope[i]) : (stacks % 2 == 0 ? 1f : -1f);
            var stack = new GameObject("tyreStack" + stacks++, root.transform);
            stack.transform.position = t.Beside(i, side * (t.halfWidth + RunOff - 1.2f), -1f) + new Vector3(0, 0.5f, 0);
            for (var y = 0; y < 3; y++) Local(stack.transform, "tyre" + y, new Vector3(0, -0.35f + 0.35f * y, 0), new Vector3(0.9f, 0.33f, 0.9f), tyre, PrimitiveType.Cylinder);
            // Kinematic at first, so the stack stays put until something releases it.
            stack.AddComponent<Rigidbody>(b => { b.mass = 40f; b.isKinematic = true; });
            stack.AddComponent<BoxCollider>(c => c.size = new Vector3(0.9f, 1.05f, 0.9f));
            var touch = new GameObject("touch", stack.transform);
            // Reaches 0.35 m further than the solid box on each side, so a vehicle enters the
            // trigger before it hits the stack itself.
            touch.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1.6f, 1.4f, 1.6f); });
            stack.AddComponent<isKineMaticFalse>();
            // Together with the loop's own step this moves on 36 points, which spreads the stacks
            // out instead of filling one bend.
            i += 30;
        }

        // A speed board after the start.
        var bi = IndexAt(t, 60f);
        var board = new GameObject("speedBoard", root.transform);
        board.transform.position = t.centre[bi] + t.right[bi] * (t.halfWidth + 4f) + new Vector3(0, 3f, 0);
        Local(board.transform, "post", new Vector3(0, -1.5f, 0), new Vector3(0.3f, 3f, 0.3f), Steel);
        var text = new GameObject("racerSpeed", board.transform);
        text.transform.localPosition = new Vector3(0, 0.3f, 0);
        var shown = text.AddComponent<TextMesh3D>(x => { x.text = "0"; x.characterSize = 0.8f; x.color = new Color(1f, 0.85f, 0.2f); });
        board.AddComponent<SpeedSHow>(s => s.racerSpeed = shown);
    }

    /// <summary>The burst of snow left where a snowman was hit (a template copied by the gadget).</summary>
    public static GameObject SnowmanBits()
    {
        var bits = new GameObject("SnowmanBits", null, false);
        for (var k = 0; k < 5; k++)
            Local(bits.transform, "lump" + k, new Vector3(MathF.Cos(k * 1.3f) * 0.6f, 0.2f + 0.15f * k, MathF.Sin(k * 1.3f) * 0.6f),
                new Vector3(0.4f, 0.3f, 0.4f), SnowWhite, PrimitiveType.Sphere);
        return bits;
    }

    /// <summary>The dressing of one racing level: flags and stands in the level's colours at places of its own along the lap.</summary>
    public static GameObject Dressing(RaceTrack t, TrackLayout layout, int level, Transform parent)
    {
        var root = new GameObject("LevelDressing" + level, parent, false);
        var mat = Flags[level % Flags.Length];
        var count = 10 + level;
        for (var k = 0; k < count; k++)
        {
            // Flags are evenly spaced, and the whole set is shifted by 0.37 of a gap per level. At
            // level 3 there are 13 flags shifted by 1.11 gaps, so the last lies past the end of
            // the lap and IndexAt wraps it round.
            var i = IndexAt(t, (k + 0.37f * level) * t.length / count);
            var side = (k + level) % 2 == 0 ? 1f : -1f;
            var at = t.Beside(i, side * (t.halfWidth + RunOff + 3f), -1f);
            var flag = new GameObject("flag" + k, root.transform);
            flag.transform.SetPositionAndRotation(at, MathX.LookRotation(t.tangent[i], Vector3.UnitY));
            Local(flag.transform, "pole", new Vector3(0, 2.5f, 0), new Vector3(0.12f, 5f, 0.12f), Steel, PrimitiveType.Cylinder);
            Local(flag.transform, "cloth", new Vector3(0, 4.4f, 0.7f), new Vector3(0.05f, 1f, 1.4f), mat);
            if (k % 3 == 0)
            {
                // A small stand of spectators.
                var stand = Local(flag.transform, "stand", new Vector3(side * 5f, 1f, 0), new Vector3(4f, 2f, 10f), Steel);
                for (var p = 0; p < 6; p++)
                    Local(flag.transform, "fan" + p, new Vector3(side * 5f, 2.5f, -4f + p * 1.6f), new Vector3(0.5f, 1f, 0.5f), Flags[(p + level) % Flags.Length], PrimitiveType.Capsule);
                _ = stand;
            }
        }
        return root;
    }

    /// <summary>Trees beyond the barriers, snowy on the snow track.</summary>
    public static void Trees(RaceTrack t, TrackLayout layout, Transform parent)
    {
        var leaves = layout.Snow ? SnowLeaves : Leaves;
        for (var i = 0; i < t.Count; i += 9)
        {
            var side = (i / 9) % 2 == 0 ? 1f : -1f;
            // Distance and height come from remainders of the point index, so trees look scattered
            // yet are the same in every build. At point 9, 63 % 13 adds 11 m, and 117 % 5 gives a
            // trunk 5 m high.
            var dist = t.halfWidth + RunOff + 8f + (i * 7 % 13);
            var p = t.centre[i] + t.right[i] * dist * side;
            // Leaves out a tree that would stand within 18.5 m of another stretch's centreline,
            // given a 7.5 m half width.
            if (NearOtherPart(t, p, i, t.halfWidth + RunOff + 4f)) continue;
            var tree = new GameObject("tree", parent);
            tree.transform.position = p;
            var h = 3f + (i * 13 % 5);
            Local(tree.transform, "trunk", new Vector3(0, h * 0.5f, 0), new Vector3(0.5f, h, 0.5f), Trunk, PrimitiveType.Cylinder);
            Local(tree.transform, "crown", new Vector3(0, h + 1.2f, 0), new Vector3(3f, 3.4f, 3f), leaves, PrimitiveType.Sphere);
        }
    }

    /// <summary>
    /// Places a drawn piece in its parent's own frame, so it turns with a rotated root. It has no
    /// collider; callers add one where a piece must be solid or a trigger.
    /// </summary>
    private static GameObject Local(Transform parent, string name, Vector3 local, Vector3 size, Material mat, PrimitiveType shape = PrimitiveType.Box)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.primitive = shape; r.material = mat; });
        return go;
    }

    /// <summary>
    /// Like Local, but the position is in world space, which suits pieces computed straight from
    /// track points.
    /// </summary>
    private static GameObject Part(string name, Transform parent, PrimitiveType shape, Vector3 at, Vector3 size, Material mat)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.primitive = shape; r.material = mat; });
        return go;
    }
}
