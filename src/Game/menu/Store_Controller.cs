/*
 * Moves an index round a ring of eight rickshaws, shows the matching model and sets the garage
 * buttons by the saved ownership flag. OnEnable, Browse and BuyWithCash end in ApplyLockState,
 * which for an owned rickshaw also stores it as the chosen one and loads its paint. Ownership and
 * cash live in Prefs, so the class keeps little more than the index. The arrays may be shorter
 * than the ring, so lookups are checked against their lengths.
 */
using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>One rickshaw of the garage: its name and price.</summary>
public sealed class Rikshaws
{
    public string name = "";
    public int price;
}

/// <summary>The four swatches a rickshaw shows on the colour button.</summary>
public sealed class ColorBtnTextures
{
    public Color[] colorBtnSprite = System.Array.Empty<Color>();
}

/// <summary>
/// The garage: shows one rickshaw at a time on the stage, sells locked ones, offers a locked one on trial for a
/// video and picks paint colours. Showing an owned rickshaw makes it the one the player drives.
/// </summary>
public partial class Store_Controller
{
    /// <summary>The ring of the garage always has eight places.</summary>
    public const int Count = 8;

    public Rikshaws[] rikshaws = System.Array.Empty<Rikshaws>();
    /// <summary>
    /// Entry i is the model of rickshaw i; SetModel ignores a place in the ring that has no entry.
    /// </summary>
    public GameObject?[] players = System.Array.Empty<GameObject?>();
    public GameObject? buyBtn, priceImg, startBtn, colorsBtn, TryThisRikshawBtn, notEnoughCash, loading;
    public Text? price, cashTxt;
    /// <summary>Shows the name of the rickshaw on show.</summary>
    public Text? nameTxt;
    public GameObject?[] selectedTexture = System.Array.Empty<GameObject?>();
    public ColorBtnTextures[] colorBtnTextures = System.Array.Empty<ColorBtnTextures>();
    /// <summary>The stage's painter: an owned rickshaw shows in the paint picked for it.</summary>
    public changePlayerTexture? painter;
    /// <summary>
    /// Place in the ring, 0 to 7 while browsing. OnEnable moves it to the saved current rickshaw.
    /// </summary>
    public int index;

    private static readonly WaitForSecondsRealtime TwoRealSeconds = new(2f);

    public override void Awake()
    {
        instance = this;
        // The first rickshaw is marked owned on each Awake, so a new player has one to drive and
        // ApplyLockState finds it unlocked.
        Prefs.SetInt(PrefKeys.Rickshaw(0), 1);
    }

    public override void OnEnable()
    {
        var menu = UI_Controller.Instance;
        if (menu)
        {
            if (menu.storeCam) menu.storeCam.SetActive(true);
            if (menu.mainCam) menu.mainCam.SetActive(false);
        }
        // Sets the stage and buttons as for an owned rickshaw first; the loop below then hides the
        // other models, and ApplyLockState corrects the buttons for the current one.
        SetModel(index, true);
        SetActive(buyBtn, false);
        SetActive(priceImg, false);
        SetActive(startBtn, true);
        SetActive(colorsBtn, true);
        colorBtnSpriteSet(index);
        MarksOff();

        var current = Prefs.GetInt(PrefKeys.currentPlayer);
        for (var i = 0; i < players.Length; i++)
        {
            if (i == current)
            {
                SetModel(i, true);
                // The index must be set before ApplyLockState, which reads it for the name, the
                // price and the ownership flag.
                index = i;
                ApplyLockState();
            }
            else SetModel(i, false);
        }
        ShowCash();
    }

    public override void OnDisable()
    {
        var menu = UI_Controller.Instance;
        if (menu)
        {
            if (menu.storeCam) menu.storeCam.SetActive(false);
            if (menu.mainCam) menu.mainCam.SetActive(true);
        }
        SetActive(loading, false);
        MarksOff();
    }

    /// <summary>
    /// Cash is polled, so a change made elsewhere appears without a notification; OnEnable also
    /// calls ShowCash to avoid a stale first view.
    /// </summary>
    public override void FixedUpdate() => ShowCash();

    private void ShowCash()
    {
        if (cashTxt) cashTxt.text = Prefs.GetInt(PrefKeys.cash).ToString();
    }

    /// <summary>
    /// Wraps at both ends: from 7 the next is 0, and from 0 the previous is 7.
    /// </summary>
    public void OnNext() => Browse(index >= Count - 1 ? 0 : index + 1);

