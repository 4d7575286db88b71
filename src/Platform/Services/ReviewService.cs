using System.Numerics;

namespace Rickshaw.Platform;

public enum ReviewErrorCode { NoError, ServiceUnavailable, NetworkError }

/// <summary>A ticket for one review prompt.</summary>
public sealed class ReviewInfo
{
    internal bool Used;
}

/// <summary>Answer of a review-flow request: a ticket, or an error code.</summary>
public sealed class ReviewFlowRequest : ServiceTask<ReviewInfo?>
{
    public ReviewErrorCode Error { get; internal set; }
}

/// <summary>A client of the review service.</summary>
public sealed class ReviewClient
{
    private readonly ReviewService _service;
    internal ReviewClient(ReviewService service) { _service = service; }

    public ReviewFlowRequest RequestReviewFlow() => _service.Request();

    /// <summary>Shows the prompt; completes when it has ended (how it ended is not told).</summary>
    public ServiceTask LaunchReviewFlow(ReviewInfo info) => _service.Launch(info);
}

/// <summary>
/// The in-app review stand-in: a small modal card over the game (a canvas on an object that survives loads)
/// that the player rates or dismisses by mouse, keys or pad. A full-window ad goes first: while one is up the
/// card is put away, and it comes back when the ad has closed.
/// </summary>
public sealed class ReviewService
{
    public const string DialogName = "ReviewDialog";
    private readonly OutsideServices _hub;
    private GameObject? _dialog;
    private ServiceTask? _launch;

    internal ReviewService(OutsideServices hub) { _hub = hub; }

    public int ClientsCreated { get; private set; }
    public int FlowsRequested { get; private set; }
    public int PromptsShown { get; private set; }
    /// <summary>A prompt is open (on screen, or put away behind a full-window ad).</summary>
    public bool IsShowing => _dialog != null;
    /// <summary>The card is drawn now.</summary>
    public bool IsOnScreen => _dialog != null && _dialog.activeSelf;
    /// <summary>"rated" or "dismissed" for the last prompt.</summary>
    public string? LastAnswer { get; private set; }

    public ReviewClient CreateClient()
    {
        ClientsCreated++;
        return new ReviewClient(this);
    }

    internal ReviewFlowRequest Request()
    {
        FlowsRequested++;
        var t = new ReviewFlowRequest();
        _hub.After(_hub.Options.ReviewRequestDelay, () =>
        {
            var error = !_hub.Options.ReviewAvailable ? ReviewErrorCode.ServiceUnavailable
                : !_hub.Online ? ReviewErrorCode.NetworkError : ReviewErrorCode.NoError;
            t.Error = error;
            t.Complete(error == ReviewErrorCode.NoError ? new ReviewInfo() : null);
        });
        return t;
    }

    internal ServiceTask Launch(ReviewInfo info)
    {
        var t = new ServiceTask();
        if (info.Used || IsShowing)
        {
            // A used ticket or a prompt already up: the service quietly shows nothing.
            _hub.After(0, () => t.Complete());
            return t;
        }
        info.Used = true;
        PromptsShown++;
        _launch = t;
        _dialog = BuildDialog();
        Tick();
        return t;
    }

    /// <summary>
    /// Every frame, after the ads: the card waits out a full-window ad rather than cover it. The ad runs on
    /// its own countdown and may carry a reward; the card keeps until the player is back at the game.
    /// </summary>
    internal void Tick()
    {
        if (_dialog == null) return;
        var show = _hub.Ads.FullScreenShowing == null;
        if (_dialog.activeSelf != show) _dialog.SetActive(show);
    }

    /// <summary>Ends the prompt as the dialog's buttons do.</summary>
    public void Answer(bool rated)
    {
        if (_dialog == null) return;
        LastAnswer = rated ? "rated" : "dismissed";
        EngineObject.Destroy(_dialog);
        _dialog = null;
        var t = _launch;
        _launch = null;
        if (t is not null) _hub.After(0, () => t.Complete());
    }

    private GameObject BuildDialog()
    {
        var root = ServiceWidgets.Canvas(DialogName, 31000);
        // The shade keeps the clicks off the game; light, so a banner or result under it still reads.
        ServiceWidgets.Box("Shade", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.35f));
        // A card low on the screen, as a platform sheet rises from the bottom: the middle, where the game
        // puts its victory banner, stays in view.
        var box = ServiceWidgets.Box("Box", root.transform, new Vector2(0.5f, 0.04f), new Vector2(0.5f, 0.04f), Vector2.Zero,
            new Vector2(520, 220), new Color(0.96f, 0.96f, 0.96f), 16);
        ServiceWidgets.Label("Title", box.transform, "Rate this game", new Vector2(0.5f, 0.78f), new Vector2(480, 50), 30, new Color(0.1f, 0.1f, 0.1f));
        ServiceWidgets.Label("Stars", box.transform, "* * * * *", new Vector2(0.5f, 0.55f), new Vector2(480, 50), 36, new Color(0.95f, 0.65f, 0.05f));
        // Escape (and pad B) closes it as a platform dialog would; Enter (pad A) rates.
        ServiceWidgets.Button("dismissReview", box.transform, "Not now", new Vector2(0.28f, 0.2f), new Vector2(200, 56), () => Answer(false), Key.Escape, Key.PadB);
        ServiceWidgets.Button("rateReview", box.transform, "Rate", new Vector2(0.72f, 0.2f), new Vector2(200, 56), () => Answer(true), Key.Enter, Key.PadA);
        return root;
    }
}
