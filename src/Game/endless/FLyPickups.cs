using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A letter pickup: shows the next letter of the word to collect; the third one launches the flight.</summary>
public class FLyPickups : Behaviour
{
    public static int pickupIndex;

    // Set in the scene.
    public GameObject?[] fly = new GameObject?[3];
    public ParticleBurst? pickUp;

    private static readonly WaitForSeconds ShowBack = new(2.1f);

    // The road carries one letter pickup: when it first wakes, the word starts over.
    public override void Awake() => pickupIndex = 0;

    public override void OnEnable() => ShowLetter();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || AnimatorControllerForRotation.Instance.rikshawRotate) return;
        var child = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (child == null || !child.activeSelf) return;
        if (pickUp != null) pickUp.Play();
        var bar = EndlessGameplay.instance != null ? EndlessGameplay.instance.wordsMissionBar : null;
        if (bar != null) bar.SetActive(true);
        child.SetActive(false);
        StartCoroutine(Back(child, bar));
        if (pickupIndex < 2) pickupIndex++;
        else
        {
            pickupIndex = 0;
            AnimatorControllerForRotation.Instance.FlyRikshaw();
        }
        ShowLetter();
    }

    private IEnumerator Back(GameObject child, GameObject? bar)
    {
        yield return ShowBack;
        child.SetActive(true);
        if (bar != null) bar.SetActive(false);
    }

    private void ShowLetter()
    {
        for (var i = 0; i < fly.Length; i++)
        {
            var letter = fly[i];
            if (letter != null) letter.SetActive(i == pickupIndex);
        }
    }
}
