using Rickshaw.Platform;

namespace Rickshaw.Game;

// What the career controller carries between scene loads.

public partial class gameplay
{
    public static gameplay? instace;
    public static bool isRestart;
}
