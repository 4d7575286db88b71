using Rickshaw.Platform;

// Stand-in for the stunt mode manager until the stunt mode is built: it carries only what the reward
// dispatch uses. Delete this file when the real manager lands.

namespace Rickshaw.Game.stuntfun
{
    public partial class Manager : Behaviour
    {
        public static Manager? instance;
        public override void Awake() => instance = this;
        public void showDoublePOpup() => Log.Info("showDoublePOpup");
    }
}
