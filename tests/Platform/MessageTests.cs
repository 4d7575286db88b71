/*
 * Checks SendMessage, which calls the method of a given name on each component of an object that
 * has one. Receivers count their calls, and the tests look at those counts, at the engine's
 * exception count and at the bytes allocated.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class MessageTests
{
    private class Door : Behaviour
    {
        public int Opened;
        public object? Said;
        public void Open() => Opened++;
        public void Say(object? what) => Said = what;
    }

    /// <summary>
    /// Declares nothing itself, so the message must find the methods it inherits from Door.
    /// </summary>
    private sealed class Heavy : Door { }

    private sealed class Broken : Behaviour
    {
        public void Open() => throw new InvalidOperationException("jammed");
    }

    [Fact]
    public void A_message_reaches_each_receiver_with_its_argument_and_a_failing_one_is_reported_not_thrown()
    {
        GameObject go = null!;
        using var e = TestKit.EngineWith(() =>
        {
            go = new GameObject("doors");
            // Added first, so a failure that stopped the sending would leave both doors at 0.
            go.AddComponent<Broken>();
            go.AddComponent<Heavy>();
            go.AddComponent<Door>();
        });
        for (var i = 0; i < 3; i++) go.SendMessage("Open");
        go.SendMessage("Say", "hello");
        go.SendMessage("Nobody");
        foreach (var d in go.GetComponents<Door>())
        {
            Assert.Equal(3, d.Opened);
            Assert.Equal("hello", d.Said);
        }
        // Three sends to one broken receiver. "Say", which Broken lacks, and "Nobody", which no
        // component has, add no exception.
        Assert.Equal(3, e.ExceptionCount);
    }

    // Its own type: the calls made for a method are kept for the whole process.
    private sealed class Lift : Behaviour
    {
        public int Raised;
        public void Raise() => Raised++;
    }

    [Fact]
    public void An_animation_event_sent_for_the_first_time_mid_drive_allocates_nothing()
    {
        GameObject go = null!;
        using var e = TestKit.EngineWith(() =>
        {
            go = new GameObject("lift");
            go.AddComponent<LegacyAnimation>(a => { a.playAutomatically = false; a.AddClip(new AnimationClip("up", 1f, false).WithEvent(0.5f, "Raise")); });
            go.AddComponent<Lift>();
        });
        e.Run(0.2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The clip does not play by itself, so this is the first call of Raise. Anything it needs
        // must have been prepared when the components were added or in the frames before.
        go.SendMessage("Raise");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, go.GetComponent<Lift>()!.Raised);
    }
}
