/*
 * Checks analytics start-up, remote values, messaging and event logging against simulated
 * services. WithValues places an optional remote-config.json in a temporary directory, starts a
 * host that reads from it and runs two seconds, which is after the fetch but before the values are
 * stored in the preferences. Tests then read AnalyticsManager, the services' records, the log and
 * the preferences. Tests that span several runs pass one preference store to successive hosts,
 * because that store is what carries the saved state.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Services;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// remote file or event log.
    /// </summary>
    private readonly ServiceKit.TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private GameHost WithValues(string? file, bool available = true, bool testAds = true, bool offline = false)
    {
        var dir = _dir;
        // The file must be in place before the host is built, since the fetch happens during the
        // run below. With null no file is written, which is the case of having no remote values.
        if (file is not null) File.WriteAllText(Path.Combine(dir.Path, "remote-config.json"), file);
        var host = ServiceKit.Host(ServiceKit.Fast with { ServicesAvailable = available, DataDir = dir.Path }, testAds: testAds, offline: offline);
        host.Run(2);
        return host;
    }

    // Remote file, services available, first switch after the fetch, a line the run must log.
    [Theory]
    [InlineData("""{"NewMenu": false, "PlayInterstitial": false}""", true, false, "Remote values read from")]
    [InlineData(null, true, true, null)]
    [InlineData("""{"NewMenu": false""", true, true, "cannot be used")]
    [InlineData("""{"NewMenu": "maybe"}""", true, true, "Error    remote value 'maybe' is not a bool")]
    [InlineData("""{"NewMenu": false, "NewMenu": false}""", true, true, "cannot be used")] // a name given twice
    [InlineData("""{"NewMenu": false, "ConfigName": "\ud800"}""", true, true, "cannot be used")] // a lone surrogate
    [InlineData("""{"NewMenu": false, "\udc00": 1}""", true, true, "cannot be used")]
    [InlineData("""{"NewMenu": false}""", false, true, "Dependency status unavailable!")]
    public void Remote_tables_read_the_fetched_values_or_keep_their_defaults(string? file, bool available, bool first, string? line)
    {
        using var host = WithValues(file, available);
        var m = AnalyticsManager.instance!;
        // The default of this switch is true, so false can only have come from the file. Broken
        // JSON, a wrong type and unavailable services all end at true.
        Assert.Equal(first, m.FirstBooleanValue);
        if (line is not null) Assert.Contains(host.LogLines, l => l.Text.Contains(line));
        // Index 2 is the PlayInterstitial switch. Only the first row both names it and has
        // services available; elsewhere its default of true must survive, even where NewMenu was
        // read.
        if (file is not null && file.Contains("PlayInterstitial") && available) Assert.False(m.BooleanValue(2));
        else Assert.True(m.BooleanValue(2));
        Assert.Equal(available ? DependencyStatus.Available : DependencyStatus.UnavailableOther, m._dependencyStatus);
    }

    [Fact]
    public void With_services_unavailable_nothing_is_collected_subscribed_or_fetched()
    {
        using var host = WithValues(null, available: false);
        AdsHandler.instance!.LogEvent("Mode_Career");
        // The line is logged before the event is dropped, so the log shows it while the analytics
        // journal stays empty.
        Assert.True(host.Logged("Logging an Event: Mode_Career"));
        Assert.Empty(host.Services().Journal.Of("analytics"));
        Assert.Empty(host.Services().Messaging.Topics);
        Assert.Null(host.Services().Messaging.Token);
        Assert.Equal(0, host.Services().RemoteConfig.FetchCount);
    }

    [Fact]
    public void Offline_the_fetch_fails_and_the_defaults_stay()
    {
        using var host = WithValues("""{"NewMenu": false}""", offline: true);
        Assert.True(AnalyticsManager.instance!.FirstBooleanValue);
        // Tells a fetch that was tried and failed from one never made; either would leave the
        // default in place.
        Assert.Equal(FetchStatus.Failure, host.Services().RemoteConfig.Info.LastFetchStatus);
    }

    [Fact]
    public void The_first_value_of_each_table_is_stored_three_seconds_after_start()
    {
        using var host = WithValues("""{"NewMenu": false, "ConfigVersion": 2.5, "ConfigName": "flipped"}""");
        // WithValues has run two seconds, so nothing is stored yet. Another 1.1 s passes the
        // three-second mark.
        Assert.Equal("", host.Prefs.GetString("NewMenu"));
        host.Run(1.1);
        // The switch is saved as text in .NET's spelling with a capital F, not as a number, so
        // readers must compare with that form.
        Assert.Equal("False", host.Prefs.GetString("NewMenu"));
        Assert.Equal(2.5f, host.Prefs.GetFloat("ConfigVersion"));
        Assert.Equal("flipped", host.Prefs.GetString("ConfigName"));
        Assert.True(host.Logged("NewMenu False"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_test_topic_is_subscribed_only_in_test_mode(bool testAds, bool subscribed)
    {
        using var host = WithValues(null, testAds: testAds);
        Assert.Equal(subscribed, host.Services().Messaging.Topics.Contains("RickshawTestTopic"));
        // The topic name must also stay out of the log when test mode is off.
        Assert.Equal(subscribed, host.Logged("RickshawTestTopic"));
    }

    [Fact]
    public void The_registration_token_arrives_but_never_reaches_the_log_and_messages_are_logged()
    {
        using var dir = new ServiceKit.TempDir();
        using (var host = ServiceKit.Host(ServiceKit.Fast with { DataDir = dir.Path }))
        {
            host.Run(1);
            var token = host.Services().Messaging.Token;
            Assert.False(string.IsNullOrEmpty(token));
            Assert.True(host.Logged("Received Registration Token"));
            // The log may say that a token arrived but must not contain its value; the event file
            // is checked for the same below.
            Assert.DoesNotContain(host.LogLines, l => l.Text.Contains(token!));
            // Makes sure the event file exists and has a line written after the token arrived, so
            // the search in it means something.
            AdsHandler.instance!.LogEvent("after_token");

            Assert.True(host.Services().Messaging.Deliver("tester"));
            // The delivered message is handled as the host runs, so a step comes before the log is
            // read.
            host.Step();
            Assert.True(host.Logged("Received a new message from: tester"));
            Assert.DoesNotContain(token!, File.ReadAllText(Path.Combine(dir.Path, "analytics.jsonl")));
        }
    }

    [Fact]
    public void Events_are_written_as_json_lines_and_a_refused_event_is_caught()
    {
        using var dir = new ServiceKit.TempDir();
        using var host = ServiceKit.Host(ServiceKit.Fast with { DataDir = dir.Path });
        host.Run(0.5);
        AnalyticsManager.instance!.LogEvent("gameplay_city_freemode");
        // The empty name is refused with an exception that LogEvent catches and logs; the engine's
        // count of zero shows that it did not escape.
        AnalyticsManager.instance.LogEvent("");
        Assert.Contains(host.LogLines, l => l.Text.StartsWith("Exception Generated", StringComparison.Ordinal));
        Assert.Equal(0, host.Engine.ExceptionCount);

        var lines = File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl"));
        // Each line is parsed as a document of its own, so one line that is not complete JSON
        // fails the test. Single also requires the event to be written once.
        var ev = lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Single(e => e.GetProperty("name").GetString() == "gameplay_city_freemode");
        Assert.Equal("analytics", ev.GetProperty("service").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Object, ev.GetProperty("parameters").ValueKind);
        Assert.True(ev.GetProperty("time").GetDouble() > 0);
    }

    [Fact]
    public void Mode_clicks_mark_the_first_one_on_this_device()
    {
        // Passed to both hosts, so the mark set by the first click outlasts the first run.
        var prefs = new MemoryPreferenceStore();
        using (var host = ServiceKit.Host(prefs: prefs))
        {
            host.Run(0.5);
            var clicks = new GameObject("AnalyticsEventsManager").AddComponent<AnalyticsEventsManager>();
            clicks.ModeClickEvent("Mode_Career");
            clicks.ModeClickEvent("Mode_Career");
            clicks.ClickEvent("Settings_Open");
            var names = host.Services().Analytics.EventNames.Where(n => n.StartsWith("Mode_") || n.StartsWith("Settings")).ToArray();
            // The first mode click is sent with the suffix _FirstEvent in place of the plain name,
            // the second as it is. ClickEvent makes no such distinction, so Settings_Open has no
            // suffix on its first use.
            Assert.Equal(new[] { "Mode_Career_FirstEvent", "Mode_Career", "Settings_Open" }, names);
            Assert.Equal(1, prefs.GetInt("Mode_Career"));
            Assert.True(host.Logged("<color=cyan>This is : </color>Mode_Career_FirstEvent"));
            Assert.True(host.Logged("<color=cyan>This is : </color>Mode_Career"));
        }
        using (var host = ServiceKit.Host(prefs: prefs))
        {
            host.Run(0.5);
            new GameObject("clicks").AddComponent<AnalyticsEventsManager>().ModeClickEvent("Mode_Career");
            // The saved mark is already 1, so the first click of this run is sent under its plain
            // name.
            Assert.Equal(new[] { "Mode_Career" }, host.Services().Analytics.EventNames.Where(n => n.StartsWith("Mode_")));
        }
    }

    [Fact]
    public void Remote_value_names_never_overwrite_the_games_own_progress()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.cash, 1234);
        prefs.SetInt(PrefKeys.levels, 4);
        prefs.SetInt(PrefKeys.Rickshaw(5), 1);
        // The remote names are chosen to collide with the saved keys filled above: one switch, one
        // float and one string.
        var settings = new Rickshaw.Scenes.GameSettings
        {
            NewMenuKey = PrefKeys.levels,
            RemoteFloats = new KeyValuePair<string, float>[] { new(PrefKeys.cash, 9.5f) },
            RemoteStrings = new KeyValuePair<string, string>[] { new("rickshaw5", "x") },
        };
        using var host = TestKit.Game(prefs, settings: settings);
        host.Start();
        // Long enough to pass the three-second mark at which remote values are stored.
        host.Run(3.5);
        Assert.Equal(1234, prefs.GetInt(PrefKeys.cash));
        // Reading the cash key as a float gives 0, so the remote 9.5 was not written there under
        // another type either.
        Assert.Equal(0f, prefs.GetFloat(PrefKeys.cash));
        Assert.Equal(4, prefs.GetInt(PrefKeys.levels));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Rickshaw(5)));
        // One warning for each of the three colliding names.
        Assert.Equal(3, host.LogLines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("is one of the game's own saved keys")));
    }
}
