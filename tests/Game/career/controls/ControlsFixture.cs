/*
 * Builds a small driving scene in its own engine and exposes the parts that control tests press
 * and inspect. The constructor restores static state, stores the current player, registers the
 * scene, loads it and runs one frame, so the public fields are filled by the time it returns.
 * Tests then use Click and Frames to act and let time pass, and dispose the fixture to release the
 * engine.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;

namespace Rickshaw.Tests.Game.Career.Controls;

/// <summary>
/// A small driving screen: a level controller with three rickshaws (the third is current), music of five
/// clips, head lights, the camera rig on the normal chase view and the whole control row.
/// </summary>
public sealed class ControlsFixture : IDisposable
{
    /// <summary>
    /// Index of the chosen rickshaw, also used for the clip that the music starts on, so it must
    /// stay below both the three players and the five clips.
    /// </summary>
    public const int Current = 2;
    public Engine Engine { get; }
    public gameplay Game = null!;
    public VehicleController Vehicle = null!;
    public VehicleCamera Rig = null!;
    public LensFlareLayer Flare = null!;
    public VehiclePedal Gas = null!, Brake = null!;
    public CareerControlRow Row = null!;
    public AudioClip[] Clips = null!;
    public GameObject[] HeadLights = null!;

    public ControlsFixture(string scene = "drivingTest", float topSpeed = 52f, bool musicOn = true)
    {
        StaticState.Restore(typeof(gameplay).Assembly);
        var prefs = new MemoryPreferenceStore();
        // The choice is stored before the scene is built, so code that reads the preference on
        // load finds the same rickshaw that Build makes active.
        prefs.SetInt(PrefKeys.currentPlayer, Current);
        Engine = new Engine(new EngineOptions { Prefs = prefs });
        Engine.SceneRegistry.Add(scene, () => Build(topSpeed, musicOn));
        Engine.LoadNow(0);
        Engine.Frame(TestKit.Frame);
    }

    private void Build(float topSpeed, bool musicOn)
    {
        var canvas = Ui.Canvas("HUD");
        var panel = Ui.Panel("gamePlayPanel", canvas.transform, color: Color.clear);
        Gas = new GameObject("gasPedal", panel.transform).AddComponent<VehiclePedal>();
        Brake = new GameObject("brakePedal", panel.transform).AddComponent<VehiclePedal>();

        var players = new GameObject[3];
        HeadLights = new GameObject[3];
        for (var k = 0; k < players.Length; k++)
        {
            players[k] = new GameObject("rickshaw" + k, null, active: k == Current);
            var v = players[k].AddComponent<VehicleController>(c => { c.maxspeed = topSpeed; c.gasPedal = Gas; c.brakePedal = Brake; });
            if (k == Current) Vehicle = v;
            HeadLights[k] = new GameObject("headLight" + k, players[k].transform, active: false);
        }

        var camObj = new GameObject("mainCamera");
        var cam = camObj.AddComponent<Camera>();
        Flare = camObj.AddComponent<LensFlareLayer>();
        Rig = camObj.AddComponent<VehicleCamera>(r => { r.cameraMode = 0; r.chaseDistance = 6f; r.chaseHeight = 2.2f; });

        Clips = Enumerable.Range(0, 5).Select(k => new AudioClip("track" + k, 120f)).ToArray();
        // With musicOn false the object starts inactive, so playOnAwake does not start the clip.
        var music = new GameObject("music", null, active: musicOn);
        var src = music.AddComponent<AudioSource>(a => { a.clip = Clips[Current]; a.loop = true; a.playOnAwake = true; });

        var ctl = new GameObject("gameplay");
        Game = ctl.AddComponent<gameplay>(g =>
        {
            g.players = players;
            g.myPlayer = Vehicle;
            g.mainCamera = cam;
            g.vehicleCamera = Rig;
            g.musicObj = music;
            g.musicSrc = src;
            g.musicClips = Clips;
            g.playerHeadLight = HeadLights;
        });
        // Set by hand before the control row is built, so that the static already points to this
        // controller.
        gameplay.instace = Game;
        Row = CareerControls.Build(Game, panel.transform, Gas, Brake, Rig);
    }

    public bool Click(string name)
    {
        // Presses the first active button of that name and passes on its result. Hidden buttons
        // are passed over, and false also comes back when no match is found.
        foreach (var b in Engine.AllComponents<Button>())
            if (b.gameObject.name == name && b.gameObject.activeInHierarchy) return b.Click();
        return false;
    }

    public void Frames(int n = 1)
    {
        // Time moves in fixed steps of TestKit.Frame; zero or a negative count runs nothing.
        for (var k = 0; k < n; k++) Engine.Frame(TestKit.Frame);
    }

    public void Dispose() => Engine.Dispose();
}
