using Rickshaw.Platform;

namespace Rickshaw.Game;

// The cross-scene static fields live on the classes that own them; each class's behaviour is in its own file.

public partial class UI_Controller : Behaviour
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

public partial class Store_Controller : Behaviour
{
    public static Store_Controller? instance;
    public static bool tryRikshaw;
}

public partial class gameplay : Behaviour
{
    public static gameplay? instace;
    public static bool isRestart;
}

public partial class changePlayerTexture : Behaviour
{
    public static int colorIndex;
}

public partial class activePickUpPoint : Behaviour
{
    public static bool activePickPoint;
}
