using System.Reflection;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>Settings a publisher changes, kept out of the code (loaded from the data folder by the program).</summary>
public sealed record GameSettings
{
    public string PrivacyPolicyUrl { get; init; } = "https://example.com/rickshaw/privacy";
    /// <summary>The publisher's page of games (the menu's "More Games").</summary>
    public string DeveloperPageUrl { get; init; } = "https://example.com/rickshaw/developer";
    /// <summary>The game's own store page (the menu's "Rate Us").</summary>
    public string StorePageUrl { get; init; } = "https://example.com/rickshaw/store";
    /// <summary>The store page of the publisher's other game.</summary>
    public string OtherGameUrl { get; init; } = "https://example.com/rickshaw/other-game";
    /// <summary>The first scene's own switch: always use the current menu layout.</summary>
    public bool ShowNewMenu { get; init; }
    /// <summary>Default of the first boolean remote value (true: "mainmenu").</summary>
    public bool NewMenuDefault { get; init; } = true;

    /// <summary>Test mode of the ad facade: test ad units and the test messaging topic.</summary>
    public bool TestAds { get; init; } = true;
    public string AdSdkKey { get; init; } = "rickshaw-local-sdk-key";
    public string BannerAdUnitId { get; init; } = "3f9a2c71d0b84e65";
    public string MRecAdUnitId { get; init; } = "a71c0e94b3d25f68";
    public string InterstitialAdUnitId { get; init; } = "d2b84f6a19c3e057";
    public string RewardedAdUnitId { get; init; } = "7e05c3b9a4d1f826";
    public BannerPosition BannerAdPosition { get; init; } = BannerPosition.TopCenter;
    public string TestBannerAdUnitId { get; init; } = AdsManager.DefaultTestBannerAdUnitId;
    public string TestMRecAdUnitId { get; init; } = AdsManager.DefaultTestMRecAdUnitId;
    public string TestInterstitialAdUnitId { get; init; } = AdsManager.DefaultTestInterstitialAdUnitId;
    public string TestRewardedAdUnitId { get; init; } = AdsManager.DefaultTestRewardedAdUnitId;
    public bool AdDebugLogs { get; init; } = true;

    /// <summary>Remote configuration keys of the three switches (new menu, menu interstitial, interstitial before play).</summary>
    public string NewMenuKey { get; init; } = "NewMenu";
    public string MenuInterstitialKey { get; init; } = "MenuInterstitial";
    public bool MenuInterstitialDefault { get; init; } = true;
    public string PlayInterstitialKey { get; init; } = "PlayInterstitial";
    public bool PlayInterstitialDefault { get; init; } = true;
    public IReadOnlyList<KeyValuePair<string, float>> RemoteFloats { get; init; } = new KeyValuePair<string, float>[] { new("ConfigVersion", 1f) };
    public IReadOnlyList<KeyValuePair<string, string>> RemoteStrings { get; init; } = new KeyValuePair<string, string>[] { new("ConfigName", "local") };
}

/// <summary>
/// Reads the publisher's settings file; a missing file gives the defaults, a bad one too, with a log line.
/// A field set to null (or a remote value without a name) keeps its default, with a log line.
/// </summary>
public static class GameSettingsFile
{
    public const string FileName = "publisher.json";

    public static GameSettings Load(string path, DiagnosticLog log)
    {
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            var options = new System.Text.Json.JsonSerializerOptions
            {
                PropertyNameCaseInsensitive = true,
                ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                AllowDuplicateProperties = false,
                Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
            };
            var read = System.Text.Json.JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), options) ?? new GameSettings();
            return WithDefaultsForNulls(read, path, log);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Publisher settings '{path}' could not be read ({e.Message}); using the built-in defaults");
            return new GameSettings();
        }
    }

    private static GameSettings WithDefaultsForNulls(GameSettings read, string path, DiagnosticLog log)
    {
        var defaults = new GameSettings();
        var fixedFields = new List<string>();
        foreach (var p in typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite || p.PropertyType.IsValueType) continue;
            if (p.GetValue(read) is null)
            {
                p.SetValue(read, p.GetValue(defaults));
                fixedFields.Add(p.Name);
            }
        }
        var floats = read.RemoteFloats.Where(kv => !string.IsNullOrEmpty(kv.Key)).ToArray();
        var strings = read.RemoteStrings.Where(kv => !string.IsNullOrEmpty(kv.Key))
            .Select(kv => new KeyValuePair<string, string>(kv.Key, kv.Value ?? "")).ToArray();
        var dropped = read.RemoteFloats.Count - floats.Length + read.RemoteStrings.Count - strings.Length;
        var emptied = read.RemoteStrings.Count(kv => !string.IsNullOrEmpty(kv.Key) && kv.Value is null);
        if (fixedFields.Count == 0 && dropped == 0 && emptied == 0) return read;
        var said = new List<string>();
        if (fixedFields.Count > 0) said.Add($"{string.Join(", ", fixedFields)} set to null, kept at the default");
        if (dropped > 0) said.Add($"{dropped} remote value(s) without a name left out");
        if (emptied > 0) said.Add($"{emptied} remote string(s) set to null, read as empty");
        log.Error($"Publisher settings '{path}': {string.Join("; ", said)}");
        return read with { RemoteFloats = floats, RemoteStrings = strings };
    }
}

