using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes.Town;

namespace Rickshaw.Scenes;

/// <summary>
/// The small moving things of the career towns, where a player drives past them: speed zones at the school and
/// hospital (or the country's clinic, the highway's toll plaza), a fountain and turning signs, flags and a
/// scrolling advert and birds over the park in the city; a level crossing with a standing goods train and a
/// waterfall by the lake in the country; the depot's gate on the highway; in every town the rickshaw stand and
/// the vendors' carts by home, and a roof over one road (the market, the bazaar, the toll plaza).
/// </summary>
public static class TownGadgets
{
    private static readonly Material Stone = new(Color.Hex("#B8B2A7"), "GadgetStone");
    private static readonly Material Water = new(new Color(0.35f, 0.6f, 0.85f, 0.8f), "GadgetWater") { texture = "noise" };
    private static readonly Material Pole = new(Color.Hex("#6E6E6E"), "GadgetPole");
    private static readonly Material SignFace = new(Color.Hex("#F4F6F7"), "GadgetSign") { emission = new Color(0.15f, 0.15f, 0.15f) };
    private static readonly Material SignRed = new(Color.Hex("#C0392B"), "GadgetSignRed");
    private static readonly Material Advert = new(Color.Hex("#F39C12"), "GadgetAdvert") { texture = "stripes", unlit = true };
    private static readonly Material AdvertBlue = new(Color.Hex("#2E86C1"), "GadgetAdvertBlue") { texture = "checker", unlit = true };
    private static readonly Material[] FlagCloth =
    {
        new(Color.Hex("#FF9933"), "FlagSaffron"), new(Color.Hex("#FFFFFF"), "FlagWhite"), new(Color.Hex("#138808"), "FlagGreen"),
    };
    private static readonly Material Bird = new(Color.Hex("#2C2C2C"), "GadgetBird");
    private static readonly Material Rail = new(Color.Hex("#5D4E37"), "GadgetRail");
    private static readonly Material Wagon = new(Color.Hex("#7B3F00"), "GadgetWagon");
    private static readonly Material Engine = new(Color.Hex("#1F3A5F"), "GadgetEngine");
    private static readonly Material Barrier = new(Color.Hex("#E74C3C"), "GadgetBarrier");
    private static readonly Material Rock = new(Color.Hex("#7F7F73"), "GadgetRock");
    private static readonly Material StandBoard = new(Color.Hex("#F7DC6F"), "StandBoard");
    private static readonly Material Neon = new(Color.Hex("#3B1F2B"), "StandNeon") { unlit = true };
    private static readonly Material Wood = new(Color.Hex("#8E5B3A"), "CartWood");
    private static readonly Material Tyre = new(Color.Hex("#1C1C1C"), "CartTyre");
    private static readonly Material[] Goods = { new(Color.Hex("#E67E22"), "CartOranges"), new(Color.Hex("#27AE60"), "CartGreens"), new(Color.Hex("#C0392B"), "CartTomatoes") };
    private static readonly Material CanopyRoof = new(Color.Hex("#A04000"), "CanopyRoof");
    private static readonly Material CanopyTrim = new(Color.Hex("#D5D8DC"), "CanopyTrim");

