/*
 * Builds an engine holding one Text and one CountingNumber, steps it with Run and reads the shown
 * string to check the count. The count goes from 0 to 3000 in 2 seconds. One test varies the clock
 * and the time scale, the other counts on to a new amount and then resets.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.UI;

public class CountingNumberTests
{
    private static (Engine, CountingNumber, Text) Counter(bool realTime)
    {
        CountingNumber? c = null;
        var e = TestKit.EngineWith(() =>
        {
            var go = new GameObject("count");
            go.AddComponent<Text>();
            c = go.AddComponent<CountingNumber>(n => { n.from = 0; n.to = 3000; n.duration = 2f; n.realTime = realTime; });
        });
        return (e, c!, c!.GetComponent<Text>()!);
    }

    /// <summary>
    /// With realTime off, a time scale of 0 holds the count at 0; with it on, one second gives 3000
    /// × 1/2 = 1500 at both scales tried.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, "1500", "3000")]
    [InlineData(false, 0f, "0", "0")]
    [InlineData(true, 0f, "1500", "3000")]
    [InlineData(true, 0.5f, "1500", "3000")]
    public void It_counts_in_its_own_kind_of_time(bool realTime, float timeScale, string afterOne, string afterTwo)
    {
        var (e, c, text) = Counter(realTime);
        using var _ = e;
        e.Time.timeScale = timeScale;
        c.StartCount();
        Assert.Equal("0", text.text);
        e.Run(1.0);
        Assert.Equal(afterOne, text.text);
        e.Run(1.1);
        Assert.Equal(afterTwo, text.text);
        Assert.Equal(afterTwo == "3000", c.isEnded);
    }

    [Fact]
    public void Reset_clears_the_flags_and_a_new_amount_counts_on_from_what_is_shown()
    {
        var (e, c, text) = Counter(false);
        using var _ = e;
        c.StartCount();
        e.Run(3);
        Assert.True(c.isStarted && c.isEnded);
        c.CountTo(6000);
        e.Run(1);
        // The 3000 already shown plus half of the 3000 still to go.
        Assert.Equal("4500", text.text);
        e.Run(1.5);
        Assert.Equal("6000", text.text);
        c.from = 0;
        c.ResetCount();
        Assert.False(c.isStarted || c.isEnded);
        Assert.Equal("0", text.text);
        e.Run(1);
        Assert.Equal("0", text.text);
    }
}
