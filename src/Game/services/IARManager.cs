/*
 * Runs the in-app review flow in two awaited steps: request a ReviewInfo, then launch the prompt
 * with it. CallInappReview is the guarded way in, and one IARManager survives scene loads.
 */
using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Asks the in-app review service for its rating prompt, at most once per run.</summary>
public partial class IARManager : Behaviour
{
    public static IARManager? Instance;
    public static bool isIARCalledAlready;

    public ReviewClient? _reviewManager;
    public ReviewInfo? _playReviewInfo;

    // Taken at creation too, so screens of the first frame already find it.
    public override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    public override void Start()
    {
        if (Instance == null) Instance = this;
        else if (Instance != this)
        {
            // A copy arriving with a later scene removes itself, keeping the first one.
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        _reviewManager = OutsideServices.Current.Review.CreateClient();
    }

    public void CallInappReview()
    {
        if (isIARCalledAlready) return;
        StartCoroutine(RequestReviews());
        // Set when the request starts, not when a prompt appears, so a failed request is not
        // repeated in this run.
        isIARCalledAlready = true;
    }

    public IEnumerator RequestReviews()
    {
        _reviewManager = OutsideServices.Current.Review.CreateClient();
        var request = _reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsCompleted);
        if (request.Error != ReviewErrorCode.NoError || request.Result is null) yield break;
        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return new WaitUntil(() => launch.IsCompleted);
        // The info is dropped after its launch; another prompt needs a new request.
        _playReviewInfo = null;
    }
}