    public void OnPrevious() => Browse(index <= 0 ? Count - 1 : index - 1);

    private void Browse(int to)
    {
        // The old model is hidden while index still points to it; changing index first would leave
        // two models on the stage.
        SetModel(index, false);
        index = to;
        SetModel(index, true);
        ApplyLockState();
        MarksOff();
    }

    public static bool Owned(int rickshaw) => Prefs.GetInt(PrefKeys.Rickshaw(rickshaw)) == 1;

    /// <summary>Price of the rickshaw at <paramref name="i"/>; a missing entry cannot be bought.</summary>
    public int PriceOf(int i) => i >= 0 && i < rikshaws.Length ? rikshaws[i].price : int.MaxValue;

    private void ApplyLockState()
    {
        if (nameTxt) nameTxt.text = index < rikshaws.Length ? rikshaws[index].name : "";
        if (Owned(index))
        {
            SetActive(buyBtn, false);
            SetActive(priceImg, false);
            SetActive(TryThisRikshawBtn, false);
            SetActive(startBtn, true);
            SetActive(colorsBtn, true);
            Progress.ChooseRickshaw(index);
            // colorIndex is shared with the painter and the street display, so it must follow the
            // rickshaw on show or the previous one's colour would be used.
            changePlayerTexture.colorIndex = Progress.PaintOf(index);
            if (painter) painter.ShowPaint(index);
            colorBtnSpriteSet(index);
        }
        else
        {
            SetActive(buyBtn, true);
            SetActive(priceImg, true);
            SetActive(TryThisRikshawBtn, true);
            SetActive(startBtn, false);
            SetActive(colorsBtn, false);
            if (price) price.text = index < rikshaws.Length ? "$" + rikshaws[index].price : "";
        }
    }

    public void BuyWithCash()
    {
        // A missing entry costs int.MaxValue, so ordinary cash falls short and the purchase stops
        // here.
        var cost = PriceOf(index);
        var cash = Prefs.GetInt(PrefKeys.cash);
        if (cash < cost)
        {
            StartCoroutine(NotEnoughCash());
            return;
        }
        Progress.AddCash(-cost);
        // The flag must be saved before ApplyLockState, which rereads it to swap the buy button
        // for the start button.
        Prefs.SetInt(PrefKeys.Rickshaw(index), 1);
        ApplyLockState();
        // Buying the rickshaw named by availablerikshaw also clears the saved XP.
        if (Prefs.GetInt(PrefKeys.availablerikshaw) == index) Prefs.DeleteKey(PrefKeys.XP);
    }

    private IEnumerator NotEnoughCash()
    {
        SetActive(notEnoughCash, true);
        // Real time is used so that the message still closes when the time scale is zero.
        yield return TwoRealSeconds;
        SetActive(notEnoughCash, false);
    }

    public void OnWatchVideo()
    {
        var guard = ClicksHandler.Instance;
        if (guard)
        {
            if (!guard.CanClick) return;
            guard.EnableClickCor(0.5f);
        }
        var ads = AdsHandler.instance;
        // Starting the video grants nothing; the trial begins in TryRikshawReward, with the index
        // as it stands at that moment.
        if (ads && ads.isRewardedVideoAdLoaded()) ads.ShowRewardedVideoAd();
        else Toast.Show("No Video Found");
    }

    /// <summary>The video was watched: the rickshaw on show goes on trial for one attempt.</summary>
    public void TryRikshawReward() => Progress.BeginTrial(index);

    public void colorBtnSpriteSet(int i)
    {
        if (!colorsBtn || i < 0 || i >= colorBtnTextures.Length) return;
        var swatches = colorBtnTextures[i].colorBtnSprite;
        var t = colorsBtn.transform;
        // The shortest of four, the child count and the swatch count sets the limit: five children
        // and three swatches give three painted children.
        for (var k = 0; k < 4 && k < t.childCount && k < swatches.Length; k++)
        {
            var img = t.GetChild(k).gameObject.GetComponent<Image>();
            if (img) img.color = swatches[k];
        }
    }

    private void SetModel(int i, bool on)
    {
        if (i >= 0 && i < players.Length) SetActive(players[i], on);
    }

    private void MarksOff()
    {
        foreach (var m in selectedTexture) SetActive(m, false);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go) go.SetActive(on);
    }
}
