using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// On a level-complete panel of any mode: the level counts toward the gift rickshaw, and the gift panel comes up
/// over the complete panel once the panel's own first lines have shown.
/// </summary>
public class GiftAfterLevel : Behaviour
{
    public GameObject? giftPanel;
    /// <summary>Real seconds from the complete panel to the gift panel.</summary>
    public float delay = 2.5f;

    public override void OnEnable()
    {
        GiftRikshawHandler.LevelCompleted();
        if (giftPanel) StartCoroutine(ShowGift());
    }

    private IEnumerator ShowGift()
    {
        yield return new WaitForSecondsRealtime(delay);
        if (giftPanel) giftPanel!.SetActive(true);
    }
}
