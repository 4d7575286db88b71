using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rickshaw.Platform;

/// <summary>
/// The persistent key-value store. Each key holds an int, a float or a string; reading an absent key (or a
/// key of another type) gives 0, 0.0 or "". Reading never writes.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int absent = 0);
    float GetFloat(string key, float absent = 0f);
    string GetString(string key, string absent = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes now.</summary>
    void Save();
    /// <summary>Called by the engine once per frame with the real clock, to write changes shortly after they happen.</summary>
    void Tick(double realSeconds) { }
    /// <summary>Every key with its value (ints, floats and strings), for reports and tools.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}

/// <summary>A store that lives only in memory: tests and throwaway runs.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    protected bool Dirty;

    public int GetInt(string key, int absent = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : absent;
    public float GetFloat(string key, float absent = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : absent;
    public string GetString(string key, string absent = "") => Values.TryGetValue(key, out var v) && v is string s ? s : absent;
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        Dirty = true;
    }

    private void Set(string key, object value)
    {
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        Dirty = true;
    }

    public virtual void Save() => Dirty = false;
    public virtual void Tick(double realSeconds) { }
    public IReadOnlyDictionary<string, object> Snapshot() => new SortedDictionary<string, object>(Values, StringComparer.Ordinal);
}

/// <summary>
/// The player's store on disk, one JSON file. Changes are written a moment after they happen and on exit,
/// always to a temporary file that then replaces the old one, so an interrupted write never leaves a
/// half-written store. A file that cannot be read is set aside under another name, logged, and the game
/// starts as on a first launch; when it cannot even be set aside the game plays from the defaults and saves
/// nothing, so the damaged file is never overwritten. A write that fails (a full disk, a folder in the way)
/// keeps the last good file and the changes in memory, is retried after a growing delay and logged once per
/// kind of failure.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private readonly string _path;
    private readonly DiagnosticLog? _log;
    private double _dirtySince = -1;
    private double _retryAt = -1;
    private double _retryDelay;
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);

    /// <summary>Seconds of real time between a change and its write.</summary>
    public double WriteDelay { get; set; } = 0.5;

    /// <summary>First wait after a failed write; each further failure doubles it, up to <see cref="MaxRetryDelay"/>.</summary>
    public const double FirstRetryDelay = 1;
    public const double MaxRetryDelay = 8;

    /// <summary>Test hook: wraps the temporary file's stream (to simulate a failing disk).</summary>
    internal Func<Stream, Stream>? StreamWrapper { get; set; }

    public string FilePath => _path;

    /// <summary>Where a damaged file was moved, if one was found at start.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False when a damaged file could not be set aside: the run plays from defaults and writes nothing.</summary>
    public bool SavingEnabled { get; private set; } = true;

    /// <summary>The last write failed and changes wait in memory.</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>Writes attempted (successful or not), for tests of the retry pacing.</summary>
    public int WriteAttempts { get; private set; }

    public FilePreferenceStore(string path, DiagnosticLog? log = null)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        Load();
    }

    private void Load()
    {
        if (Directory.Exists(_path))
        {
            _reportedFailures.Add(NotAFile);
            _log?.Error($"Saved preferences: '{_path}' is a folder, not a file; progress is kept for this run only until it is removed");
            return;
        }
        if (!File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            var root = JsonNode.Parse(text, null, UserFiles.StrictJson) as JsonObject ?? throw new InvalidDataException("not a JSON object");
            var parsed = new Dictionary<string, object>(StringComparer.Ordinal);
            ReadSection(root, "ints", parsed, n => n.GetValue<int>());
            ReadSection(root, "floats", parsed, n => ReadFloat(n));
            ReadSection(root, "strings", parsed, n => n.GetValue<string>());
            foreach (var kv in parsed) Values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            SetAsidePath = UserFiles.SetAside(_path, out var why);
            if (SetAsidePath is not null)
                _log?.Error($"Saved preferences at '{_path}' could not be read ({e.Message}); kept as '{SetAsidePath}' and starting fresh");
            else
            {
                SavingEnabled = false;
                _log?.Error($"Saved preferences at '{_path}' could not be read ({e.Message}) nor set aside ({why}); playing from the defaults and saving nothing this run");
            }
        }
    }

    private static float ReadFloat(JsonNode n)
    {
        if (n.GetValueKind() == JsonValueKind.String)
        {
            return n.GetValue<string>() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                var s => throw new FormatException($"bad float {UserFiles.Quote(s)}"),
            };
        }
        return n.GetValue<float>();
    }

    private static void ReadSection(JsonObject root, string name, Dictionary<string, object> into, Func<JsonNode, object> read)
    {
        if (!root.TryGetPropertyValue(name, out var node) || node is null) return;
        if (node is not JsonObject obj) throw new InvalidDataException($"'{name}' is not an object");
        foreach (var kv in obj)
        {
            if (kv.Value is null) throw new InvalidDataException($"{UserFiles.Quote(kv.Key)} has no value");
            into[kv.Key] = read(kv.Value);
        }
    }

    public override void Tick(double realSeconds)
    {
        if (!Dirty || !SavingEnabled) { _dirtySince = -1; return; }
        if (_dirtySince < 0) _dirtySince = realSeconds;
        if (realSeconds - _dirtySince < WriteDelay) return;
        if (_retryAt >= 0 && realSeconds < _retryAt) return;
        if (Write()) return;
        _retryDelay = _retryDelay <= 0 ? FirstRetryDelay : Math.Min(_retryDelay * 2, MaxRetryDelay);
        _retryAt = realSeconds + _retryDelay;
    }

    public override void Save()
    {
        if (!SavingEnabled) return;
        if (!Dirty && File.Exists(_path)) return;
        Write();
    }

    private const string NotAFile = "not a file";

    /// <summary>One attempt to write the store; false (logged once per kind of failure) when it failed.</summary>
    private bool Write()
    {
        WriteAttempts++;
        string kind;
        string message;
        if (Directory.Exists(_path))
        {
            kind = NotAFile;
            message = $"'{_path}' is a folder, not a file";
        }
        else
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                UserFiles.WriteAtomically(_path, Serialize(), StreamWrapper);
                Dirty = false;
                _dirtySince = -1;
                _retryAt = -1;
                _retryDelay = 0;
                if (SaveFailing) _log?.Info($"Preferences saved to '{_path}' again");
                SaveFailing = false;
                _reportedFailures.Clear();
                return true;
            }
            catch (Exception e) when (UserFiles.IsFileError(e))
            {
                kind = e.GetType().Name + ":" + e.HResult;
                message = e.Message;
            }
        }
        SaveFailing = true;
        // The old file stays as it was and the changes stay in memory for the next attempt.
        if (_reportedFailures.Add(kind))
            _log?.Error($"Could not save preferences to '{_path}': {message}; the last saved file is kept and saving is retried");
        return false;
    }

    private byte[] Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var kv in Values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            switch (kv.Value)
            {
                case int i: ints[kv.Key] = i; break;
                case float f:
                    floats[kv.Key] = float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                    break;
                case string s: strings[kv.Key] = s; break;
            }
        }
        var root = new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }
}

/// <summary>The running game's preference store.</summary>
public static class Prefs
{
    private static IPreferenceStore S => Engine.Require().Prefs;
    public static int GetInt(string key, int absent = 0) => S.GetInt(key, absent);
    public static float GetFloat(string key, float absent = 0f) => S.GetFloat(key, absent);
    public static string GetString(string key, string absent = "") => S.GetString(key, absent);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
