using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Racing;

/// <summary>What a race scene made, for tests, the benchmark and the autopilot.</summary>
public sealed class RaceBuilt
{
    public RaceTrack track = null!;
    public RaceManager race = null!;
    public RaceSceneController controller = null!;
    public Racer player = null!;
    public Racer[] racers = null!;
    public RaceHud hud = null!;
}

/// <summary>
/// Scenes "CarRace" (snow) and "CarRaceGreen" (green): a closed circuit with kerbs, run-off and barriers, a
/// start gantry, nitro pickups and the track's gadgets, the player's rickshaw and five computer rickshaws,
/// the racing framework, the race scene controller and the race screen.
/// </summary>
public static class RaceScene
{
    public static RaceBuilt? Last { get; private set; }

    public const int Opponents = 5;
    private static readonly string[] OpponentNames = { "Ravi", "Meena", "Arjun", "Priya", "Kabir" };

    public static RaceBuilt Build(GameSettings settings, TrackLayout layout)
    {
        var built = new RaceBuilt();
        Last = built;
        var track = layout.Build();
        built.track = track;
        var level = Math.Clamp(UI_Controller.racingLevelnum, 0, 9);

        var world = TrackGeometry.Sky(layout, "Track", 120f, 380f);
        TrackGeometry.Build(track, layout, world.transform);

        // Racers: the player's rickshaw at the back of the grid, five computer rickshaws ahead of it.
        var chosen = Math.Clamp(Prefs.GetInt(PrefKeys.currentPlayer), 0, RickshawModel.Count - 1);
        var racers = new Racer[Opponents + 1];
        // The track's triggers know the player's bodywork as "myPlayer"; the race screen finds the racer as "Player".
        var playerRoot = Rickshaw("PlayerRickshaw", chosen, Math.Max(0, changePlayerTexture.colorIndex), "Player", "myPlayer");
        var player = playerRoot.AddComponent<Racer>(r => { r.isPlayer = true; r.racerName = "You"; });
        racers[0] = player;
        var speedLines = new GameObject("SpeedLines", playerRoot.transform, false);
        speedLines.AddComponent<ParticleBurst>(p => { p.color = new Color(0.8f, 0.9f, 1f); p.loop = true; p.count = 30; p.speed = 12f; });
        playerRoot.AddComponent<RaceNitroPickup>(n => n.nitroParticlesLines = speedLines);
        for (var k = 0; k < Opponents; k++)
        {
            var model = (chosen + 1 + k) % RickshawModel.Count;
            var root = Rickshaw("Opponent" + k, model, (k + 1) % 4, "Opponent", "AI");
            var r = root.AddComponent<Racer>(x => x.racerName = OpponentNames[k]);
            root.AddComponent<ComputerDriver>();
            var kk = k;
            root.AddComponent<RaceDriver>(d => Difficulty(d, level, kk));
            root.AddComponent<AIHelper>();
            racers[k + 1] = r;
        }
        built.racers = racers;
        built.player = player;
        if (CareerAutopilot.On) RaceAutopilot.Attach(playerRoot);

        // Cameras.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 400f; });
        var rig = camGo.AddComponent<VehicleCamera>(v =>
        {
            v.target = playerRoot.GetComponent<VehicleController>();
            // High behind, looking nearly level: the rickshaw in the lower third, the track ahead above it.
            v.chaseDistance = 8.5f;
            v.chaseHeight = 3.4f;
            v.chasePitch = 7.5f;
            v.minimumFOV = 55f;
            v.maximumFOV = 62f;
        });
        camGo.transform.position = track.centre[track.Wrap(-20)] + new Vector3(0, 4, 0);
        camGo.AddComponent<cameraJerks>(j => { j.myCamera = camGo.transform; j.JerkValue = new Vector3(0.4f, 0, 0.3f); });
        var bg = new GameObject("BackgroundCamera");
        var bgCam = bg.AddComponent<Camera>(c => { c.enabled = false; c.depth = -2; c.cullingMask = 0; });
        foreach (var r in racers) r.vehicle!.cameraRig = rig;

        // The racing framework and the game's controller of the scene.
        var raceGo = new GameObject("RaceManager");
        var hud = RaceHud.Build(layout, level);
        built.hud = hud;
        // Pedals and steering buttons, as in the career, so the race can be driven with the mouse too.
        var gas = CityScene.Pedal("gasPedal", hud.controls.transform, "GAS", new Vector2(1, 0), new Vector2(-90, 80), DriveAction.Throttle);
        var brake = CityScene.Pedal("brakePedal", hud.controls.transform, "BRAKE", new Vector2(1, 0), new Vector2(-220, 80), DriveAction.Brake);
        CityScene.SteerButtons(hud.controls.transform, new[] { player.gameObject }, gas, brake);
        var race = raceGo.AddComponent<RaceManager>(m =>
        {
            m.track = track;
            m.racers = racers;
            m.victoryEffect = hud.victoryEffect;
            m.failureEffect = hud.failureEffect;
            m.raceCompletePanel = hud.raceCompletePanel;
            m.failPanel = hud.failPanel;
            m.loadingPanel = hud.loadingPanel;
            m.mainMenuScene = SceneNames.mainmenu;
            m.eliminationInterval = 25f;
        });
        built.race = race;

        var levels = new Levels[10];
        for (var n = 0; n < levels.Length; n++) levels[n] = new Levels { levelObject = TrackGeometry.Dressing(track, layout, n, world.transform) };
        var music = raceGo.AddComponent<AudioSource>(a => { a.clip = new AudioClip("raceMusic", 120f); a.loop = true; a.playOnAwake = true; });
        var controllerGo = new GameObject("RaceSceneController");
        var snowFall = new GameObject("SnowFall", camGo.transform, layout.Snow);
        snowFall.AddComponent<ParticleBurst>(p => { p.color = Color.white; p.loop = true; p.count = 80; p.speed = 1.5f; p.lifetime = 4f; });
        var highQuality = new GameObject("HighQualityDressing", world.transform);
        TrackGeometry.Trees(track, layout, highQuality.transform);
        var snowBreak = new GameObject("SnowBreakParticles", null, false);
        snowBreak.AddComponent<ParticleBurst>(p => { p.color = Color.white; p.count = 40; p.speed = 5f; });
        var feathers = new GameObject("FeatherParticles", null, false);
        feathers.AddComponent<ParticleBurst>(p => { p.color = new Color(0.95f, 0.9f, 0.8f); p.count = 30; p.speed = 3f; });
        var nitroBurst = new GameObject("NitroPickParticles", null, false);
        nitroBurst.AddComponent<ParticleBurst>(p => { p.color = new Color(0.3f, 0.8f, 1f); p.count = 30; p.speed = 6f; });
        var snowManBits = TrackGeometry.SnowmanBits();
        var controller = controllerGo.AddComponent<RaceSceneController>(c =>
        {
            c.levels = levels;
            c.race = race;
            c.trackDetailsPanel = hud.trackDetailsPanel;
            c.NextButton = hud.nextButton;
            c.RetryButton = hud.retryButton;
            c.gamePlaycontrols = hud.controls;
            c.camObj = bg;
            c.highQualityVariable = highQuality;
            c.snow = snowFall;
            c.vehicleCamera = rig;
            c.raceCamera = cam;
            c.bgCam = bgCam;
            c.fillImagNitro = hud.nitroBars;
            c.nitroPickParticles = nitroBurst;
            c.nitroPick = controllerGo.AddComponent<AudioSource>(a => a.clip = new AudioClip("nitroPick", 0.6f));
            c.NOSEffect = hud.nosEffect;
            c.NOSSound = controllerGo.AddComponent<AudioSource>(a => { a.clip = new AudioClip("nitro", 2f); a.loop = true; });
            c.totalLapTime = new[] { TrackGeometry.GantryClock(track, world.transform) };
            c.eliminationsCounterText = hud.eliminationCounter;
            c.eliminationSound = controllerGo.AddComponent<AudioSource>();
            c.eliminationClip = new AudioClip("eliminationBeep", 3f);
            c.music = music;
            c.winnningSound = controllerGo.AddComponent<AudioSource>();
            c.winingClip = new AudioClip("raceWin", 3f);
            c.snowBreakPartilces = snowBreak;
            c.snowManObj = snowManBits;
            c.snowHitSound = new[] { new AudioClip("snowHit", 0.5f) };
            c.a = new[] { new AudioClip("cluck0", 0.6f), new AudioClip("cluck1", 0.6f) };
            c.featherparticles = feathers;
            c.storePageUrl = settings.StorePageUrl;
        });
        built.controller = controller;
        hud.Wire(controller, race, player, racers);
        TrackGeometry.Gadgets(track, layout, world.transform);
        world.AddComponent<TextClearOfHud>(x => x.texts = world.GetComponentsInChildren<TextMesh3D>());
        return built;
    }

