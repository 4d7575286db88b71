using System.Text.Json.Nodes;

namespace Rickshaw.Platform;

/// <summary>One event as a service received it.</summary>
public sealed record JournalEntry(string Service, string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters, double Time)
{
    public object? this[string parameter] => Parameters.FirstOrDefault(p => p.Key == parameter).Value;
}

/// <summary>
/// What the analytics and attribution stand-ins received, kept in memory and appended as one JSON line each
/// (service, name, parameters, time in seconds since start) to a file in the data folder.
/// </summary>
public sealed class ServiceJournal
{
    private readonly List<JournalEntry> _entries = new();
    private string? _path;

    public ServiceJournal(string? path) { _path = path; }

    public IReadOnlyList<JournalEntry> Entries => _entries;
    public string? FilePath => _path;

    public IEnumerable<JournalEntry> Of(string service) => _entries.Where(e => e.Service == service);

    internal void Add(string service, string name, IReadOnlyList<KeyValuePair<string, object>> parameters, double time)
    {
        var entry = new JournalEntry(service, name, parameters, time);
        _entries.Add(entry);
        if (_path is null) return;
        var parms = new JsonObject();
        foreach (var (k, v) in parameters)
        {
            parms[k] = v switch
            {
                double d when double.IsFinite(d) => JsonValue.Create(d),
                float f when float.IsFinite(f) => JsonValue.Create(f),
                int i => JsonValue.Create(i),
                long l => JsonValue.Create(l),
                bool b => JsonValue.Create(b),
                _ => JsonValue.Create(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)),
            };
        }
        var line = new JsonObject
        {
            ["service"] = service,
            ["name"] = name,
            ["parameters"] = parms,
            ["time"] = Math.Round(time, 4),
        };
        try { File.AppendAllText(_path, line.ToJsonString() + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on; events stay in memory.
            Engine.Current?.Log.Warning($"Cannot write '{_path}': {e.Message}; events are kept in memory only");
            _path = null;
        }
    }
}
