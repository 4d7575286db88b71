using System.Globalization;

namespace Rickshaw.Platform;

/// <summary>
/// Counts a text up (or down) from <see cref="from"/> to <see cref="to"/> over <see cref="duration"/> seconds,
/// in scaled time or, with <see cref="realTime"/>, in real time (so it runs on a paused panel). It shows whole
/// numbers. <see cref="StartCount"/> starts it from <see cref="from"/>; <see cref="ResetCount"/> puts it back to
/// the start with both flags clear. A complete panel sets the amount, then starts it.
/// </summary>
public sealed class CountingNumber : Behaviour
{
    /// <summary>The text that shows the number (this object's own when unset).</summary>
    public Text? target;
    public float from;
    public float to;
    public float duration = 1f;
    public bool realTime;
    /// <summary>Written before the number ("$" for cash), and after it.</summary>
    public string prefix = "";
    public string suffix = "";

    /// <summary>Counting has been started (and not reset).</summary>
    public bool isStarted;
    /// <summary>The count has reached <see cref="to"/>.</summary>
    public bool isEnded;

    private float _elapsed;
    private long _shown = long.MinValue;

    /// <summary>The number shown now.</summary>
    public float current { get; private set; }

    public override void Awake()
    {
        if (target == null) target = GetComponent<Text>();
    }

    public override void Update()
    {
        if (!isStarted || isEnded) return;
        _elapsed += realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (duration <= 0f || _elapsed >= duration)
        {
            current = to;
            isEnded = true;
        }
        else current = from + (to - from) * (_elapsed / duration);
        Show();
    }

    /// <summary>Counts from <see cref="from"/> to <see cref="to"/> from now on.</summary>
    public void StartCount()
    {
        _elapsed = 0f;
        isEnded = false;
        isStarted = true;
        current = from;
        _shown = long.MinValue;
        Show();
    }

    /// <summary>Counts from what is shown now to a new amount (a bonus added on top).</summary>
    public void CountTo(float amount)
    {
        from = current;
        to = amount;
        StartCount();
    }

    /// <summary>Back to the start: flags clear, <see cref="from"/> shown.</summary>
    public void ResetCount()
    {
        isStarted = false;
        isEnded = false;
        _elapsed = 0f;
        current = from;
        _shown = long.MinValue;
        Show();
    }

    private void Show()
    {
        if (target == null) return;
        var whole = (long)MathF.Round(current);
        if (whole == _shown) return;
        _shown = whole;
        // Written into the text's own buffer: a count running every frame makes no strings.
        Span<char> buf = stackalloc char[128];
        var p = prefix.AsSpan();
        var u = suffix.AsSpan();
        if (p.Length + 20 + u.Length > buf.Length)
        {
            target.text = prefix + whole.ToString(CultureInfo.InvariantCulture) + suffix;
            return;
        }
        p.CopyTo(buf);
        whole.TryFormat(buf[p.Length..], out var n, default, CultureInfo.InvariantCulture);
        u.CopyTo(buf[(p.Length + n)..]);
        target.SetText(buf[..(p.Length + n + u.Length)]);
    }
}