    /// <summary>
    /// The computer drivers of a level: faster and steadier as the levels rise, the five spread from the
    /// field's pace-setter to its back marker. Grid slot <paramref name="k"/> 0 is the front: the two quickest
    /// start behind the three others and the back marker in the middle, so the field mixes up as the quick
    /// ones come through, without a whole field queueing behind the slowest.
    /// </summary>
    public static void Difficulty(RaceDriver d, int level, int k)
    {
        var top = 0.86f + 0.013f * level;
        var slower = (k + 2) % Opponents;
        // The field closes up as the levels rise: the back marker of the last levels is no easy catch.
        d.skill = top - (0.035f - 0.002f * level) * slower - (level < 3 ? 0.03f * slower : 0f);
        d.lineError = MathX.LerpUnclamped(1.2f, 0.2f, level / 9f);
        d.catchUpMargin = 0.06f;
        d.phase = k * 1.7f;
        d.topSpeed = RaceSceneController.RaceSpeed;
    }

    /// <summary>A race rickshaw: the garage model on a quicker engine, tagged for the triggers.</summary>
    private static GameObject Rickshaw(string name, int model, int paint, string rootTag, string bodyTag)
    {
        var r = new GameObject(name) { tag = rootTag };
        r.AddComponent<Rigidbody>(b => { b.mass = 350f; b.drag = 0.02f; b.angularDrag = 2f; });
        var body = new GameObject("Body", r.transform) { tag = bodyTag };
        // Slippery bodywork: a knock from a car alongside glances off rather than spinning both.
        body.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.3f, 1.3f, 2.6f); c.center = new Vector3(0, 0.55f, 0); c.friction = 0.02f; });
        r.AddComponent<VehicleController>(v =>
        {
            VehiclePresets.ConfigureRickshaw(v);
            v.maxspeed = RaceSceneController.RaceSpeed;
            v.engineForce = 3200f;
            v.brakeForce = 7000f;
            v.highSpeedSteerAngle = 6f;
            v.rollInfluence = 0.85f;
            v.antiRoll = 6000f;
            v.tyreGrip = 1.3f;
            v.runEngineAtAwake = false;
            if (rootTag != "Player") { v.externalController = true; v.canControl = false; v.useSounds = false; }
            // A held steering key at racing speed turns as hard as the tyres allow, not into a spin.
            else v.steerGripLimit = 7.5f;
        });
        RickshawModel.Build(model, r.transform, paint, "look", withDriver: true);
        return r;
    }
}
