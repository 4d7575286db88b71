using Rickshaw.Platform;

namespace Rickshaw.Game;

// The menu's choices, carried from the menu into the gameplay scenes and back.

public partial class UI_Controller
{
    public static UI_Controller? Instance;
    public static int levelNum;
    public static int offroadLevelNum;
    public static int highwayLevelNum;
    public static int multiPlayerLevelNum;
    public static int racingLevelnum;
    public static bool freeMode;
    public static bool highwayFreeMode;
    public static bool highwayMode;
    public static bool snowMode;
    public static bool greenMode;
    public static bool isNext;
    public static bool isModeSelection;
}
