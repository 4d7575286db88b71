using Rickshaw.Desktop.Render;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class InstanceRunsTests
{
    [Fact]
    public void Each_group_gets_one_run_in_the_order_groups_were_met_keeping_the_items_order_inside()
    {
        // Items named by group and place in the frame's near-to-far order; group 5 was met first, 2 next, 7 last.
        var items = new[] { "5a", "2a", "5b", "7a", "2b", "5c" };
        var groupOf = new[] { 5, 2, 5, 7, 2, 5 };
        var active = new[] { 5, 2, 7 };
        var counts = new int[8];
        counts[5] = 3; counts[2] = 2; counts[7] = 1;
        // Left over from an earlier frame: must not leak into this one.
        var starts = Enumerable.Repeat(99, 8).ToArray();
        var fill = Enumerable.Repeat(99, 8).ToArray();
        var runs = new string[8];

        InstanceRuns.Arrange<string>(items, groupOf, active, counts, starts, fill, runs);

        Assert.Equal(new[] { "5a", "5b", "5c", "2a", "2b", "7a" }, runs[..6]);
        Assert.Equal((0, 3, 5), (starts[5], starts[2], starts[7]));
        Assert.Null(runs[6]);
    }

    [Fact]
    public void An_empty_pass_writes_nothing()
    {
        var runs = new int[2];
        InstanceRuns.Arrange<int>([], [], [], new int[4], new int[4], new int[4], runs);
        Assert.Equal(new[] { 0, 0 }, runs);
    }
}
