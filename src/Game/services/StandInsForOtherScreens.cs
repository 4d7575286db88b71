using Rickshaw.Platform;

// Stand-ins for members of screens that are built elsewhere (career level, fuel station, stunt mode). They carry only what the reward dispatch uses and will be replaced by the real screens:
// delete this file when they land.

namespace Rickshaw.Game
{
    public partial class gameplay
    {
        public GameObject? failPanel;
        public GameObject? pausePanel;
        public GameObject? continuePanel;
        public GameObject? gamePlayPanel;
        public bool isOnce;
        public Image? fuelImg;
        public VehicleStandIn? myPlayer;

        public override void Awake() => instace = this;

        public void hidePanels()
        {
            foreach (var p in new[] { failPanel, pausePanel, continuePanel, gamePlayPanel })
                if (p) p!.SetActive(false);
        }
    }

    /// <summary>The player's vehicle, as far as the dispatch sees it: its engine-running flag.</summary>
    public class VehicleStandIn : Behaviour
    {
        public bool engineRunning;
    }

    public class fuelFilling : Behaviour
    {
        public static fuelFilling? instance;
        public override void Awake() => instance = this;
        public void videoReward() => Log.Info("fuelFilling.videoReward");
    }
}

namespace Rickshaw.Game.stuntfun
{
    public partial class Manager : Behaviour
    {
        public static Manager? instance;
        public override void Awake() => instance = this;
        public void showDoublePOpup() => Log.Info("showDoublePOpup");
    }
}
