/*
 * Checks that GameHost.Click finds a live button by its object's name, but reports Absent and
 * calls no listener once the button is marked destroyed.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.Hosting;

public class GameHostTests
{
    [Theory]
    [InlineData(false, ClickOutcome.Clicked)]
    [InlineData(true, ClickOutcome.Absent)]
    public void A_click_by_name_does_not_find_a_button_destroyed_this_frame(bool destroy, ClickOutcome expected)
    {
        Button button = null!;
        var clicks = 0;
        using var host = new GameHost(new HostOptions
        {
            RegisterScenes = r => r.Add("one", () =>
            {
                button = new GameObject("go").AddComponent<Button>();
                button.onClick.AddListener(() => clicks++);
            }),
        });
        host.Start();
        host.Step();
        // No Step follows, so the teardown at the frame's end has not run and the lookup itself
        // must pass over the button.
        if (destroy) EngineObject.Destroy(button);
        Assert.Equal(expected, host.Click("go"));
        Assert.Equal(destroy ? 0 : 1, clicks);
    }
}
