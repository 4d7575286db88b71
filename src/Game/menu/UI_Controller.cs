using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The main menu controller (only its start-up duties until the menu screens are built).</summary>
public partial class UI_Controller
{
    public override void Awake() => Instance = this;

    public override void Start()
    {
        freeMode = false;
        highwayFreeMode = false;
        activePickUpPoint.activePickPoint = false;
        Progress.EndTrial();
        if (Prefs.GetInt(PrefKeys.once) == 1) Prefs.SetInt(PrefKeys.once, 2);
        if (splash.instance != null && splash.instance!.loadingPanel) splash.instance.loadingPanel!.SetActive(false);
        isNext = false;
        isModeSelection = false;
    }
}
