namespace Rickshaw.Platform;

/// <summary>The analytics stand-in: named events, written to the journal while collection is enabled.</summary>
public sealed class AnalyticsService
{
    private readonly OutsideServices _hub;

    internal AnalyticsService(OutsideServices hub) { _hub = hub; }

    public bool CollectionEnabled { get; private set; }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    /// <summary>Logs an event; an empty name is refused with an exception, as the real client does.</summary>
    public void LogEvent(string name, params KeyValuePair<string, object>[] parameters)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("an analytics event needs a name", nameof(name));
        if (!CollectionEnabled) return;
        _hub.Journal.Add("analytics", name, parameters, _hub.Now);
    }

    /// <summary>Names of the events collected so far.</summary>
    public IEnumerable<string> EventNames => _hub.Journal.Of("analytics").Select(e => e.Name);
}
