/*
 * Checks that the probe books allocated bytes under the right part of a frame. Spender allocates
 * known amounts in Update and in a coroutine, Thrifty allocates nothing, and the probe is attached
 * for ten frames only. The amounts are then compared by source name and against the total.
 */
using System.Collections;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class AllocationProbeTests
{
    private sealed class Spender : Behaviour
    {
        public static object? Kept;
        public override void Update()
        {
            Kept = new byte[1000];
            // Started here, its first step runs inside this Update: counted as the routine's, not twice.
            if (Time.frameCount % 2 == 0) StartCoroutine(Burst());
        }

        private IEnumerator Burst()
        {
            Kept = new byte[5000];
            yield break;
        }
    }

    private sealed class Thrifty : Behaviour
    {
        public int Sum;
        public override void Update() => Sum++;
    }

    [Fact]
    public void Each_part_of_a_frame_is_charged_with_what_it_allocates_and_the_total_adds_up()
    {
        using var e = TestKit.EngineWith(() =>
        {
            new GameObject("spender").AddComponent<Spender>();
            new GameObject("thrifty").AddComponent<Thrifty>();
        });
        // Run without the probe first, so start-up work is not in the figures.
        e.Run(0.2);
        var probe = new AllocationProbe();
        e.Probe = probe;
        for (var i = 0; i < 10; i++) e.Frame(TestKit.Frame);
        e.Probe = null;
        var sources = probe.Sources().ToDictionary(s => s.Source, s => s.Bytes);
        Assert.Equal(10, probe.Frames);
        // The spare 200 bytes a frame cover array headers and starting the coroutine. Had the
        // routine's 25000 bytes been charged here too, the sum would be far over 12000.
        Assert.InRange(sources["Spender Update"], 10 * 1000, 10 * 1000 + 10 * 200);
        var routine = Assert.Single(sources, s => s.Key.StartsWith("Spender routine", StringComparison.Ordinal));
        // Any ten frames in a row hold five even ones, so the burst runs five times.
        Assert.InRange(routine.Value, 5 * 5000, 5 * 5000 + 5 * 200);
        Assert.DoesNotContain(sources.Keys, k => k.StartsWith("Thrifty", StringComparison.Ordinal));
        // Nothing counted twice and nothing lost: the parts add up to the frames' bytes.
        Assert.Equal(probe.Total, sources.Values.Sum());
    }
}