/// <summary>Everything a host needs to run the game: its scenes and its static state.</summary>
public static class GameSetup
{
    public static readonly Assembly[] StaticAssemblies = { typeof(gameplay).Assembly, typeof(GameSetup).Assembly };

    public static void Register(SceneRegistry scenes, GameSettings? settings = null)
    {
        var s = settings ?? new GameSettings();
        scenes.Add(SceneNames.Splash, () => StartupScene.Build(s));
        scenes.Add(SceneNames.mainmenu, () => MenuScene.Build(s, twoStep: true));
        scenes.Add(SceneNames.mainmenuOld, () => MenuScene.Build(s, twoStep: false));
        scenes.Add(Town.TownPreview.SceneName, () => Town.TownPreview.Build());
        scenes.Add(Showroom.SceneName, Showroom.Build);
        scenes.Add(SceneNames.city, () => CityScene.Build(s));
        scenes.Add(SceneNames.offroad, () => CityScene.Build(s, CareerEnvironment.Offroad));
        scenes.Add(SceneNames.highway, () => CityScene.Build(s, CareerEnvironment.Highway));
        scenes.Add(SceneNames.multiPlayer, () => Racing.MultiPlayerScene.Build(s));
        scenes.Add(SceneNames.CarRace, () => Racing.RaceScene.Build(s, Racing.RaceTracks.Snow));
        scenes.Add(SceneNames.CarRaceGreen, () => Racing.RaceScene.Build(s, Racing.RaceTracks.Green));
        scenes.Add(SceneNames.HighwaySunny, () => HighwaySunnyScene.Build(s));
        scenes.Add(SceneNames.StuntFun, () => Stunt.StuntScene.Build(s));
    }

    /// <summary>
    /// Host options for the game with these choices filled in (and the local outside services); with
    /// <paramref name="start"/>, the level it names is set up as the menu would (the host then loads its scene).
    /// </summary>
    public static HostOptions Options(HostOptions? baseOptions = null, GameSettings? settings = null, ServiceOptions? services = null, LevelChoice? start = null)
    {
        var b = baseOptions ?? new HostOptions();
        var created = b.OnEngineCreated;
        // A host that does not choose sees a device whose ads never fill, so its timings do not hang on chance.
        var serviceOptions = services ?? new ServiceOptions { Ads = AdsMode.Never, Seed = b.Seed };
        return b with
        {
            RegisterScenes = r => Register(r, settings),
            StaticAssemblies = StaticAssemblies,
            OnEngineCreated = e =>
            {
                OutsideServices.Install(e, serviceOptions);
                Progress.BringIntoRange(e.Prefs, e.Log);
                if (start is not null) LevelStarts.Apply(start);
                created?.Invoke(e);
            },
        };
    }

    /// <summary>A headless host of the game, not yet started.</summary>
    public static GameHost CreateHost(HostOptions? baseOptions = null, GameSettings? settings = null, ServiceOptions? services = null, LevelChoice? start = null) =>
        new(Options(baseOptions, settings, services, start));

    /// <summary>
    /// Loads a scene straight away, not through the start-up scene and the menu, with the long-lived services
    /// those would have made (the ads, with rewarded videos asked for as the menu asks), so its offers work as in play.
    /// </summary>
    public static void LoadWithServices(GameHost host, string scene, GameSettings? settings = null)
    {
        host.Load(scene);
        if (AdsHandler.instance != null) return;
        StartupScene.Services(settings ?? new GameSettings());
        OutsideServices.Current.Ads.OnSdkInitializedEvent += _ =>
        {
            if (AdsHandler.instance != null) AdsHandler.instance.RequestRewardedVideoAd();
        };
    }

    /// <summary>A headless host playing the chosen level, its scene loaded.</summary>
    public static GameHost StartLevel(LevelChoice start, HostOptions? baseOptions = null)
    {
        var host = CreateHost(baseOptions, start: start);
        host.Load(start.Scene);
        return host;
    }
}
