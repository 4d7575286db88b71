/*
 * Measures what the engine adds to the cost of raw physics, by stepping one city in two worlds.
 * The layout methods (Buildings, TriggerBoxes, Loop, PlayerStart) feed both BuildEngine and
 * BareCity, so the two hold the same boxes, vehicles and starting places. Run warms both up,
 * samples them in alternating rounds through Sample and compares the means. MeasureCountry and
 * MeasurePaths are separate measurements with their own setup, printed alongside. A change to
 * masses, sizes, inputs or driver settings on one side must be made on the other, or the ratio
 * stops comparing like with like.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>
/// A city-sized physics scene: one player rickshaw, 60 driven traffic cars, 400 static buildings and 50
/// trigger volumes on a ground box. Stepped through the engine (one frame of one physics step: the
/// drivers' and vehicles' FixedUpdate, the world step, transform sync, trigger and contact callbacks, plus
/// the frame's other hooks), and side by side in the same run with the same bodies on a bare Jitter2 world
/// driven by the same vehicle model from a plain loop. Then a path query on the city's street graph.
/// </summary>
public static class PhysicsBench
{
    private const int Blocks = 10;
    private const float BlockSize = 40f;
    private const float RoadWidth = 8f;
    /// <summary>
    /// Distance from one block to the next: 40 + 8 = 48, so ten blocks span 480.
    /// </summary>
    private const float Pitch = BlockSize + RoadWidth;
    private const int Cars = 60;
    private const int Triggers = 50;
    private const float Dt = 0.02f;

    public static int Run()
    {
        using var engine = BuildEngine(out var counter);
        using var bare = new BareCity();
        var oursStep = () => engine.Frame(Dt);
        var bareStep = bare.Step;
        // Thirty simulated seconds let the vehicles drop onto the ground and get moving, and let
        // the JIT compile the hot code before anything is timed.
        for (var i = 0; i < 1500; i++) { oursStep(); bareStep(); }

        // Alternate rounds so that both see the same machine load.
        const int rounds = 10, perRound = 300;
        var ours = new double[rounds * perRound];
        var bareSamples = new double[rounds * perRound];
        long oursBytes = 0, bareBytes = 0;
        // The counters have been running since the warm-up; these snapshots are subtracted so that
        // only callbacks from the measured steps are printed.
        var triggers0 = counter[0];
        var contacts0 = counter[1];
        for (var r = 0; r < rounds; r++)
        {
            // Each round fills its own slice: round 2 writes samples 600 to 899 of 3000.
            oursBytes += Sample(oursStep, ours, r * perRound, perRound);
            bareBytes += Sample(bareStep, bareSamples, r * perRound, perRound);
        }
        var n = rounds * perRound;
        // Sorting serves the 95th percentile, read at index 2850 of 3000; the mean does not depend
        // on order.
        Array.Sort(ours);
        Array.Sort(bareSamples);
        var oursMean = ours.Average();
        var bareMean = bareSamples.Average();
        Console.WriteLine($"engine step: mean {oursMean:F3} ms, p95 {ours[(int)(n * 0.95)]:F3} ms, {(double)oursBytes / n:F1} bytes/step " +
                          $"({counter[0] - triggers0} trigger callbacks, {counter[1] - contacts0} contact enters)");
        Console.WriteLine($"bare Jitter2: mean {bareMean:F3} ms, p95 {bareSamples[(int)(n * 0.95)]:F3} ms, {(double)bareBytes / n:F1} bytes/step");
        var (countryMean, countryP95, countryBytes, triangles) = MeasureCountry();
        Console.WriteLine($"country town step: mean {countryMean:F3} ms, p95 {countryP95:F3} ms, {countryBytes:F1} bytes/step " +
                          $"(Cloud City's colliders with {triangles} ground triangles, one rickshaw lapping A2-A3-B3-B2)");
        var path = MeasurePaths();
        Console.WriteLine($"path query on the city graph: {path:F1} us (goal 50)");
        // Has the shape GoalLine.Met reads, and divides the means, so slow outliers count. At 0.60
        // ms against 0.50 ms the ratio is 1.20, which just meets the goal.
        Console.WriteLine($"physics: ratio {oursMean / bareMean:F2} (goal 1.2)");
        return 0;
    }

    /// <summary>
    /// The real country town: every collider Cloud City builds (its climbs' triangle meshes among them) and one
    /// rickshaw driven round a loop of lanes over two of its climbs, stepped through the engine.
    /// </summary>
    private static (double Mean, double P95, double Bytes, int Triangles) MeasureCountry()
    {
        using var engine = new Engine(new EngineOptions());
        // Filled by the scene callback, so it holds the count only once LoadNow has built the
        // town.
        var triangles = 0;
        engine.SceneRegistry.Add("country", () =>
        {
            var town = Rickshaw.Scenes.Town.TownBuilder.Build(Rickshaw.Scenes.Town.CloudCity.Plan());
            foreach (var c in town.root.GetComponentsInChildren<MeshCollider>()) triangles += c.sharedMesh?.triangleCount ?? 0;
            var nav = new Rickshaw.Scenes.Town.TownNavigation(town.plan);
            // The route ends where it began, at A2, which closes the lap. The offset, half the
            // road's width less half a lane, keeps the rickshaw in the middle of the lane at the
            // road's edge.
            var loop = nav.Follow(new[] { "A2", "A3", "B3", "B2", "A2" }, r => r.halfWidth - Rickshaw.Scenes.Town.TownPlan.LaneWidth / 2).ToArray();
            // Starts half a unit above the first path point and faces the second, so it drops onto
            // its wheels already pointing along the route.
            var v = VehiclePresets.Rickshaw("rickshaw", loop[0] + new Vector3(0, 0.5f, 0), Heading(loop[0], loop[1]));
            v.gameObject.AddComponent<ComputerDriver>(d => { d.path = loop; d.loop = true; d.targetSpeed = 50f; });
        });
        engine.LoadNow(0);
        var step = () => engine.Frame(Dt);
        for (var i = 0; i < 1500; i++) step();
        var samples = new double[3000];
        var bytes = Sample(step, samples, 0, samples.Length);
        Array.Sort(samples);
        return (samples.Average(), samples[(int)(samples.Length * 0.95)], (double)bytes / samples.Length, triangles);
    }

    /// <summary>
    /// Times every step by itself and returns the bytes allocated over the whole batch. Only the
    /// calling thread's allocations are counted, and the stopwatch is created before the first
    /// reading so that it is not among them. The caller provides room for count values from index
    /// at.
    /// </summary>
    private static long Sample(Action step, double[] into, int at, int count)
    {
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            sw.Restart();
            step();
            sw.Stop();
            into[at + i] = sw.Elapsed.TotalMilliseconds;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // ------------------------------------------------------------------ layout shared by both worlds

    private static IEnumerable<(Vector3 Center, Vector3 Size)> Buildings()
    {
        // Four buildings per block, 100 blocks.
        for (var i = 0; i < Blocks; i++)
            for (var j = 0; j < Blocks; j++)
            {
                // The block's low corner, beyond the road that runs along its lower sides: block
                // (3, 1) begins at x 152, z 56.
                var corner = new Vector3(i * Pitch + RoadWidth, 0, j * Pitch + RoadWidth);
                for (var k = 0; k < 4; k++)
                {
                    // Heights vary from 6 to 25 by a fixed formula, so both worlds get identical
                    // buildings. For i 3, j 1, k 2 the sum is 34, the remainder 14 and the height
                    // 20.
                    var h = 6f + (i * 7 + j * 3 + k * 5) % 20;
                    // k runs over a 2 by 2 arrangement: k % 2 picks the column and k / 2 the row,
                    // at 10 or 30 from the corner. With 16 wide buildings that leaves 2 to the
                    // block's edge and 4 between neighbours. Half the height as y stands them on
                    // the ground at 0.
                    var c = corner + new Vector3(10f + (k % 2) * 20f, h * 0.5f, 10f + (k / 2) * 20f);
                    yield return (c, new Vector3(16f, h, 16f));
                }
            }
    }

    private static IEnumerable<(Vector3 Center, Vector3 Size)> TriggerBoxes()
    {
        // Over the roads, where traffic passes through them.
        for (var k = 0; k < Triggers; k++)
        {
            var i = k % Blocks;
            var j = k / Blocks;
            // Spans the full width of the road on the block's low x side, halfway along the block.
            // Box 13 belongs to block (3, 1) and sits at x 148, z 76.
            yield return (new Vector3(i * Pitch + RoadWidth * 0.5f, 1.5f, j * Pitch + RoadWidth + BlockSize * 0.5f), new Vector3(RoadWidth, 3f, 6f));
        }
    }

    // Each car laps one block clockwise in the lane next to the block.
    private static Vector3[] Loop(int car)
    {
        var i = car % Blocks;
        var j = car / Blocks;
        // The lane runs 2 outside the block's edge, between it and the road's centre line. Car 13
        // laps block (3, 1), which covers x 152 to 192 and z 56 to 96, on a rectangle from (150,
        // 54) to (194, 98).
        var lo = new Vector2(i * Pitch + RoadWidth * 0.5f + 2f, j * Pitch + RoadWidth * 0.5f + 2f);
        var hi = new Vector2((i + 1) * Pitch + RoadWidth * 0.5f - 2f, (j + 1) * Pitch + RoadWidth * 0.5f - 2f);
        return new[]
        {
            new Vector3(lo.X, 0, lo.Y), new Vector3(lo.X, 0, hi.Y), new Vector3(hi.X, 0, hi.Y), new Vector3(hi.X, 0, lo.Y),
        };
    }

    private static Quaternion Heading(Vector3 from, Vector3 to) => MathX.LookRotation(to - from, Vector3.UnitY);

    /// <summary>
    /// On the centre line of a road in the middle of the city: x is 240 + 4 = 244 and z is 24.
    /// </summary>
    private static Vector3 PlayerStart => new(Blocks * Pitch * 0.5f + RoadWidth * 0.5f, 0.8f, RoadWidth * 0.5f + 20f);

    // ------------------------------------------------------------------ through the engine

    private static Engine BuildEngine(out int[] counter)
    {
        var engine = new Engine(new EngineOptions());
        // A lambda cannot capture an out parameter, so the scene callback uses this local, which
        // refers to the same array. Index 0 counts trigger callbacks, index 1 contact enters.
        var counts = counter = new int[2];
        engine.SceneRegistry.Add("city", () =>
        {
            var ground = new GameObject("ground");
            // The ground is 1 thick and centred at -0.5, so its top lies at 0. Its side of 680
            // leaves 100 beyond the 480 of blocks and roads all round.
            ground.transform.position = new Vector3(Blocks * Pitch * 0.5f, -0.5f, Blocks * Pitch * 0.5f);
            ground.AddComponent<BoxCollider>(c => c.size = new Vector3(Blocks * Pitch + 200f, 1f, Blocks * Pitch + 200f));
            foreach (var (c, s) in Buildings())
            {
                var b = new GameObject("building");
                b.transform.position = c;
                b.AddComponent<BoxCollider>(x => x.size = s);
            }
            foreach (var (c, s) in TriggerBoxes())
            {
                var t = new GameObject("zone");
                t.transform.position = c;
                t.AddComponent<BoxCollider>(x => { x.size = s; x.isTrigger = true; });
                t.AddComponent<CountTriggers>(x => x.Counter = counts);
            }
            var player = VehiclePresets.Rickshaw("player", PlayerStart);
            player.gameObject.tag = "Player";
            // A sleeping body would make steps cheaper; the bare player is kept awake too, through
            // its deactivation time.
            player.Rigid.neverSleep = true;
            // The player has no driver: it holds these fixed inputs, the same 0.6 and 0.25 that
            // BareCity.Step passes.
            player.externalController = true;
            player.throttleInput = 0.6f;
            player.steerInput = 0.25f;
            for (var k = 0; k < Cars; k++)
            {
                var loop = Loop(k);
                // Cars are spread over the corners of their loops and face the next one: car 13
                // starts at corner 1 and heads for 2, while car 3 starts at corner 3 and wraps
                // round to 0.
                var start = loop[k % 4];
                var car = VehiclePresets.Car("car" + k, start + new Vector3(0, 0.8f, 0), Heading(start, loop[(k % 4 + 1) % 4]));
                car.gameObject.AddComponent<ComputerDriver>(d => { d.path = loop; d.targetSpeed = 45f; d.reachRadius = 5f; });
                // Runs once the path is set. The car stands above corner k % 4, the index the bare
                // follower is given directly.
                car.gameObject.GetComponent<ComputerDriver>()!.RestartFromNearest();
                car.gameObject.AddComponent<CountContacts>(x => x.Counter = counts);
            }
        });
        engine.LoadNow(0);
        // Matches the fixed step to the frame time passed by Run, so each frame carries one
        // physics step. With other values a frame could run several steps or none.
        engine.Time.fixedDeltaTime = Dt;
        return engine;
    }

    /// <summary>
    /// Enter, stay and exit share one counter, so the printed figure is the number of callbacks and
    /// not of vehicles passing through.
    /// </summary>
    private sealed class CountTriggers : Behaviour
    {
        public int[] Counter = null!;
        public override void OnTriggerEnter(Collider other) => Counter[0]++;
        public override void OnTriggerStay(Collider other) => Counter[0]++;
        public override void OnTriggerExit(Collider other) => Counter[0]++;
    }

    private sealed class CountContacts : Behaviour
    {
        public int[] Counter = null!;
        public override void OnCollisionEnter(Collision collision) => Counter[1]++;
    }

    // ------------------------------------------------------------------ bare Jitter2

    private sealed class BareFilter(INarrowPhaseFilter inner, HashSet<RigidBodyShape> triggers) : INarrowPhaseFilter
    {
        /// <summary>
        /// Overlaps found in the current step. The set has no lock and relies on the world being
        /// stepped without multithreading.
        /// </summary>
        public readonly HashSet<(RigidBodyShape, RigidBodyShape)> Pairs = new(256);

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector n, ref float pen)
        {
            // A pair with a trigger is recorded when the shapes really overlap, then refused, so
            // it gets no contact and vehicles pass through. Other pairs go on to the filter the
            // world already had.
            if (triggers.Contains(a) || triggers.Contains(b))
            {
                if (pen >= 0f) Pairs.Add((a, b));
                return false;
            }
            return inner.Filter(a, b, ref pA, ref pB, ref n, ref pen);
        }
    }

    /// <summary>
    /// One probe serves all vehicles of the bare world, so Self has to name the vehicle being
    /// stepped before its wheels cast.
    /// </summary>
    private sealed class BareProbe : IWheelProbe
    {
        private readonly World _world;
        private readonly HashSet<RigidBodyShape> _triggers;
        private readonly DynamicTree.RayCastFilterPre _pre;
        public RigidBody? Self;

        public BareProbe(World world, HashSet<RigidBodyShape> triggers)
        {
            _world = world;
            _triggers = triggers;
            // Built once and kept, so a cast creates no delegate. It reads Self at the time of the
            // cast, and skips that vehicle's own shapes and the triggers.
            _pre = proxy => proxy is RigidBodyShape s && !ReferenceEquals(s.RigidBody, Self) && !_triggers.Contains(s);
        }

        public bool Cast(Vector3 origin, Vector3 direction, float length, out float distance, out Vector3 normal)
        {
            var ok = _world.DynamicTree.RayCast(new JVector(origin.X, origin.Y, origin.Z), new JVector(direction.X, direction.Y, direction.Z),
                length, _pre, null, out _, out var n, out var lambda);
            // Jitter2 measures lambda in lengths of the direction vector, so it is a distance only
            // for a unit direction. Distance and normal mean something only when the cast returns
            // true.
            distance = lambda;
            normal = new Vector3(n.X, n.Y, n.Z);
            return ok;
        }
    }

    /// <summary>
    /// State of one vehicle. Points stays null for the player, whose inputs are fixed and which
    /// follows no path.
    /// </summary>
    private sealed class BareCar
    {
        public RigidBody Body = null!;
        public VehicleDynamics Dyn = null!;
        public Points Points = null!;
        public PathFollower Follower = new();
        public float MaxSpeed;
    }

    /// <summary>The same city on a bare Jitter2 world, its vehicles driven from a plain loop.</summary>
    private sealed class BareCity : IDisposable
    {
        private readonly World world = new() { SolveMode = SolveMode.Deterministic };
        private readonly BareFilter filter;
        private readonly BareProbe probe;
        private readonly BareCar player;
        private readonly List<BareCar> cars = new();

        public void Dispose() => world.Dispose();

        public BareCity()
        {
            // The filter and the probe share this one set, so triggers added further down take
            // effect in both.
            var triggers = new HashSet<RigidBodyShape>();
            filter = new BareFilter(world.NarrowPhaseFilter!, triggers);
            world.NarrowPhaseFilter = filter;

            void Static(Vector3 c, Vector3 s, bool trigger)
            {
                var b = world.CreateRigidBody();
                b.Position = new JVector(c.X, c.Y, c.Z);
                b.MotionType = MotionType.Static;
                var shape = new BoxShape(s.X, s.Y, s.Z);
                // The shape is registered before it joins the world, so it is never treated as
                // solid.
                if (trigger) triggers.Add(shape);
                b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }

            Static(new Vector3(Blocks * Pitch * 0.5f, -0.5f, Blocks * Pitch * 0.5f), new Vector3(Blocks * Pitch + 200f, 1f, Blocks * Pitch + 200f), false);
            foreach (var (c, s) in Buildings()) Static(c, s, false);
            foreach (var (c, s) in TriggerBoxes()) Static(c, s, true);

            probe = new BareProbe(world, triggers);

            BareCar Vehicle(Vector3 at, Quaternion rot, float mass, Vector3 size, Vector3 center, Action<VehicleController> configure)
            {
                var b = world.CreateRigidBody();
                b.Position = new JVector(at.X, at.Y, at.Z);
                b.Orientation = new JQuaternion(rot.X, rot.Y, rot.Z, rot.W);
                b.AddShape(new TransformedShape(new BoxShape(size.X, size.Y, size.Z), new JVector(center.X, center.Y, center.Z)), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(mass);
                b.EnableCcd = true;
                // Turns damping rates per second into the fraction lost in one step: 0.5 * 0.02 =
                // 0.01 gives 0.01 / 1.01, about 0.0099, which leaves 1 / 1.01 of the spin. The
                // result holds only for this Dt.
                var ld = 0.05f * Dt;
                var ad = 0.5f * Dt;
                b.Damping = (ld / (1 + ld), ad / (1 + ad));
                // Borrow the presets' tuning without an engine.
                var settings = new VehicleSettingsOnly();
                // The preset has to run before Dyn and maxspeed are read, since it is what sets
                // the tuning. The mass then goes to the dynamics as well, to agree with the body.
                configure(settings.Controller);
                var dyn = settings.Controller.Dyn;
                dyn.Mass = mass;
                return new BareCar { Body = b, Dyn = dyn, MaxSpeed = settings.Controller.maxspeed };
            }

            player = Vehicle(PlayerStart, Quaternion.Identity, 350f, new Vector3(1.3f, 1.3f, 2.6f), new Vector3(0, 0.55f, 0), VehiclePresets.ConfigureRickshaw);
            player.Body.DeactivationTime = TimeSpan.MaxValue;
            for (var k = 0; k < Cars; k++)
            {
                var loop = Loop(k);
                var start = loop[k % 4];
                var car = Vehicle(start + new Vector3(0, 0.8f, 0), Heading(start, loop[(k % 4 + 1) % 4]), 1200f, new Vector3(1.8f, 1.1f, 4.2f),
                    new Vector3(0, 0.45f, 0), VehiclePresets.ConfigureCar);
                car.Points = new Points(loop);
                car.Follower.CurrentIndex = k % 4;
                cars.Add(car);
            }
        }

        /// <summary>
        /// Keeps the order of a physics step: every vehicle applies its forces first, then the
        /// world advances once. Without callbacks or transform sync, this is the floor that the
        /// engine is measured against.
        /// </summary>
        public void Step()
        {
            probe.Self = player.Body;
            var pd = new VehicleDemand { Throttle = 0.6f, Steer = 0.25f, EngineRunning = true, MaxSpeedKmh = player.MaxSpeed, MaxReverseKmh = 18f };
            player.Dyn.Step(player.Body, Dt, pd, probe);
            foreach (var car in cars)
            {
                var jp = car.Body.Position;
                var o = car.Body.Orientation;
                var fwd = Vector3.Transform(Vector3.UnitZ, new Quaternion(o.X, o.Y, o.Z, o.W));
                var v = car.Body.Velocity;
                var kmh = new Vector3(v.X, v.Y, v.Z).Length() * 3.6f;
                // The steering limit moves from the low-speed to the high-speed angle as speed
                // rises: halfway at half of MaxSpeed, and clamped to the high-speed angle beyond
                // it.
                var limit = MathX.LerpUnclamped(car.Dyn.MaxSteerAngle, car.Dyn.HighSpeedSteerAngle, MathX.Clamp01(kmh / car.MaxSpeed));
                // The target speed of 45 and reach radius of 5 repeat what BuildEngine gives its
                // ComputerDriver.
                var f = car.Follower.Step(car.Points, true, 45f, car.MaxSpeed, 5f, 0.35f, 120f, 4f, new Vector3(jp.X, jp.Y, jp.Z), fwd, kmh, limit);
                var d = new VehicleDemand
                {
                    Throttle = f.Throttle,
                    Brake = f.Brake,
                    Steer = f.Steer,
                    EngineRunning = true,
                    MaxSpeedKmh = car.MaxSpeed,
                    MaxReverseKmh = 20f,
                };
                // Must come before the car's own step, or its wheel rays would skip the previous
                // vehicle and could hit this car's own box.
                probe.Self = car.Body;
                car.Dyn.Step(car.Body, Dt, d, probe);
            }
            // Cleared before the world step, so that afterwards the set holds this step's overlaps
            // only.
            filter.Pairs.Clear();
            world.Step(Dt, false);
        }

    }

    private sealed class Points(Vector3[] p) : IPathPoints
    {
        public int PointCount => p.Length;
        public Vector3 Point(int i) => p[i];
    }

    /// <summary>Holds a controller's tuning for the bare world (the component is never attached).</summary>
    private sealed class VehicleSettingsOnly
    {
        public readonly VehicleController Controller = new();
    }

    // ------------------------------------------------------------------ paths

    private static double MeasurePaths()
    {
        var surface = NavSurface.RoadGrid(Blocks, Blocks, BlockSize, RoadWidth);
        var corners = new List<Vector3>(64);
        // The fixed seed gives the same 512 queries in each run, which keeps results comparable.
        var rng = new Rand64(7);
        var pairs = new (Vector3, Vector3)[512];
        for (var i = 0; i < pairs.Length; i++)
        {
            // Picks a road crossing. Ten blocks have eleven crossings per axis, from 4 to 484,
            // hence Blocks + 1. Both ends may fall on the same crossing.
            Vector3 Pick() => new(rng.Next(Blocks + 1) * Pitch + RoadWidth * 0.5f, 0, rng.Next(Blocks + 1) * Pitch + RoadWidth * 0.5f);
            pairs[i] = (Pick(), Pick());
        }
        // An untimed warm-up of nearly four passes over the pairs. The corner list is reused for
        // every query, so the timing does not include making a new one.
        for (var i = 0; i < 2000; i++) surface.FindPath(pairs[i % pairs.Length].Item1, pairs[i % pairs.Length].Item2, -1, corners);
        const int n = 20000;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < n; i++) surface.FindPath(pairs[i % pairs.Length].Item1, pairs[i % pairs.Length].Item2, -1, corners);
        sw.Stop();
        return sw.Elapsed.TotalMicroseconds / n;
    }

    private struct Rand64(ulong seed)
    {
        /// <summary>
        /// Xorshift can never leave a state of zero; the added 1 gives seed 0 a state of 1. The
        /// multiplication wraps on overflow.
        /// </summary>
        private ulong _s = seed * 0x9E3779B97F4A7C15UL + 1;
        /// <summary>
        /// Returns 0 to max - 1, so max must be positive. Each call advances the state held in the
        /// struct, and a copy would repeat the same numbers.
        /// </summary>
        public int Next(int max)
        {
            _s ^= _s << 13;
            _s ^= _s >> 7;
            _s ^= _s << 17;
            return (int)(_s % (ulong)max);
        }
    }
}
