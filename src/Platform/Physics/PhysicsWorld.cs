using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

/// <summary>
/// The physics module: one Jitter2 world per engine, stepped once per physics step after every FixedUpdate,
/// single-threaded and in deterministic solve mode (the same inputs give the same positions).
/// <para>
/// Each running rigid body owns a simulated body whose shapes are its colliders; each static collider gets
/// a static body of its own. Colliders join and leave through their OnEnable/OnDisable; the work is done
/// lazily before the next step or query. Before a step, transforms the game moved (teleports) are pushed to
/// the bodies; after it, moving bodies write their transforms, then trigger and contact callbacks go out.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IEngineModule
{
    internal sealed class BodyEntry
    {
        public RigidBody Body = null!;
        /// <summary>The rigid body component, or null for a static collider's own body.</summary>
        public Rigidbody? Owner;
        public Collider? StaticCollider;
        public readonly List<Collider> Colliders = new(2);
        public uint Stamp;
        public bool ShapesDirty;
        /// <summary>The step in which the game last moved it (teleport).</summary>
        public long MovedStep = -1;
        public Transform Pose => !ReferenceEquals(Owner, null) ? Owner.transform : StaticCollider!.transform;
    }

    private readonly record struct Pair(Collider A, Collider B)
    {
        public static Pair Of(Collider x, Collider y) => x.Id < y.Id ? new Pair(x, y) : new Pair(y, x);
    }

    private sealed class PairComparer : IEqualityComparer<Pair>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals(Pair x, Pair y) => ReferenceEquals(x.A, y.A) && ReferenceEquals(x.B, y.B);
        // Not HashCode.Combine: its seed changes per process, and the order callbacks go out in must not.
        public int GetHashCode(Pair p) => unchecked((int)(p.A.Id * 0x9E3779B1L) ^ (int)p.B.Id);
    }

    private sealed class ContactState
    {
        public int Missed;
        public long SeenStep;
        public Vector3 Point, Normal;
        /// <summary>Velocity of the pair's second body minus its first's at the point, before the solver acted.</summary>
        public Vector3 RelativeVelocity;
        // What each side is told, reused for the pair's enter and exit.
        public readonly Collision ForA = new(), ForB = new();
    }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private readonly record struct PendingEvent(Collider A, Collider B, EventKind Kind, Vector3 Point, Vector3 Normal, ContactState? State = null);

    /// <summary>Steps a solid contact may go unseen before it counts as ended (contacts flicker while sliding).</summary>
    private const int ContactGraceSteps = 3;

    private Engine _engine = null!;
    private readonly List<BodyEntry> _moving = new();
    private readonly List<BodyEntry> _statics = new();
    private List<Rigidbody> _pendingBodies = new(), _bodyBatch = new();
    private List<Collider> _pendingColliders = new(), _colliderBatch = new();
    private readonly List<BodyEntry> _dirtyEntries = new();
    private HashSet<Pair> _triggerNow = new(256, PairComparer.Instance);
    private HashSet<Pair> _triggerPrev = new(256, PairComparer.Instance);
    private readonly Dictionary<Pair, ContactState> _contactNow = new(256, PairComparer.Instance);
    private readonly Dictionary<Pair, ContactState> _contacts = new(256, PairComparer.Instance);
    private readonly List<Pair> _endedContacts = new(64);
    private readonly Stack<ContactState> _contactPool = new();
    private readonly List<PendingEvent> _events = new(128);
    private readonly List<ContactState> _exitedStates = new(32);
    internal readonly List<VehicleController> Vehicles = new();
    private readonly uint[] _ignoreMask = new uint[32];
    private int _ignoredPairs;
    private INarrowPhaseFilter? _defaultFilter;

    // Ray cast state, set before each query so the cached filter delegate allocates nothing.
    private int _rayMask;
    private bool _rayTriggers;
    private BodyEntry? _rayIgnore;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);

    public World World { get; private set; } = null!;

    /// <summary>Whether ray casts and overlaps see trigger volumes unless a query says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps taken.</summary>
    public long StepCount { get; private set; }

    internal static float StepDt => Engine.Current?.Time.fixedDeltaTime ?? 0.02f;

    /// <summary>The running engine's physics module (created on first use).</summary>
    public static PhysicsWorld Require() => Engine.Require().GetModule<PhysicsWorld>();

    void IEngineModule.Attach(Engine engine)
    {
        _engine = engine;
        PrimeThread();
        World = new World { SolveMode = SolveMode.Deterministic };
        GrowPools(World);
        _defaultFilter = World.NarrowPhaseFilter;
        World.NarrowPhaseFilter = new NarrowFilter(this);
        World.BroadPhaseFilter = new BroadFilter(this);
        _rayPre = RayPre;
        // A ray does not see a volume it starts inside (a ray cast down from within the vehicle finds the road).
        _rayPost = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        // Contact records are pooled; start with enough for a busy street.
        for (var i = 0; i < 64; i++) _contactPool.Push(new ContactState());
    }

    void IEngineModule.Shutdown()
    {
        World.Dispose();
    }

    void IEngineModule.SceneUnloaded()
    {
        _prepareScene = true;
        _triggerNow.Clear();
        _triggerPrev.Clear();
        _contacts.Clear();
    }

    [ThreadStatic] private static bool t_primed;

    /// <summary>
    /// Steps a throwaway world once per thread: Jitter2 makes its narrow-phase solver (about 35 KB), its query
    /// stack and its island search lists per thread on first use, which would otherwise land in the middle of
    /// a drive, the first time two shapes sink deep into each other or an island splits. It also compiles
    /// the solver's code.
    /// </summary>
    internal static void PrimeThread()
    {
        if (t_primed) return;
        t_primed = true;
        using var w = new World { SolveMode = SolveMode.Deterministic };
        var ground = w.CreateRigidBody();
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        ground.AddShape(new BoxShape(50, 1, 50), MassInertiaUpdateMode.Preserve);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 12; i++)
        {
            var b = w.CreateRigidBody();
            // Pairs start inside each other, so the deep-contact solver runs.
            b.Position = new JVector(i % 2 * 0.2f, 0.4f + i / 2 * 0.3f, 0);
            b.AddShape(i % 3 == 0 ? new SphereShape(0.5f) : i % 3 == 1 ? new BoxShape(1f) : new CapsuleShape(0.3f, 0.6f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(10f);
            bodies.Add(b);
        }
        for (var i = 0; i < 40; i++)
        {
            w.Step(0.02f, false);
            w.DynamicTree.RayCast(new JVector(0, 5, 0), -JVector.UnitY, 10f, null, null, out _, out _, out _);
        }
        // Bodies pulled out of their pile split its island.
        for (var i = 0; i < bodies.Count; i += 2) bodies[i].Position = new JVector(10f + i * 3f, 1f, 10f);
        for (var i = 0; i < 5; i++) w.Step(0.02f, false);
    }

    /// <summary>
    /// Piles throwaway bodies far below the scenes into each other for a few steps, then removes them: the world's
    /// pools of contact records and islands, its contact table and solver lists keep what they grew to, so the
    /// first pairs a drive meets take from them instead of allocating. Run on the empty world, before any scene.
    /// </summary>
    private static void GrowPools(World w)
    {
        const int Piles = 24;
        var made = new List<RigidBody>();
        for (var p = 0; p < Piles; p++)
        {
            var ground = w.CreateRigidBody();
            ground.Position = new JVector(p * 20f, -5000.5f, 0);
            ground.MotionType = MotionType.Static;
            ground.AddShape(new BoxShape(8, 1, 8), MassInertiaUpdateMode.Preserve);
            made.Add(ground);
            for (var i = 0; i < 4; i++)
            {
                var b = w.CreateRigidBody();
                b.Position = new JVector(p * 20f + i % 2 * 0.3f, -4999.6f + i / 2 * 0.4f, 0);
                b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(10f);
                made.Add(b);
            }
        }
        for (var i = 0; i < 4; i++) w.Step(0.02f, false);
        foreach (var b in made) w.Remove(b);
        w.Step(0.02f, false);
    }

    // ---------------------------------------------------------------- conversions

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static MotionAxes Allowed(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
