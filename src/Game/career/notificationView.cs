using System.Collections;
using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The phone-style banner that tells the player the current task, with a "Now" / "Nm ago" stamp.</summary>
public class notificationView : Behaviour
{
    public static notificationView? instance;

    public Text? description;
    /// <summary>The collapsed "new message" look.</summary>
    public GameObject? notification;
    public Text? time;
    /// <summary>Minutes counted since the banner started.</summary>
    public int t;

    private Animator? _anim;

    public override void Start()
    {
        instance = this;
        _anim = GetComponent<Animator>();
        Play("notification3");
        InvokeRepeating(increaseTime, 60f, 60f);
    }

    private void Play(string state)
    {
        if (_anim == null) _anim = GetComponent<Animator>();
        if (_anim != null) _anim.Play(state);
    }

    public void increaseTime()
    {
        t += 1;
        if (time) time.text = t.ToString(CultureInfo.InvariantCulture) + "m ago";
    }

    public void viewNotification()
    {
        if (time) time.text = "Now";
        CareerKit.SetActive(notification, false);
        CareerKit.SetActive(description, true);
        Play("notification");
        Invoke(showUI, 4.5f);
        CareerKit.Ads(a => a.HideBannerAd());
    }

    public void showUI()
    {
        Play("notification3");
        var g = gameplay.instace;
        if (g != null)
        {
            CareerKit.SetActive(g.gamePlayPanel, true);
            if (g.gamePlayAnimator) g.gamePlayAnimator.Play("showAnim");
        }
        CareerKit.Ads(a => a.ShowBannerAd());
    }

    public void showNotification()
    {
        if (time) time.text = "Now";
        t = 0;
        CareerKit.SetActive(notification, true);
        CareerKit.SetActive(description, false);
        Play("notification2");
    }

    public void OnCruise() => Invoke(delayCruise, 2.5f);

    public void delayCruise()
    {
        var c = CruiseController.instance;
        if (c != null && c.cruiseState == CruiseState.CruiseOn) c.isCruiseForward = true;
    }
}

/// <summary>Types a text letter by letter, in real time so that it goes on while the game is paused.</summary>
public class typeWriter : Behaviour
{
    public string str = "";
    /// <summary>Seconds of real time between two letters.</summary>
    public float speed = 0.5f;
    public Text? myText;

    // The text being typed now: a routine cut short by hiding the object would otherwise leave only the
    // letters typed so far in str, and the next showing would type a shortened text.
    private string? _typing;

    /// <summary>Letters are still being typed.</summary>
    public bool IsTyping => _typing is not null;

    public override void Start() => StartCoroutine(Typing(str));

    public override void Update()
    {
        if (myText && myText.text.Length == 0) StartCoroutine(Typing(str));
    }

    public override void OnDisable()
    {
        if (_typing is null) return;
        str = _typing;
        _typing = null;
    }

    private IEnumerator Typing(string full)
    {
        _typing = full;
        str = "";
        foreach (var c in full)
        {
            str += c;
            if (myText) myText.text = str;
            yield return new WaitForSecondsRealtime(speed);
        }
        if (ReferenceEquals(_typing, full)) _typing = null;
    }
}
