namespace Rickshaw.Desktop.Render;

/// <summary>Instances tagged with their group, laid out as one run per group for one draw each.</summary>
public static class InstanceRuns
{
    /// <summary>
    /// Copies <paramref name="items"/> into <paramref name="runs"/>, one run per group of <paramref name="active"/>
    /// in that order, each keeping the items' order (near first stays near first). <paramref name="counts"/>
    /// holds each group's size; its run's first index is written into <paramref name="starts"/>.
    /// </summary>
    public static void Arrange<T>(ReadOnlySpan<T> items, ReadOnlySpan<int> groupOf, ReadOnlySpan<int> active,
        ReadOnlySpan<int> counts, Span<int> starts, Span<int> fill, Span<T> runs)
    {
        var at = 0;
        foreach (var g in active)
        {
            starts[g] = fill[g] = at;
            at += counts[g];
        }
        for (var i = 0; i < items.Length; i++) runs[fill[groupOf[i]]++] = items[i];
    }
}
