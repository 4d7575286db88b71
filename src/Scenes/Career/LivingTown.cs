/*
 * Fills a career town with cars, walkers and gadgets. Populate places the gadgets, then hands the
 * town plan to PopulateTown, which picks the scene's TownLife and builds the traffic first and the
 * pedestrians second. Both steps write what they create into one shared Made object, which Last
 * also points to. Cars take their routes from the network built from the plan; walkers get a
 * random chain of junctions from Walk, turned into pavement points by TownNavigation. Car and
 * PedestrianFigure are public, and Car also supplies the parked cars in TownGadgets.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes.Town;

namespace Rickshaw.Scenes;

/// <summary>How busy a career town is: its traffic and its people, and where cars come back round the camera.</summary>
public sealed record TownLife(int Cars, int Groups, float SpawnNear, float SpawnFar, float Despawn);

/// <summary>
/// Peoples a career town: city cars on its lanes (the traffic system, with its stop lines and the device's
/// thinning) and groups of pedestrians on its pavements who can be run into, and places its gadgets.
/// <see cref="TrafficHandler.townTraffic"/> off (the program's --no-traffic) leaves the streets empty.
/// </summary>
public static class LivingTown
{
    /// <summary>
    /// In all three presets Despawn is larger than SpawnFar (200 against 170 here), which leaves a
    /// margin between the farthest spawn distance and the distance at which a car is given up. Keep
    /// that order when tuning.
    /// </summary>
    public static readonly TownLife City = new(32, 18, 70f, 170f, 200f);
    public static readonly TownLife Country = new(14, 7, 70f, 160f, 200f);
    public static readonly TownLife Highway = new(28, 9, 90f, 300f, 360f);

    /// <summary>
    /// A scene name that is neither offroad nor highway gets the City figures, so a new scene is as
    /// busy as the city until it has a case here.
    /// </summary>
    public static TownLife For(string scene) => scene == SceneNames.offroad ? Country : scene == SceneNames.highway ? Highway : City;

    /// <summary>What <see cref="Populate"/> made, for tests.</summary>
    public sealed class Made
    {
        /// <summary>
        /// Stays null when Populate returns early because town traffic is off; otherwise set once
        /// all the cars have been made.
        /// </summary>
        public TrafficSystem? system;
        public List<GameObject> cars = new();
        public List<GameObject> groups = new();
        public List<TownTraffic.StopLine> stopLines = new();
    }

    /// <summary>
    /// Assigned before the town is filled, so it can be seen half built while population runs. It
    /// keeps the latest result, and the objects in it, referenced until the next call replaces it.
    /// </summary>
    public static Made? Last { get; private set; }

    public static Made Populate(CityBuilt built)
    {
        var made = new Made();
        Last = made;
        TownGadgets.Place(built);
        // The gadgets are already placed at this point, so switching traffic off removes both cars
        // and pedestrians but leaves speed zones, signs and the rest. The caller gets empty lists,
        // not null.
        if (!TrafficHandler.townTraffic) return made;
        return PopulateTown(built.town.plan, built.environment.Scene, built.players, made);
    }

    /// <summary>The traffic and the pedestrians of a town plan, for a scene's rickshaws (none: the cars stop for no one).</summary>
    public static Made PopulateTown(TownPlan plan, string scene, GameObject[] players, Made? into = null)
    {
        // Populate passes its own Made so that its caller and Last share one object; a direct
        // caller may leave it out and get a fresh one.
        var made = into ?? new Made();
        Last = made;
        var life = For(scene);
        var root = new GameObject("LivingTown");
        var audience = new GameObject("AudienceSounds", root.transform);
        audience.AddComponent<SoundManagerForAudience>(s =>
        {
            s.audioSource = audience.AddComponent<AudioSource>();
            s.audioClips = new AudioClip?[] { new("scream_male", 1.2f), new("scream_female", 1.2f) };
        });
        Traffic(plan, life, players, root.transform, made);
        Pedestrians(plan, life, root.transform, made);
        return made;
    }

    // ---------------------------------------------------------------- traffic

    private static readonly Material[] Paints =
    {
        new(Color.Hex("#F4D03F"), "CarTaxi"), new(Color.Hex("#ECF0F1"), "CarWhite"), new(Color.Hex("#5D6D7E"), "CarGrey"),
        new(Color.Hex("#A93226"), "CarRed"), new(Color.Hex("#1F618D"), "CarBlue"), new(Color.Hex("#1E8449"), "CarGreen"),
        new(Color.Hex("#212F3D"), "CarBlack"), new(Color.Hex("#CA6F1E"), "CarOrange"),
    };
    private static readonly Material Glass = new(Color.Hex("#1B2631"), "CarGlass");
    private static readonly Material Tyre = new(Color.Hex("#151515"), "CarTyre");
    private static readonly Material Lamp = new(Color.Hex("#FDFEFE"), "CarLamp") { emission = new Color(0.5f, 0.5f, 0.45f) };
    private static readonly Material StopPaint = new(Color.Hex("#F2F3F4"), "StopLinePaint");

    private static void Traffic(TownPlan plan, TownLife life, GameObject[] players, Transform root, Made made)
    {
        var net = TownTraffic.Network(plan, out var stops);
        made.stopLines = stops;
        var lines = new GameObject("StopLines", root);
        foreach (var s in stops)
        {
            var line = new GameObject("stopLine", lines.transform) { tag = "stoptrafic" };
            // The line's z axis follows the stop direction, so the trigger box lies 3 m across the
            // lane and 1 m along it, and the paint, a child, turns with it.
            line.transform.SetPositionAndRotation(s.position, MathX.LookRotation(s.direction, Vector3.UnitY));
            line.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(3f, 1.5f, 1f); b.center = new Vector3(0, 1f, 0); });
            var paint = new GameObject("paint", line.transform);
            paint.transform.localPosition = new Vector3(0, 0.02f, 0.2f);
            paint.transform.localScale = new Vector3(3f, 0.02f, 0.35f);
            paint.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = StopPaint; r.castShadows = false; });
        }

        var carsRoot = new GameObject("Traffic", root);
        var horn = new AudioClip("carHorn", 0.6f);
        // The system gets its network and distances here, but its cars only in the loop below, so
        // nothing in this callback can count on them.
        var sys = carsRoot.AddComponent<TrafficSystem>(t =>
        {
            t.network = net;
            t.players = players;
            t.spawnNear = life.SpawnNear;
            t.spawnFar = life.SpawnFar;
            t.despawnDistance = life.Despawn;
        });
        // The index also picks the paint: with 32 cars and 8 paints, each colour appears four
        // times.
        for (var i = 0; i < life.Cars; i++)
        {
            // At the top of the scene: a car's moves are cheapest there.
            var car = Car("trafficCar" + i, null, i);
            var tc = car.GetComponent<TrafficCar>()!;
            tc.horn = car.AddComponent<AudioSource>(a => a.spatialBlend = 1f);
            tc.hornClip = horn;
            sys.cars.Add(tc);
            made.cars.Add(car);
        }
        made.system = sys;
        // Must follow the loop: ToArray takes a snapshot, and a car added to the list later would
        // be unknown to the handler.
        carsRoot.AddComponent<TrafficHandler>(h => h.traffic = made.cars.ToArray());
    }

    /// <summary>A small town car: body, cabin with glass, lamps, and two axles whose wheels turn while it drives.</summary>
    public static GameObject Car(string name, Transform? parent, int look)
    {
        // TownGadgets makes its parked cars from this too, then strips TrafficCar and trigger and
        // switches off the wheelrotate parts. A new component that makes the car act by itself has
        // to be removed there as well.
        var car = new GameObject(name, parent) { tag = "traffic" };
        // Kinematic and without gravity, so the car goes where code puts it and is not pushed
        // about by collisions.
        car.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; b.mass = 1200f; });
        // The car's own trigger: the stretch of road in front of its bumper.
        car.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1.6f, 1f, 4.5f); b.center = new Vector3(0, 1f, 4.4f); });
        // The look wraps round the paints: look 9 gives 9 % 8 = 1, white. It must not be negative,
        // as the remainder would then be a negative index.
        var paint = Paints[look % Paints.Length];
        var model = new GameObject("model", car.transform);
        CityScene.Part("body", model.transform, PrimitiveType.Box, new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.7f, 4.2f), paint);
        CityScene.Part("cabin", model.transform, PrimitiveType.Box, new Vector3(0, 1.28f, -0.25f), new Vector3(1.6f, 0.6f, 2.2f), Glass);
        CityScene.Part("roof", model.transform, PrimitiveType.Box, new Vector3(0, 1.6f, -0.25f), new Vector3(1.62f, 0.06f, 2.1f), paint);
        CityScene.Part("lamps", model.transform, PrimitiveType.Box, new Vector3(0, 0.75f, 2.1f), new Vector3(1.5f, 0.15f, 0.05f), Lamp);
        var body = new GameObject("bodyCollider", car.transform);
        // The solid box reaches z = 2.1, while the trigger in front starts at 4.4 - 2.25 = 2.15,
        // so the two do not overlap. Change the length of one and the other has to move with it.
        body.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 1.2f, 4.2f); b.center = new Vector3(0, 0.95f, 0); });
        var spinners = new List<Behaviour>();
        foreach (var z in new[] { 1.35f, -1.35f })
        {
            // The wheels are children of the axle, so one spinner turns a pair. Each cylinder is
            // tipped 90 degrees about z to lie along x, the axis the axle turns on.
            var axle = new GameObject(z > 0 ? "frontAxle" : "rearAxle", model.transform);
            axle.transform.localPosition = new Vector3(0, 0.33f, z);
            foreach (var x in new[] { -0.82f, 0.82f })
                CityScene.Part("wheel", axle.transform, PrimitiveType.Cylinder, new Vector3(x, 0, 0), new Vector3(0.64f, 0.12f, 0.64f), Tyre, new Vector3(0, 0, 90));
            spinners.Add(axle.AddComponent<wheelrotate>(w => { w.speed = 540f; w.Xaxis = true; }));
        }
        car.AddComponent<TrafficCar>(c => c.spinners = spinners.ToArray());
        car.AddComponent<trigger>();
        return car;
    }

    // ---------------------------------------------------------------- people

    private static readonly Material[] Clothes =
    {
        new(Color.Hex("#2874A6"), "WalkerBlue"), new(Color.Hex("#B03A2E"), "WalkerRed"), new(Color.Hex("#7D3C98"), "WalkerPurple"),
        new(Color.Hex("#D4AC0D"), "WalkerSaffron"), new(Color.Hex("#239B56"), "WalkerGreen"), new(Color.Hex("#E59866"), "WalkerPeach"),
        new(Color.Hex("#F5F5F5"), "WalkerWhite"),
    };
    private static readonly Material Shadow = new(new Color(0.05f, 0.05f, 0.05f, 0.45f), "WalkerShadow") { unlit = true };

    private static void Pedestrians(TownPlan plan, TownLife life, Transform root, Made made)
    {
        var nav = new TownNavigation(plan);
        var people = new GameObject("Pedestrians", root);
        // Seeded from the plan, so the same town gets the same groups. Walks, speeds and starting
        // points share this one sequence: an extra draw anywhere changes all the groups after it.
        var rng = new RandomSource(plan.seed * 7919 + 17);
        // Remembers how many groups were there already, so a Made passed in with groups still gets
        // the full number for this town on top.
        var made0 = made.groups.Count;
        // Attempts can fail, so up to four are allowed per wanted group: 72 for the city's 18. A
        // town with few usable streets may end up with fewer groups.
        for (var g = 0; g < life.Groups * 4 && made.groups.Count - made0 < life.Groups; g++)
        {
            var walk = Walk(plan, rng);
            if (walk is null) continue;
            var size = 2 + (g % 2);
            // Groups stand at the top of the scene, where their members' steps are cheapest.
            var group = new GameObject("civilians" + made.groups.Count);
            // Speed and start are drawn once per group, so its members set off from the same
            // stretch and keep pace with one another.
            var speed = rng.Range(1.0f, 1.4f);
            var start = rng.Range(1, 4);
            for (var m = 0; m < size; m++)
            {
                // Side by side on the pavement, each a little apart.
                var offset = TownPlan.PavementWidth * (0.3f + 0.2f * m);
                // The distance is measured from the middle of the road: half its width, then 0.3,
                // 0.5 or 0.7 of the pavement for the first, second and third member.
                var path = nav.Follow(walk, r => r.halfWidth + offset, TownPlan.KerbHeight).ToArray();
                // If the first member's path is too short the group stays empty and is thrown away
                // below; if a later one's is, the group is just smaller.
                if (path.Length < 3) break;
                // Start is 1 to 3 and the path has at least 3 points, so k is at least 1 and
                // path[k - 1] exists. For start 3 on a path of 3 points, k is 2.
                var k = Math.Min(start, path.Length - 1);
                var back = path[k - 1] - path[k];
                // Members stand 0, 0.9 and 1.8 m back towards the previous point. When that point
                // is within 1 m they stay on path[k], which also avoids normalising a zero vector.
                var at = back.LengthSquared() > 1f ? path[k] + Vector3.Normalize(back) * (0.9f * m) : path[k];
                // Members take neighbouring entries, so no two in a group match: group 4 gets 12,
                // 13 and 14, which wrap to 5, 6 and 0.
                var clothes = Clothes[(made.groups.Count * 3 + m) % Clothes.Length];
                Pedestrian(group.transform, "civilian" + m, at, path, speed, clothes, m == 0, (m + made.groups.Count) % 2 == 0 ? Gender.Male : Gender.Female,
                    made.groups.Count * 3 + m);
            }
            if (group.transform.childCount == 0)
            {
                GameObject.Destroy(group);
                continue;
            }
            // Added only after the members are made, because the count serves as this group's
            // number in its name, clothes, genders and variants.
            made.groups.Add(group);
        }
        people.AddComponent<SolidNearRickshaw>(n => n.groups = made.groups.ToArray());
    }

    /// <summary>A random stroll of four to seven streets, straight on or round to the right at each corner (never across a junction).</summary>
    private static string[]? Walk(TownPlan plan, RandomSource rng)
    {
        var nodes = plan.nodes;
        // Mostly where the town is busiest: near its middle.
        int start;
        var tries = 0;
        // Looks for a junction within 60% of the half size from the origin, but gives up after 20
        // tries and keeps the last pick, wherever it is.
        do
        {
            start = rng.Range(0, nodes.Count);
            tries++;
        } while (tries < 20 && nodes[start].position.Length() > plan.halfSize * 0.6f);
        var ids = new List<string> { nodes[start].id };
        var at = start;
        // No previous junction yet, so there is no heading and the first street may lead any way.
        var prev = -1;
        var steps = rng.Range(4, 8);
        for (var s = 0; s < steps; s++)
        {
            var options = new List<int>();
            Vector2? heading = prev >= 0 ? Vector2.Normalize(nodes[at].position - nodes[prev].position) : null;
            foreach (var ri in plan.RoadsAt(at))
            {
                var r = plan.roads[ri];
                var other = r.from == at ? r.to : r.from;
                // Leaves out turning straight back, curved roads and roads of more than four
                // lanes. Junctions visited earlier are allowed, so a walk may circle a block.
                if (other == prev || r.isArc || r.lanes > 4) continue;
                if (heading is { } h)
                {
                    var d = Vector2.Normalize(nodes[other].position - nodes[at].position);
                    // Straight on, or a right turn (the walk keeps the pavement on its right).
                    var straight = Vector2.Dot(h, d) > 0.7f;
                    // With the dot test above, this accepts turns of up to about 45 degrees either
                    // way and right turns up to about 160. A square left turn has a dot of 0 and a
                    // positive cross, so it is refused.
                    var right = Geo.Cross(h, d) < -0.3f;
                    if (!straight && !right) continue;
                }
                options.Add(other);
            }
            // At a dead end the walk keeps the streets it has, so it can be shorter than the
            // number drawn.
            if (options.Count == 0) break;
            var next = options[rng.Range(0, options.Count)];
            ids.Add(nodes[next].id);
            prev = at;
            at = next;
        }
        // Needs three junctions, that is two streets; otherwise null, and the caller spends
        // another attempt.
        return ids.Count >= 3 ? ids.ToArray() : null;
    }

    private static void Pedestrian(Transform group, string name, Vector3 at, Vector3[] path, float speed, Material clothes, bool owner, Gender gender, int variant)
    {
        var w = new GameObject(name, group) { tag = "People" };
        w.transform.position = at;
        // Children: 0 the figure, 1 the stop zone (the group's owner) or the hand, 2 the shadow (hidden when it dies).
        PedestrianFigure(w.transform, clothes, variant);
        // The hand is an empty object that holds child place 1 for members without a stop zone, so
        // the shadow is child 2 for everyone.
        var second = new GameObject(owner ? "stopZone" : "hand", w.transform);
        if (owner)
        {
            second.transform.localPosition = new Vector3(0, 0.9f, 1.6f);
            // Reaches from 0.5 to 2.7 m ahead of the walker, starting just clear of the 0.35 m
            // capsule. One zone, on the first member, serves the whole group.
            second.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1.8f, 1.8f, 2.2f); });
            second.AddComponent<civiliansStopScript>();
        }
        var shadow = new GameObject("shadow", w.transform);
        shadow.transform.localPosition = new Vector3(0, 0.01f, 0);
        shadow.transform.localScale = new Vector3(0.7f, 0.01f, 0.7f);
        shadow.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = Shadow; r.castShadows = false; });
        w.AddComponent<CapsuleCollider>(c => { c.isTrigger = true; c.radius = 0.35f; c.height = 1.7f; c.center = new Vector3(0, 0.85f, 0); });
        // SnapToNearest needs both the points set here and the position given above, so neither
        // may move below this call. The path is open, so the walker turns round at its ends.
        w.AddComponent<PathMover>(m =>
        {
            m.points = path;
            m.speed = speed;
            m.turnSpeed = 270f;
            m.loop = PathLoop.PingPong;
        }).SnapToNearest();
        w.AddComponent<LegacyAnimation>(a =>
        {
            a.AddClip(new AnimationClip("walk", 1f, true)).AddClip(new AnimationClip("kill", 1f))
             .AddClip(new AnimationClip("afraid", 1f, true)).AddClip(new AnimationClip("idle", 1f, true));
            a.clip = a.GetClip("walk");
        });
        w.AddComponent<civiliansScript>(c => c.gender = gender);
        w.AddComponent<TrafficYield>();
        w.AddComponent<WalkerPose>();
    }

    /// <summary>The walking figure of a pedestrian: the one place its look is chosen.</summary>
    public static GameObject PedestrianFigure(Transform parent, Material clothes, int variant) =>
        PersonModel.Build("figure", parent, clothes, PersonPose.Stand, variant);
}