    public static GameObject Place(CityBuilt built)
    {
        var root = new GameObject("Gadgets");
        var town = built.town;
        var scene = built.environment.Scene;
        foreach (var site in SlowSites(scene)) if (town.sites.ContainsKey(site)) SpeedZone(town, site, root.transform);
        GroundPointers(built.players);
        if (town.sites.TryGetValue("home", out var stand))
        {
            RickshawStand(root.transform, stand);
            VendorCarts(town, root.transform, stand);
        }
        var covered = scene == SceneNames.offroad ? "bazaar" : scene == SceneNames.highway ? "tollPlaza" : "market";
        if (town.sites.ContainsKey(covered)) Canopy(town, covered, root.transform);
        if (scene == SceneNames.city)
        {
            Fountain(root.transform, new Vector3(0, 0, 0));
            if (town.sites.TryGetValue("market", out var market)) TurningSign(root.transform, Beside(market, 6f, 4f));
            if (town.sites.TryGetValue("mall", out var mall)) TurningSign(root.transform, Beside(mall, 6f, -4f));
            if (town.sites.TryGetValue("stadium", out var stadium)) Flags(root.transform, Beside(stadium, 7f, 0f));
            if (town.sites.TryGetValue("busStand", out var bus)) Billboard(root.transform, Beside(bus, 8f, 6f), bus.transform.rotation);
            if (town.plan.parks.Count > 0) Birds(root.transform, Geo.At(town.plan.parks[0].area.centre, 24f));
            ParkedCars(town, root.transform, "parking_north_", 3, 6);
        }
        else if (scene == SceneNames.offroad)
        {
            LevelCrossing(town, root.transform);
            if (town.sites.TryGetValue("lake", out var lake)) Waterfall(root.transform, Beside(lake, 14f, 0f), lake.transform.rotation);
            if (town.sites.TryGetValue("home", out var home)) Flags(root.transform, Beside(home, 7f, -6f));
        }
        else if (scene == SceneNames.highway && town.sites.TryGetValue("depot", out var depot)) DepotGate(root.transform, depot);
        root.AddComponent<StaticBatching>();
        root.AddComponent<Batcher>();
        return root;
    }

    /// <summary>Cars parked in the bays no level uses, chosen at random, one a frame as the scene starts.</summary>
    private static void ParkedCars(BuiltTown town, Transform parent, string row, int from, int to)
    {
        var spots = new List<Transform>();
        for (var i = from; i < to; i++)
            if (town.parkingBays.TryGetValue(row + i, out var bay)) spots.Add(bay.transform);
        if (spots.Count == 0) return;
        var templates = new GameObject("parkedCarTemplates", parent, false);
        var kinds = new GameObject[3];
        for (var k = 0; k < kinds.Length; k++)
        {
            // Bays run along z here: a car made with no rotation stands in its bay.
            kinds[k] = LivingTown.Car("parkedCar", templates.transform, k * 3 + 1);
            GameObject.Destroy(kinds[k].GetComponent<TrafficCar>());
            GameObject.Destroy(kinds[k].GetComponent<trigger>());
            foreach (var w in kinds[k].GetComponentsInChildren<wheelrotate>()) w.enabled = false;
        }
        new GameObject("parkedCars", parent).AddComponent<CarsSpawner>(c => { c.carTemplates = kinds; c.spawnPoints = spots.ToArray(); });
    }

    // ---------------------------------------------------------------- every town

    /// <summary>Under each rickshaw: a little less air drag while its wheels are near the ground.</summary>
    private static void GroundPointers(GameObject[] players)
    {
        foreach (var p in players)
        {
            if (p == null) continue;
            var pointer = new GameObject("groundPointer", p.transform);
            // Just under the body's box, so the ray starts clear of the rickshaw's own collider.
            pointer.transform.localPosition = new Vector3(0, -0.15f, 0);
            pointer.AddComponent<RayCastPointer>();
        }
    }

    /// <summary>
    /// The rickshaw stand by home: a board whose dots run while passengers wait, under a neon strip that
    /// warms up as the day's work starts (and again on the steering key, which shares T).
    /// </summary>
    private static void RickshawStand(Transform parent, GameObject home)
    {
        // At the back of the pavement ahead of home, its face to the rickshaws coming up the road.
        var at = Beside(home, 4.1f, 12f);
        var stand = new GameObject("rickshawStand", parent);
        stand.transform.SetPositionAndRotation(at, home.transform.rotation);
        CityScene.Part("post", stand.transform, PrimitiveType.Box, new Vector3(0, 1.7f, 0), new Vector3(0.14f, 3.4f, 0.14f), Pole);
        CityScene.Part("board", stand.transform, PrimitiveType.Box, new Vector3(0, 2.75f, -0.1f), new Vector3(2.6f, 0.9f, 0.08f), StandBoard);
        var words = new GameObject("waiting", stand.transform);
        words.transform.localPosition = new Vector3(0, 2.75f, -0.2f);
        var letters = words.AddComponent<TextMesh3D>(t => { t.text = textAnim.Base; t.color = Color.Hex("#1B2631"); t.characterSize = 0.22f; t.billboard = false; });
        words.AddComponent<textAnim>(a => a.sign = letters);
        var neon = CityScene.Part("neon", stand.transform, PrimitiveType.Box, new Vector3(0, 3.32f, -0.1f), new Vector3(2.6f, 0.16f, 0.1f), Neon.Clone());
        neon.AddComponent<MaterialTransition>(m => m.transitionSpeed = 0.25f);
        neon.AddComponent<BlendEmission>(b => { b.from = new Color(0.05f, 0.02f, 0.04f); b.to = new Color(1f, 0.25f, 0.6f); });
    }

