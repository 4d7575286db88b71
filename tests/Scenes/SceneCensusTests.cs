/*
 * Loads the listed scenes one after another in a headless host and collects the types of the game
 * components found in them. Each scene is compared with its own list of required types, and the
 * union over the scenes is then compared with the component types in the game's assembly. A type
 * left over must have an entry with a reason in NotPlaced, otherwise the test fails. Adding a
 * component class therefore means placing it in one of these scenes, and normally requiring it
 * there, or listing why it is absent.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Rickshaw.Tests.Scenes;

/// <summary>Which of the game's components each scene holds, so one that is built but placed nowhere shows up.</summary>
public class SceneCensusTests
{
    /// <summary>
    /// Receives the full census of each scene, which helps when a list has to be brought up to
    /// date.
    /// </summary>
    private readonly ITestOutputHelper _out;
    /// <summary>
    /// The test framework passes the output helper in when it creates the class.
    /// </summary>
    public SceneCensusTests(ITestOutputHelper output) => _out = output;

    /// <summary>What each scene must hold (besides the rest of what it holds).</summary>
    private static readonly (string Scene, Type[] Holds)[] Expected =
    {
        (SceneNames.Splash, new[] { typeof(splash), typeof(AdsHandler), typeof(AdsManager), typeof(AnalyticsManager), typeof(IARManager) }),
        (SceneNames.mainmenu, Menu()),
        (SceneNames.mainmenuOld, Menu()),
        (SceneNames.city, Career(typeof(DayNightController))),
        (SceneNames.offroad, Career()),
        (SceneNames.highway, Career(typeof(FOVHandler))),
        (SceneNames.HighwaySunny, new[]
        {
            typeof(EndlessModeManager), typeof(CurvedWorld), typeof(CarPooling), typeof(EndlessAutopilot), typeof(PickUpCollision),
            typeof(CoinPickUp), typeof(FLyPickups), typeof(FLYwordsHandler), typeof(FlyCoins), typeof(AnimatorControllerForRotation),
            typeof(TrafficBlastTrigger), typeof(BoosterForPolice), typeof(TargetChaser), typeof(AddForceToPlayer), typeof(animationEventCaller),
            typeof(Dropable_Prop), typeof(dropEffect), typeof(balloon), typeof(ParticlesLife), typeof(PlayOnEnable),
            typeof(CargoSideTrail), typeof(HeliController), typeof(EnvironmentController), typeof(ShumpAIController),
        }),
        (SceneNames.StuntFun, new[]
        {
            typeof(Rickshaw.Game.stuntfun.Manager), typeof(LevelManagerParkOur), typeof(LevelManagerStreetX), typeof(LevelManagerTimeTrail),
            typeof(ObjectiveCollider), typeof(collisionDetector), typeof(speedCamera), typeof(lowSpeedEventCaller), typeof(StuntLine),
            typeof(SpeedSHow), typeof(isKineMaticFalse), typeof(MissionWaypoint),
        }),
        (SceneNames.multiPlayer, new[]
        {
            typeof(gameplay), typeof(MultiPlayer_Manager), typeof(win_lose_checker), typeof(sit_in_AI), typeof(AI_Passenger), typeof(readyToSit),
            typeof(ShowPosition), typeof(PositionManger), typeof(Speed_Changer), typeof(levels_Things),
        }),
        (SceneNames.CarRace, Circuit(typeof(snowManCollider), typeof(snowhandler))),
        (SceneNames.CarRaceGreen, Circuit(typeof(henColliderDetector))),
    };

    /// <summary>
    /// The nine types both circuits share, followed by those of one circuit. The snow race adds two
    /// and so requires eleven; the green race adds one and requires ten. A type put in the shared
    /// part is demanded of both.
    /// </summary>
    private static Type[] Circuit(params Type[] more) => new[]
    {
        typeof(RaceSceneController), typeof(RaceNitroPickup), typeof(CountDownEventHandler), typeof(MyBrakeZone), typeof(AIHelper),
        typeof(CheckpointRotator), typeof(SpeedSHow), typeof(isKineMaticFalse), typeof(cameraJerks),
    }.Concat(more).ToArray();

    /// <summary>
    /// Used for both menu scenes, so a component removed from just one of them makes the census
    /// fail there. These are minimum lists: a scene may hold further types without failing.
    /// </summary>
    private static Type[] Menu() => new[]
    {
        typeof(UI_Controller), typeof(Store_Controller), typeof(GiftRikshawHandler), typeof(AnalyticsEventsManager),
        typeof(StateBasedAdController), typeof(HandleRectBanner), typeof(changePlayerTexture),
    };

    /// <summary>
    /// The 29 types that city, offroad and highway have in common, plus what the caller adds: city
    /// requires the day and night controller as a thirtieth, offroad adds nothing. Something that
    /// belongs to one town should go in through the argument, because an entry here is demanded of
    /// all three.
    /// </summary>
    private static Type[] Career(params Type[] more) => new[]
    {
        typeof(gameplay), typeof(driverScript), typeof(driverSitting), typeof(pickUpCall), typeof(readyToSit), typeof(readyToGo),
        typeof(completeScript), typeof(slipDetails), typeof(levelFail), typeof(destination), typeof(fuelFilling), typeof(notificationView),
        typeof(GiftAfterLevel), typeof(GiftRikshawHandler), typeof(StateBasedAdController), typeof(HandleRectBanner), typeof(changeTexture),
        typeof(CameraMovement), typeof(GpsHandler), typeof(MissionWaypoint), typeof(WayPointArrowMy), typeof(NOSManager), typeof(CruiseController),
        typeof(RayCastPointer), typeof(AutoTransparent), typeof(textAnim), typeof(MaterialTransition), typeof(BlendEmission), typeof(TranslateObjects),
    }.Concat(more).ToArray();

    /// <summary>Components no scene holds yet, each with the reason.</summary>
    private static readonly Dictionary<Type, string> NotPlaced = new()
    {
        [typeof(CareerAutopilot)] = "added to a career scene only when the host's autopilot switch is on",
        [typeof(StuntAutopilot)] = "added to the stunt scene only when the host's autopilot switch is on",
        [typeof(CloseTo_target)] = "a follower a career level may carry; no career level places one yet",
        [typeof(sit_in_AI2)] = "the second opponent's pickup: built on two-opponent passenger races only (the census plays the first)",
        [typeof(CheckpointSpawner)] = "the races count laps by the racing framework's own checkpoints; no career level carries route checkpoints",
        [typeof(CheckpointBehavior)] = "the races count laps by the racing framework's own checkpoints; no career level carries route checkpoints",
        [typeof(FollowCam)] = "a side-on follow camera; no view of the built scenes is side-on",
        [typeof(IndicatorLightAnim)] = "the driving screen's indicators blink through the level controller; no rickshaw carries indicator lamps",
        [typeof(HandleApplicationPause)] = "it forces its object on when the window regains focus, over the game's own switching; nothing needs hiding out of focus on the desktop",
        [typeof(GpsHandlerMain)] = "a second route line; the route line and arrow of every level already guide",
        [typeof(arrowPointer)] = "a second arrow; the guidance arrow of every level already points",
        [typeof(drawPath)] = "a fixed minimap line through authored checkpoints; the career's minimap shows the live route",
        [typeof(modePanelEventCaller)] = "the menu's panels have no animations",
        [typeof(FuelManDeActivator)] = "the stations switch their attendant's poses themselves",
        [typeof(test)] = "a debug panel of ad buttons, not in the game",
        [typeof(CargoTrainMaking)] = "the endless desert's train; the census drives the coast (test: Each_environment_builds_its_own_props)",
        [typeof(startLocomotive)] = "the endless desert's train; the census drives the coast (test: The_desert_train_carries_its_triggers)",
        [typeof(TrainPickUpHandling)] = "the endless desert's train; the census drives the coast (test: The_desert_train_carries_its_triggers)",
        [typeof(PoliceChase)] = "a straight pursuer no scene places; the endless road's police car is the chaser",
        [typeof(EnemyCarBehavior)] = "a backward mover no scene places",
        [typeof(TouchDragMovement)] = "a tuning tool that drags a prop across a road patch by touch; no scene carries a draggable prop",
        [typeof(ContextMenuGeneral)] = "a scene-building helper run by hand on a pickup point; the career builder wires its passengers itself",
        [typeof(navmesMover)] = "the intro's walkers and the passengers walk by their own components; no other walker goes by the surface",
        [typeof(planeColider)] = "level gadget for a plane or prop shown on entry; the towns have none yet",
        [typeof(takeStartPosition)] = "level gadget for a random start; the career levels start at home",
        [typeof(showAfterTime)] = "level gadget for a timed prop; no town carries one yet",
        [typeof(hideAfterTime)] = "level gadget for a timed prop; no town carries one yet",
        [typeof(destroyGameObj)] = "called by pickup and drop-off effects; the career's points carry none",
        [typeof(lookAtObj)] = "level gadget for a prop that follows another; no town carries one yet",
        [typeof(RigidbodyRotator)] = "level gadget for a turning solid prop; no town carries one yet",
        [typeof(udateRotation)] = "a wheel copying its tyre's turn; the rickshaws turn their own wheels",
        [typeof(CarWheel)] = "a wheel following its wheel collider; the rickshaws turn their own wheels",
        [typeof(changePosition)] = "needs an object tagged \"start\"; no scene has one",
        [typeof(extraAuto)] = "the career scenes stand their parked rickshaws themselves",
        [typeof(InitializeCity)] = "the towns are built by code, not loaded as resources",
        [typeof(RenameChildSp)] = "an authoring aid that numbers spawn points; the scenes name theirs",
        [typeof(TextureHAndler)] = "the country town's day and night looks are switched by its light groups",
        [typeof(BrakePosFixer)] = "places a brake pedal of a layout the driving screen does not have",
        [typeof(CollisionEvents)] = "level gadget for a wheat field; no town has one",
        [typeof(Gradients)] = "an interface effect; the interface draws flat colours",
        [typeof(FlyOver)] = "the camera of the town look-check scene, which no game scene is",
        [typeof(ShowroomCamera)] = "the camera of the rickshaw look-check scene, which no game scene is",
    };

    /// <summary>
    /// Runs as one test because the last check needs the components of every listed scene together.
    /// A scene that lacks a required type stops it at once, so later scenes are not reached until
    /// that one is right.
    /// </summary>
    [Fact]
    public void Every_component_of_the_game_is_in_a_scene_or_known_to_have_none_yet()
    {
        // Grows over the loop and holds exact runtime types, extras beyond the required lists
        // included.
        var placed = new HashSet<Type>();
        foreach (var (scene, holds) in Expected)
        {
            // The host is disposed at the end of each pass, before the next scene gets its own.
            // Preferences live in a new memory store each time, so progress or settings saved in
            // one scene cannot change what the next one builds.
            using var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore() });
            host.Load(scene);
            // Steps the host before counting, so the census sees the scene running and not just
            // freshly loaded; components added during these steps count as well.
            host.Step(2);
            // GetType gives the concrete class, so a derived component counts as itself and not as
            // its base class. The set removes repeats: ten coins of one type are one entry.
            var here = host.Engine.AllComponents<Behaviour>().Select(b => b.GetType())
                .Where(t => t.Assembly == typeof(gameplay).Assembly).ToHashSet();
            _out.WriteLine(scene + ": " + string.Join(", ", here.Select(t => t.Name).Order()));
            // Turns each missing type into a message before testing for emptiness, so a failure
            // names the scene and the types it lacks instead of only giving a count.
            Assert.Empty(holds.Where(t => !here.Contains(t)).Select(t => $"{scene} lacks {t.Name}"));
            // Adds everything found, not just what was required, so a component that no list
            // mentions still counts as placed.
            placed.UnionWith(here);
        }
        // Goes through the assembly by reflection, so a new component is picked up without being
        // registered here. Abstract classes are skipped because they cannot be placed. The match
        // is on the exact type: a concrete base class of which only a subclass is placed still
        // needs its own place or entry.
        var unplaced = typeof(gameplay).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !placed.Contains(t) && !NotPlaced.ContainsKey(t))
            .Select(t => t.FullName).Order().ToList();
        // The full names in the message are the types to place in a scene or to enter in NotPlaced
        // with a reason.
        Assert.True(unplaced.Count == 0, "placed in no scene: " + string.Join(", ", unplaced));
    }
}
