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

    // A panel shown in the frame it is made (while its scene is built) is not a completed level.
    private readonly long _builtInFrame = Time.frameCount;

    public override void OnEnable()
    {
        if (Time.frameCount == _builtInFrame) return;
        GiftRikshawHandler.LevelCompleted();
        if (giftPanel) StartCoroutine(ShowGift());
    }

    private IEnumerator ShowGift()
    {
        yield return new WaitForSecondsRealtime(delay);
        if (giftPanel) giftPanel.SetActive(true);
    }
}
