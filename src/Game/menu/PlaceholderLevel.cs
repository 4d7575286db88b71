using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Stands in for a gameplay scene that is not built yet: its only way out is back to the menu.</summary>
public class PlaceholderLevel : Behaviour
{
    /// <summary>The menu layout in use: the one the start-up chose, else the current one.</summary>
    public static string MenuScene => splash.instance != null && !splash.instance!.newScene ? SceneNames.mainmenuOld : SceneNames.mainmenu;

    public override void Start() => Log.Info($"Scene '{Scenes.ActiveSceneName}' is a stand-in until its mode is built");

    /// <summary>Back to the menu's mode panel, ending a trial the way a level's end does.</summary>
    public void GoToMenu()
    {
        Progress.EndTrial();
        UI_Controller.isModeSelection = true;
        Scenes.LoadScene(MenuScene);
    }
}