    /// <summary>Three vendors' handcarts that roll 10 m up the far pavement into their places as the level starts.</summary>
    private static void VendorCarts(BuiltTown town, Transform parent, GameObject home)
    {
        var plan = town.plan;
        var site = plan.sites.FirstOrDefault(s => s.name == "home");
        if (site is null || site.road < 0 || site.road >= plan.roads.Count) return;
        var road = plan.roads[site.road];
        // They roll along the world z axis: only where the road runs that way.
        if (road.isArc || road.climbs || !road.Locate(site.position, out var along, out var across) || MathF.Abs(road.DirectionAt(along).Y) < 0.95f) return;
        var far = -MathF.Sign(across) * (road.halfWidth + TownPlan.PavementWidth * 0.7f);
        var carts = new GameObject("vendorCarts", parent);
        var elements = new Transform[3];
        for (var i = 0; i < elements.Length; i++)
        {
            var p = road.Beside(along, far);
            var cart = new GameObject("handcart", carts.transform);
            cart.transform.position = Geo.At(p, TownPlan.KerbHeight) + new Vector3(0, 0, 4f + 3.2f * i);
            CityScene.Part("tray", cart.transform, PrimitiveType.Box, new Vector3(0, 0.85f, 0), new Vector3(1.1f, 0.25f, 1.9f), Wood);
            CityScene.Part("goods", cart.transform, PrimitiveType.Box, new Vector3(0, 1.1f, 0), new Vector3(0.9f, 0.25f, 1.6f), Goods[i % Goods.Length]);
            CityScene.Part("awning", cart.transform, PrimitiveType.Box, new Vector3(0, 2.0f, 0), new Vector3(1.4f, 0.06f, 2.1f), Goods[(i + 1) % Goods.Length]);
            foreach (var z in new[] { -0.85f, 0.85f })
                CityScene.Part("stick", cart.transform, PrimitiveType.Cylinder, new Vector3(0.6f, 1.45f, z), new Vector3(0.05f, 0.55f, 0.05f), Pole);
            foreach (var x in new[] { -0.6f, 0.6f })
                CityScene.Part("wheel", cart.transform, PrimitiveType.Cylinder, new Vector3(x, 0.35f, 0), new Vector3(0.7f, 0.08f, 0.7f), Tyre, new Vector3(0, 0, 90));
            elements[i] = cart.transform;
        }
        carts.AddComponent<TranslateObjects>(t => { t.elements = elements; t.moveDuration = 7f; });
    }

