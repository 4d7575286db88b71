using Rickshaw.Platform;

namespace Rickshaw.Game;

// The cross-scene static fields live on the classes that own them; each class's behaviour is in its own file.

public partial class Store_Controller : Behaviour
{
    public static Store_Controller? instance;
    public static bool tryRikshaw;
}

public partial class changePlayerTexture : Behaviour
{
    public static int colorIndex;
}

public partial class activePickUpPoint : Behaviour
{
    public static bool activePickPoint;
}
