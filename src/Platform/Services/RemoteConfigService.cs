/*
 * Keeps configuration values as text in three dictionaries and looks a key up among the activated
 * values first, then the defaults. FetchAsync schedules a read of the JSON file into _fetched, and
 * ActivateAsync schedules the merge of _fetched into _active. GetValue sees nothing of a fetch
 * until that merge has run, so a caller waits for the fetch task before it activates. A failed
 * read still completes its task without an exception; Info tells the outcome.
 */
using System.Globalization;
using System.Text.Json;

namespace Rickshaw.Platform;

public enum FetchStatus { Success, Failure, Pending }
public enum FetchFailureReason { None, Error, Invalid }
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>What the last fetch did.</summary>
public sealed record ConfigInfo(FetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, string FailureMessage);

/// <summary>A remote value as the service keeps it: text, read as a number, a string or a bool.</summary>
public readonly record struct ConfigValue(string? Text, ValueSource Source)
{
    public string StringValue => Text ?? "";

    /// <summary>
    /// Parses with the invariant culture and without thousands separators, so "1.5" reads as 1.5 on
    /// any machine while "1,5" throws. A key found nowhere has null text and gives 0.
    /// </summary>
    public double DoubleValue => Text is null ? 0
        : double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d
        : throw new FormatException($"remote value '{Text}' is not a number");

    /// <summary>
    /// Case and outer spaces are ignored, so " Yes " is true. JSON numbers arrive as their written
    /// text: 1 reads as true, but 1.0 or 2 throws.
    /// </summary>
    public bool BooleanValue => Text is null ? false
        : Text.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" or "" => false,
            _ => throw new FormatException($"remote value '{Text}' is not a bool"),
        };
}

/// <summary>
/// The remote configuration stand-in. Defaults come from the game; a fetch reads a JSON object of values
/// from the data folder (absent file: nothing fetched, success); activation makes the fetched values current.
/// </summary>
public sealed class RemoteConfigService
{
    private readonly OutsideServices _hub;
    private readonly Dictionary<string, string> _defaults = new();
    /// <summary>
    /// Values read but not yet activated. Each fetch outcome replaces the whole dictionary, so two
    /// fetches never mix.
    /// </summary>
    private Dictionary<string, string> _fetched = new();
    /// <summary>
    /// Activation adds or overwrites keys here and removes none: a key absent from a later file
    /// keeps its earlier remote value.
    /// </summary>
    private readonly Dictionary<string, string> _active = new();

    internal RemoteConfigService(OutsideServices hub) { _hub = hub; }

    public ConfigInfo Info { get; private set; } = new(FetchStatus.Pending, FetchFailureReason.None, "");
    public int FetchCount { get; private set; }

    public ServiceTask SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        // Stored before the method returns, so GetValue can use the defaults without waiting for
        // the task. A repeated call merges by key and the later value wins.
        foreach (var (k, v) in defaults) _defaults[k] = ToText(v);
        var t = new ServiceTask();
        _hub.After(0, () => t.Complete());
        return t;
    }

    /// <summary>Fetches the values; a cache age of zero always reads afresh (the stand-in keeps no cache).</summary>
    public ServiceTask FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration;
        FetchCount++;
        // Only the status changes; the reason and message of the previous fetch stay readable
        // until this one ends.
        Info = Info with { LastFetchStatus = FetchStatus.Pending };
        var t = new ServiceTask();
        _hub.After(_hub.Options.RemoteFetchDelay, () =>
        {
            Fetch();
            t.Complete();
        });
        return t;
    }

    public ServiceTask<bool> ActivateAsync()
    {
        var t = new ServiceTask<bool>();
        _hub.After(0, () =>
        {
            // Tells whether fetched values were waiting, not whether they differ from the active
            // ones. After a fetch of three values the first activation gives true and a second
            // gives false.
            var changed = _fetched.Count > 0;
            foreach (var (k, v) in _fetched) _active[k] = v;
            _fetched = new();
            t.Complete(changed);
        });
        return t;
    }

    public ConfigValue GetValue(string key) =>
        _active.TryGetValue(key, out var a) ? new ConfigValue(a, ValueSource.RemoteValue)
        : _defaults.TryGetValue(key, out var d) ? new ConfigValue(d, ValueSource.DefaultValue)
        : new ConfigValue(null, ValueSource.StaticValue);

    private void Fetch()
    {
        // Checked when the delay has run out, so the connection at that moment decides, not the
        // one at the call.
        if (!_hub.Online) { Fail(FetchFailureReason.Error, "no internet connection"); return; }
        var dir = _hub.Options.DataDir;
        var path = dir is null ? null : Path.Combine(dir, _hub.Options.RemoteValuesFile);
        if (path is null || !File.Exists(path))
        {
            _fetched = new();
            Info = new ConfigInfo(FetchStatus.Success, FetchFailureReason.None, "");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), UserFiles.StrictJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file must hold one JSON object of names and values");
            // Filled apart from _fetched so that a bad entry halfway through the file leaves no
            // partial set behind.
            var values = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Numbers keep their written form, so 1.50 stays "1.50". A null, array or nested
                // object rejects the whole file.
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => throw new JsonException($"value of {UserFiles.Quote(p.Name)} must be a bool, a number or a string"),
                };
            }
            _fetched = values;
            Info = new ConfigInfo(FetchStatus.Success, FetchFailureReason.None, "");
            _hub.Log.Info($"Remote values read from '{path}' ({values.Count})");
        }
        // A text that is not valid (a lone surrogate) throws InvalidOperationException while it is read.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            _hub.Log.Warning($"Remote values file '{path}' cannot be used: {e.Message}; the defaults stay");
            Fail(FetchFailureReason.Invalid, e.Message);
        }
    }

    /// <summary>
    /// Drops values still waiting for activation, so an ActivateAsync that follows changes nothing
    /// and gives false. Values already active stay in force.
    /// </summary>
    private void Fail(FetchFailureReason reason, string message)
    {
        _fetched = new();
        Info = new ConfigInfo(FetchStatus.Failure, reason, message);
    }

    /// <summary>
    /// Gives defaults the same text form as fetched values, with lower-case bools and invariant
    /// numbers. A float is formatted as a float: 0.1f becomes "0.1", where widening it to double
    /// first would give 0.10000000149011612.
    /// </summary>
    private static string ToText(object v) => v switch
    {
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };
}