    /// <summary>
    /// A roof over the road on posts at the pavements' back edges; it turns see-through while the rickshaw is
    /// under it or coming up to it, so the camera behind keeps the rickshaw in sight.
    /// </summary>
    private static void Canopy(BuiltTown town, string siteName, Transform parent)
    {
        var plan = town.plan;
        var site = plan.sites.First(s => s.name == siteName);
        if (site.road < 0 || site.road >= plan.roads.Count) return;
        var road = plan.roads[site.road];
        if (road.isArc || road.climbs || !road.Locate(site.position, out var along, out _)) return;
        const float Length = 22f, Height = 5.2f;
        var span = 2f * (road.halfWidth + TownPlan.PavementWidth) - 0.6f;
        var centre = road.PointAt(along);
        var dir = road.DirectionAt(along);
        var c = new GameObject("canopy_" + siteName, parent);
        c.transform.SetPositionAndRotation(Geo.At(centre), MathX.LookRotation(new Vector3(dir.X, 0, dir.Y), Vector3.UnitY));
        var parts = new List<MeshRenderer>();
        void Add(GameObject g) => parts.Add(g.GetComponent<MeshRenderer>()!);
        // Each part has its own material: the see-through switch changes it.
        Add(CityScene.Part("roof", c.transform, PrimitiveType.Box, new Vector3(0, Height + 0.2f, 0), new Vector3(span + 0.8f, 0.3f, Length), CanopyRoof.Clone()));
        foreach (var z in new[] { -Length / 2 + 0.2f, Length / 2 - 0.2f })
            Add(CityScene.Part("fascia", c.transform, PrimitiveType.Box, new Vector3(0, Height - 0.25f, z), new Vector3(span + 0.8f, 0.6f, 0.15f), CanopyTrim.Clone()));
        foreach (var x in new[] { -span / 2, span / 2 })
            foreach (var z in new[] { -Length / 2 + 1f, 0f, Length / 2 - 1f })
            {
                var post = CityScene.Part("post", c.transform, PrimitiveType.Box, new Vector3(x, Height / 2, z), new Vector3(0.35f, Height, 0.35f), CanopyTrim.Clone());
                post.AddComponent<BoxCollider>();
                Add(post);
            }
        // Under it and the stretch the camera follows over before the rickshaw gets there.
        c.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(span, 3f, Length + 24f); b.center = new Vector3(0, 1.5f, 0); });
        c.AddComponent<AutoTransparent>(a => a._renderer = parts.ToArray());
    }

    private static IEnumerable<string> SlowSites(string scene) =>
        scene == SceneNames.offroad ? new[] { "clinic", "chapel" } : scene == SceneNames.highway ? new[] { "tollPlaza", "hospital" } : new[] { "school", "hospital" };

    /// <summary>A point beside a site: <paramref name="out"/> metres to the kerb side, <paramref name="along"/> along the road.</summary>
    private static Vector3 Beside(GameObject site, float @out, float along)
    {
        var t = site.transform;
        var kerb = t.Find("kerb");
        var side = kerb != null ? Vector3.Normalize((kerb.position - t.position) * new Vector3(1, 0, 1)) : t.right;
        var p = t.position + side * @out + t.forward * along;
        return new Vector3(p.X, kerb != null ? kerb.position.Y : 0f, p.Z);
    }

    // ---------------------------------------------------------------- speed zones

    /// <summary>60 m of road round a site where the rickshaw is held to 55, with a sign at each end.</summary>
    private static void SpeedZone(BuiltTown town, string site, Transform parent)
    {
        var s = town.sites[site].transform;
        var zone = new GameObject("speedZone_" + site, parent);
        zone.transform.SetPositionAndRotation(s.position, s.rotation);
        zone.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(8f, 3f, 60f); b.center = new Vector3(-1.75f, 1.5f, 0f); });
        zone.AddComponent<Increase_Speed>();
        foreach (var end in new[] { -30f, 30f })
        {
            var at = Beside(town.sites[site], 2.6f, end);
            var sign = new GameObject("zoneSign", zone.transform);
            sign.transform.position = at;
            sign.transform.rotation = s.rotation * MathX.Euler(0, end < 0 ? 180f : 0f, 0);
            CityScene.Part("post", sign.transform, PrimitiveType.Cylinder, new Vector3(0, 1.1f, 0), new Vector3(0.08f, 1.1f, 0.08f), Pole);
            CityScene.Part("ring", sign.transform, PrimitiveType.Cylinder, new Vector3(0, 2.4f, 0), new Vector3(0.8f, 0.03f, 0.8f), SignRed, new Vector3(90, 0, 0));
            CityScene.Part("face", sign.transform, PrimitiveType.Cylinder, new Vector3(0, 2.4f, -0.02f), new Vector3(0.62f, 0.03f, 0.62f), SignFace, new Vector3(90, 0, 0));
            var label = new GameObject("limit", sign.transform);
            label.transform.localPosition = new Vector3(0, 2.3f, -0.06f);
            label.AddComponent<TextMesh3D>(t => { t.text = "55"; t.color = Color.black; t.characterSize = 0.3f; t.billboard = false; });
            label.AddComponent<LookAtCamera>(l => l.lookOnlyOnAwake = true);
        }
    }

    // ---------------------------------------------------------------- city

    /// <summary>A round basin in the roundabout with a turning crown of jets over scrolling water.</summary>
    private static void Fountain(Transform parent, Vector3 at)
    {
        var f = new GameObject("fountain", parent);
        f.transform.position = at;
        CityScene.Part("basin", f.transform, PrimitiveType.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(14f, 0.35f, 14f), Stone);
        var pool = CityScene.Part("pool", f.transform, PrimitiveType.Cylinder, new Vector3(0, 0.72f, 0), new Vector3(13f, 0.03f, 13f), Water);
        pool.AddComponent<textureOffset>();
        CityScene.Part("column", f.transform, PrimitiveType.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(1.2f, 0.9f, 1.2f), Stone);
        var crown = new GameObject("jets", f.transform);
        crown.transform.localPosition = new Vector3(0, 2.6f, 0);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            CityScene.Part("jet", crown.transform, PrimitiveType.Cylinder, new Vector3(MathF.Cos(a) * 1.6f, 0.2f, MathF.Sin(a) * 1.6f), new Vector3(0.25f, 0.8f, 0.25f), Water, new Vector3(0, 0, 25));
        }
        crown.AddComponent<Rotateobject>(r => r.speed = 40f);
    }

    /// <summary>A shop sign on a pole, turning slowly to show both faces.</summary>
    private static void TurningSign(Transform parent, Vector3 at)
    {
        var s = new GameObject("turningSign", parent);
        s.transform.position = at;
        CityScene.Part("pole", s.transform, PrimitiveType.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.18f, 2.5f, 0.18f), Pole);
        var head = new GameObject("head", s.transform);
        head.transform.localPosition = new Vector3(0, 5.6f, 0);
        CityScene.Part("board", head.transform, PrimitiveType.Box, Vector3.Zero, new Vector3(2.6f, 1.2f, 0.15f), Advert);
        head.AddComponent<Rotateobject>(r => r.speed = 35f);
    }

    /// <summary>Three flagpoles; the flags turn with the wind.</summary>
    private static void Flags(Transform parent, Vector3 at)
    {
        var row = new GameObject("flags", parent);
        row.transform.position = at;
        for (var i = 0; i < 3; i++)
        {
            var pole = new GameObject("flagpole", row.transform);
            pole.transform.localPosition = new Vector3((i - 1) * 2.5f, 0, 0);
            CityScene.Part("mast", pole.transform, PrimitiveType.Cylinder, new Vector3(0, 3.5f, 0), new Vector3(0.1f, 3.5f, 0.1f), Pole);
            var flag = new GameObject("flag", pole.transform);
            flag.transform.localPosition = new Vector3(0, 6.4f, 0);
            for (var b = 0; b < 3; b++)
                CityScene.Part("band", flag.transform, PrimitiveType.Box, new Vector3(0.75f, 0.3f - 0.3f * b, 0), new Vector3(1.5f, 0.3f, 0.03f), FlagCloth[b]);
            flag.AddComponent<Rotateobject>(r => r.speed = 8f + 3f * i);
        }
    }

    /// <summary>A billboard whose stripes run along it.</summary>
    private static void Billboard(Transform parent, Vector3 at, Quaternion facing)
    {
        var b = new GameObject("billboard", parent);
        b.transform.SetPositionAndRotation(at, facing * MathX.Euler(0, 90f, 0));
        CityScene.Part("legL", b.transform, PrimitiveType.Box, new Vector3(-2f, 2f, 0), new Vector3(0.2f, 4f, 0.2f), Pole);
        CityScene.Part("legR", b.transform, PrimitiveType.Box, new Vector3(2f, 2f, 0), new Vector3(0.2f, 4f, 0.2f), Pole);
        var board = CityScene.Part("board", b.transform, PrimitiveType.Box, new Vector3(0, 5f, 0), new Vector3(6f, 2.4f, 0.2f), Advert.Clone());
        board.AddComponent<OffSetMover>(o => { o.frequency = 1.5f; o.Speed = 0.02f; });
        // The other advert of the week; one of the two is up.
        var other = CityScene.Part("board2", b.transform, PrimitiveType.Box, new Vector3(0, 5f, 0), new Vector3(6f, 2.4f, 0.2f), AdvertBlue);
        other.AddComponent<textureOffset>();
        b.AddComponent<RandomActive>(r => r.objects = new[] { board, other });
    }

    /// <summary>A few birds wheeling over the park.</summary>
    private static void Birds(Transform parent, Vector3 at)
    {
        var flock = new GameObject("birds", parent);
        flock.transform.position = at;
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            var bird = new GameObject("bird", flock.transform);
            bird.transform.localPosition = new Vector3(MathF.Cos(a) * (14f + i), (i % 3) * 1.5f, MathF.Sin(a) * (14f + i));
            bird.transform.localRotation = MathX.Euler(0, -a * 180f / MathF.PI, 0);
            CityScene.Part("wings", bird.transform, PrimitiveType.Box, Vector3.Zero, new Vector3(1.1f, 0.05f, 0.3f), Bird);
            CityScene.Part("body", bird.transform, PrimitiveType.Box, Vector3.Zero, new Vector3(0.18f, 0.15f, 0.5f), Bird);
        }
        flock.AddComponent<Rotateobject>(r => r.speed = 18f);
    }

    // ---------------------------------------------------------------- country

    /// <summary>
    /// A railway across the middle of one of the lanes: sleepers and rails, a barrier each side that lifts for
    /// the rickshaw, the horn and the rumble of the goods train standing beside the road.
    /// </summary>
    private static void LevelCrossing(BuiltTown town, Transform parent)
    {
        var plan = town.plan;
        // An east-west lane, so that the track (and the train's wagons, laid out along z) runs north-south.
        // The northmost of them: the train stands out in the fields beyond it.
        var road = plan.roads.Where(r => !r.isArc && !r.climbs && r.lanes == 2 && MathF.Abs(r.DirectionAt(r.length / 2).X) > 0.95f)
            .OrderByDescending(r => r.PointAt(r.length / 2).Y).FirstOrDefault();
        if (road is null) return;
        var mid = road.length / 2f;
        var at = Geo.At(road.PointAt(mid));
        var x = new GameObject("levelCrossing", parent);
        x.transform.SetPositionAndRotation(at, Quaternion.Identity);
        // The track runs north over the road, out to where the train stands.
        foreach (var side in new[] { -0.75f, 0.75f })
            CityScene.Part("rail", x.transform, PrimitiveType.Box, new Vector3(side, 0.04f, 109f), new Vector3(0.1f, 0.08f, 242f), Rail);
        for (var z = -12f; z <= 40f; z += 2f)
            CityScene.Part("sleeper", x.transform, PrimitiveType.Box, new Vector3(0, 0.02f, z), new Vector3(2.4f, 0.04f, 0.3f), Rail);
        // Barriers each side of the track, lifting while the rickshaw is at the crossing.
        foreach (var side in new[] { -1f, 1f })
        {
            var post = new GameObject("barrier", x.transform);
            post.transform.localPosition = new Vector3(side * 4f, 0, -side * (road.halfWidth + 0.6f));
            CityScene.Part("post", post.transform, PrimitiveType.Box, new Vector3(0, 0.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), Pole);
            var arm = new GameObject("arm", post.transform);
            arm.transform.localPosition = new Vector3(0, 1.1f, 0);
            CityScene.Part("bar", arm.transform, PrimitiveType.Box, new Vector3(-side * road.halfWidth / 2, 0, 0), new Vector3(road.halfWidth, 0.12f, 0.12f), Barrier);
            var anim = arm.AddComponent<Animator>(a => a.AddState("down").AddState("up"));
            arm.AddComponent<BarrierPose>(p => p.anim = anim);
            post.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.center = new Vector3(-side * 4f, 1f, side * (road.halfWidth + 0.6f)); b.size = new Vector3(14f, 2f, 2f * road.halfWidth + 4f); });
            post.AddComponent<GateScript>(g => g.anim = anim);
        }
        var horn = x.AddComponent<AudioSource>(a => a.spatialBlend = 1f);
        x.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(6f, 2f, 2f * road.halfWidth + 2f); b.center = new Vector3(0, 1f, 0); });
        x.AddComponent<PlayTrainSound>(p => { p.audioSource = horn; p.audioClip = new AudioClip?[] { new("trainHorn", 2f), new("trainPassing", 6f) }; });
        // The goods train waits on the track clear of the road: an engine and its wagons laid out behind it.
        var train = new GameObject("goodsTrain", parent);
        // North of the road, its wagons laid out further north (along the world z axis).
        var trainStart = at + Vector3.UnitZ * (road.halfWidth + 14f);
        train.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var engine = new GameObject("locomotive", train.transform);
        engine.transform.position = trainStart;
        engine.transform.rotation = Quaternion.Identity;
        CityScene.Part("cab", engine.transform, PrimitiveType.Box, new Vector3(0, 1.6f, 0), new Vector3(2.6f, 2.8f, 3.6f), Engine);
        var wagon = new GameObject("wagon", null, false);
        CityScene.Part("box", wagon.transform, PrimitiveType.Box, new Vector3(0, 1.3f, 4f), new Vector3(2.4f, 2f, 3.6f), Wagon);
        engine.AddComponent<CargoTrainMaking>(c => c.cargoBuggy = wagon);
        GameObject.Destroy(wagon);
    }

    /// <summary>Rocks and a fall of water beside the lake, running once the rickshaw comes near.</summary>
    private static void Waterfall(Transform parent, Vector3 at, Quaternion facing)
    {
        var w = new GameObject("waterfall", parent);
        w.transform.SetPositionAndRotation(at, facing);
        CityScene.Part("cliff", w.transform, PrimitiveType.Box, new Vector3(0, 3f, 4f), new Vector3(10f, 6f, 4f), Rock);
        var falling = CityScene.Part("fall", w.transform, PrimitiveType.Box, new Vector3(0, 2.8f, 1.9f), new Vector3(3f, 5.6f, 0.2f), Water.Clone());
        falling.AddComponent<textureOffset>();
        var still = CityScene.Part("stillPool", w.transform, PrimitiveType.Cylinder, new Vector3(0, 0.05f, -1f), new Vector3(6f, 0.03f, 3f), Water);
        var running = CityScene.Part("runningPool", w.transform, PrimitiveType.Cylinder, new Vector3(0, 0.06f, -1f), new Vector3(6.5f, 0.03f, 3.5f), Water.Clone());
        running.AddComponent<ChangeOffset>(c => { c._mat = running.GetComponent<MeshRenderer>()!.material; c.isX = true; c.speed = 6f; });
        falling.SetActive(false);
        running.SetActive(false);
        w.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(40f, 4f, 40f); b.center = new Vector3(0, 2f, -8f); });
        w.AddComponent<handleWaterFall>(h => { h.waterfall_to_Active = new[] { falling, running }; h.waterfall_to_deActive = new[] { still }; });
    }

    // ---------------------------------------------------------------- highway

    /// <summary>The depot's yard gate: it swings open for anything at it, its wicket hidden while it is open.</summary>
    private static void DepotGate(Transform parent, GameObject depot)
    {
        var at = Beside(depot, 9f, 0f);
        var g = new GameObject("depotGate", parent);
        g.transform.SetPositionAndRotation(at, depot.transform.rotation * MathX.Euler(0, 90f, 0));
        CityScene.Part("postL", g.transform, PrimitiveType.Box, new Vector3(-3f, 1.2f, 0), new Vector3(0.4f, 2.4f, 0.4f), Pole);
        CityScene.Part("postR", g.transform, PrimitiveType.Box, new Vector3(3f, 1.2f, 0), new Vector3(0.4f, 2.4f, 0.4f), Pole);
        var leaf = new GameObject("leaf", g.transform);
        leaf.transform.localPosition = new Vector3(-2.8f, 0, 0);
        CityScene.Part("bars", leaf.transform, PrimitiveType.Box, new Vector3(2.8f, 1.1f, 0), new Vector3(5.6f, 1.6f, 0.1f), Barrier);
        var wicket = CityScene.Part("wicket", g.transform, PrimitiveType.Box, new Vector3(4.2f, 1f, 0), new Vector3(1.2f, 1.6f, 0.1f), Barrier);
        var anim = leaf.AddComponent<Animator>(a => a.AddState("idle").AddState("gateAnimation", 1f).AddState("closeGate", 1f));
        leaf.AddComponent<BarrierPose>(p => { p.anim = anim; p.openStates = new[] { "gateAnimation" }; p.openAngle = new Vector3(0, -95f, 0); });
        g.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(8f, 3f, 14f); b.center = new Vector3(0, 1.5f, 0); });
        g.AddComponent<openGate>(o => { o.gateAnim = anim; o.otherGate = wicket; });
    }
}
