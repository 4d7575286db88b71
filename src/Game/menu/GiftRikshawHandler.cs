using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The gift panel: each completed level is one step of 1000 experience toward the rickshaw on offer (1, 2, then
/// 3), counted the next time the panel shows; reaching the target grants it and opens the congratulation panel a
/// second later. Showing the panel without a completed level only shows the progress.
/// </summary>
public class GiftRikshawHandler : Behaviour
{
    public static GiftRikshawHandler? instance;

    /// <summary>Experience needed for the offers of rickshaws 1, 2 and 3.</summary>
    public static readonly int[] Targets = { 3000, 8000, 10000 };

    public int totalPrice;
    public GameObject? RikshawGiftingPanel, CongratulationsPanel, completePanel, CoinsPanel;
    public GameObject?[] rikshawGiftImage = System.Array.Empty<GameObject?>();
    public GameObject?[] CongPanelRikshawImage = System.Array.Empty<GameObject?>();
    public Text? totalPriceText, currentXPText, levelNmber, levelRemain;
    public Image? fillBar, fillbarFade;

    /// <summary>Completed levels whose experience the panel has not counted yet (they survive scene changes).</summary>
    public static int levelsToCount;
    /// <summary>A level was completed since the menu last opened: the menu shows the panel when it opens.</summary>
    public static bool completedSinceMenu;

    /// <summary>A level of any mode was completed: the next showing of the panel counts it.</summary>
    public static void LevelCompleted()
    {
        levelsToCount++;
        completedSinceMenu = true;
    }

    private static readonly WaitForSecondsRealtime OneRealSecond = new(1f);
    private bool _grantPending;

    public override void Awake() => instance = this;

    public override void OnEnable()
    {
        var offer = 0;
        for (var n = 1; n <= 3; n++)
            if (Prefs.GetInt(PrefKeys.Rickshaw(n)) == 0) { offer = n; break; }
        var steps = levelsToCount;
        levelsToCount = 0;

        if (offer == 0)
        {
            SetActive(RikshawGiftingPanel, false);
            Prefs.SetInt(PrefKeys.rikshawgift, 1);
            if (InMenu)
            {
                SetActive(CongratulationsPanel, false);
                SetActive(CoinsPanel, true);
            }
            return;
        }

        Prefs.SetInt(PrefKeys.availablerikshaw, offer);
        ShowOnly(rikshawGiftImage, offer - 1);
        ShowOnly(CongPanelRikshawImage, offer - 1);
        totalPrice = Targets[offer - 1];

        var xp = Prefs.GetInt(PrefKeys.XP) + 1000 * steps;
        if (steps > 0) Prefs.SetInt(PrefKeys.XP, xp);
        SetText(totalPriceText, "/" + totalPrice / 1000);
        SetText(currentXPText, (xp / 1000).ToString());
        SetText(levelNmber, (xp / 1000).ToString());
        SetText(levelRemain, "Complete more " + (totalPrice / 1000 - xp / 1000) + " Levels");

        if (steps > 0 && xp >= totalPrice)
        {
            Prefs.SetInt(PrefKeys.Rickshaw(offer), 1);
            Progress.ChooseRickshaw(offer);
            _grantPending = true;
            StartCoroutine(Congratulate());
        }

        if (Prefs.GetInt(PrefKeys.XP) == 1000 && fillBar) fillBar.fillAmount = 0f;
    }

    private IEnumerator Congratulate()
    {
        yield return OneRealSecond;
        SetActive(RikshawGiftingPanel, false);
        SetActive(CongratulationsPanel, true);
        if (InMenu) SetActive(completePanel, false);
        FinishGrant();
    }

    // Closing the panel within the second must not keep the spent experience for the next offer.
    public override void OnDisable()
    {
        if (_grantPending) FinishGrant();
    }

    private void FinishGrant()
    {
        _grantPending = false;
        Prefs.DeleteKey(PrefKeys.XP);
        Prefs.Save();
    }

    private static bool InMenu => Scenes.ActiveSceneName is SceneNames.mainmenu or SceneNames.mainmenuOld;

    public override void Update()
    {
        if (totalPrice <= 0) return;
        var fraction = (float)Prefs.GetInt(PrefKeys.XP) / totalPrice;
        if (fillbarFade) fillbarFade.fillAmount = fraction;
        if (fillBar && fraction >= fillBar.fillAmount)
            fillBar.fillAmount += (fraction - fillBar.fillAmount) * 0.05f;
    }

    private static void ShowOnly(GameObject?[] images, int i)
    {
        for (var k = 0; k < images.Length; k++) SetActive(images[k], k == i);
    }

    private static void SetText(Text? t, string s)
    {
        if (t) t.text = s;
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go) go.SetActive(on);
    }
}
