namespace Rickshaw.Scenes.Town;

/// <summary>
/// Town plans made once per process and shared by every load of their town: a plan depends on nothing of the
/// level, and making it is most of a town's load. Shared plans are read only.
/// </summary>
internal static class SharedPlans
{
    private static readonly Dictionary<(string Town, ulong Seed), Lazy<TownPlan>> s_plans = new();

    /// <summary>The plan of that town and seed, made by <paramref name="make"/> on first asking; a second asker waits for the first.</summary>
    public static TownPlan Get(string town, ulong seed, Func<ulong, TownPlan> make)
    {
        Lazy<TownPlan>? plan;
        lock (s_plans)
        {
            if (!s_plans.TryGetValue((town, seed), out plan)) s_plans[(town, seed)] = plan = new Lazy<TownPlan>(() => make(seed));
        }
        try { return plan.Value; }
        catch
        {
            // A plan that failed is not kept: the next load meets the fault again and reports it.
            lock (s_plans)
            {
                if (s_plans.TryGetValue((town, seed), out var kept) && ReferenceEquals(kept, plan)) s_plans.Remove((town, seed));
            }
            throw;
        }
    }
}
