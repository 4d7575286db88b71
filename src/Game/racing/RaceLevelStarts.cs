using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>How the races start: the passenger race and the two circuit scenes, with the race setting the menu writes.</summary>
public static class RaceLevelStarts
{
    public const int RaceLevelCount = 10;

    public static readonly LevelStart PassengerRace = new()
    {
        Scene = SceneNames.multiPlayer,
        Mode = "race",
        MenuPick = m => m.multiPlayerMode,
        Level = new LevelStatic(nameof(UI_Controller.multiPlayerLevelNum), () => UI_Controller.multiPlayerLevelNum, v => UI_Controller.multiPlayerLevelNum = v),
        LevelCount = RaceLevelCount,
        ProgressKey = PrefKeys.multiPlayerLevels,
        End = new EndRule("passengers first over the finish line"),
    };

    public static readonly LevelStart SnowCircuit = Circuit(SceneNames.CarRace, snow: true);
    public static readonly LevelStart GreenCircuit = Circuit(SceneNames.CarRaceGreen, snow: false);

    // The level's race type and laps come from the racing table, as the menu writes them; the track is the scene asked for.
    private static LevelStart Circuit(string scene, bool snow) => new()
    {
        Scene = scene,
        Mode = "race",
        MenuPick = m => m.racingMode && UI_Controller.snowMode == snow,
        Level = new LevelStatic(nameof(UI_Controller.racingLevelnum), () => UI_Controller.racingLevelnum, v => UI_Controller.racingLevelnum = v),
        LevelCount = RaceLevelCount,
        ProgressKey = PrefKeys.RacingLevels,
        End = new EndRule("not last of six at the finish"),
        Extra = c =>
        {
            RaceSceneController.ChooseLevel(Math.Clamp(c.LevelIndex, 0, RaceLevelCount - 1));
            UI_Controller.snowMode = snow;
            UI_Controller.greenMode = !snow;
        },
    };
}
