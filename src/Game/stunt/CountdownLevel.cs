using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// What the street X and time-trial levels share: a countdown of whole seconds in scaled time that shows
/// the time left and fails the challenge when it reaches 00:00, stopped whenever the level ends.
/// </summary>
public abstract class CountdownLevel : Behaviour
{
    public int totalSeconds = 60;
    public Text? timeText;
    public GameObject? startPos;

    public int seconds;
    /// <summary>The running countdown, so that it can be stopped.</summary>
    public Routine? countdown;
    public stuntfun.Manager? manager;

    private readonly WaitForSeconds _second = new(1f);

    public override void Awake() => manager = stuntfun.Manager.instance;

    protected void StartCountdown()
    {
        StopCountdown();
        countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (seconds > 0)
        {
            yield return _second;
            seconds -= 1;
            DisplayTime(seconds);
            if (seconds == 0 && manager != null) manager!.Failed();
        }
        countdown = null;
    }

    protected void StopCountdown()
    {
        if (countdown != null) StopCoroutine(countdown);
        countdown = null;
    }

    public void DisplayTime(float timeToDisplay)
    {
        if (timeText != null) timeText!.text = StuntKit.Clock(timeToDisplay);
    }

    /// <summary>Shows or hides the countdown's text, cleared when hidden.</summary>
    protected void ShowTime(bool on)
    {
        if (timeText == null) return;
        timeText!.gameObject.SetActive(on);
        if (on) DisplayTime(totalSeconds);
        else timeText.text = "";
    }
}
