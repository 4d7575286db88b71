/*
 * Holds scene names as constants, so that callers such as splash hand Scenes.LoadScene the same
 * strings.
 */
namespace Rickshaw.Game;

/// <summary>Names of the scenes.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string mainmenu = "mainmenu";
    /// <summary>
    /// The fallback: splash loads it when neither showNewMenu nor FirstBooleanValue selects
    /// mainmenu.
    /// </summary>
    public const string mainmenuOld = "mainmenuOld";
    public const string city = "city";
    public const string offroad = "offroad";
    public const string highway = "highway";
    public const string multiPlayer = "multiPlayer";
    public const string CarRace = "CarRace";
    public const string CarRaceGreen = "CarRaceGreen";
    public const string StuntFun = "StuntFun";
    public const string HighwaySunny = "HighwaySunny";

    /// <summary>
    /// Leaves out Splash and both menus; a new constant above joins this list only when added by
    /// hand.
    /// </summary>
    public static readonly string[] Gameplay = { city, offroad, highway, multiPlayer, CarRace, CarRaceGreen, StuntFun, HighwaySunny };
}
