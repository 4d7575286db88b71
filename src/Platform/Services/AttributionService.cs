/*
 * Turns attribution events and ad revenue reports into "attribution" journal entries stamped with
 * the hub's real-time clock; unlike analytics, no collection switch is checked.
 */
namespace Rickshaw.Platform;

/// <summary>The attribution analytics stand-in: events with string parameters and ad revenue reports.</summary>
public sealed class AttributionService
{
    private readonly OutsideServices _hub;

    internal AttributionService(OutsideServices hub) { _hub = hub; }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        // Copied into a list now, so later changes to the caller's dictionary do not reach the
        // entry.
        var parms = values.Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value)).ToList();
        _hub.Journal.Add("attribution", name, parms, _hub.Now);
    }

    public void LogAdRevenue(string networkName, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> extra)
    {
        var parms = new List<KeyValuePair<string, object>>
        {
            new("network", networkName),
            new("mediation", mediationNetwork),
            new("revenue", revenue),
            new("currency", currency),
        };
        // Extras follow the four fixed values and are not merged: an extra named "currency" would
        // appear as a second pair.
        parms.AddRange(extra.Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value)));
        _hub.Journal.Add("attribution", "ad_revenue", parms, _hub.Now);
    }

    public IEnumerable<JournalEntry> Events => _hub.Journal.Of("attribution");
}
