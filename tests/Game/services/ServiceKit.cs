using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;

namespace Rickshaw.Tests.Services;

/// <summary>Small hosts for the services: the long-lived service objects plus whatever a test scene needs.</summary>
public static class ServiceKit
{
    /// <summary>Quick answers so tests need few frames.</summary>
    public static readonly ServiceOptions Fast = new()
    {
        Ads = AdsMode.Ready,
        AdSdkInitDelay = 0,
        InterstitialSeconds = 1,
        RewardedSeconds = 2,
        BannerRefreshSeconds = 5,
        RemoteFetchDelay = 0.2,
    };

    /// <summary>
    /// A host whose first scene "Boot" holds the facade, the mediation manager, the analytics and review managers
    /// (as the game's first scene does, without the splash), and whose other scenes are built by <paramref name="scenes"/>.
    /// </summary>
    public static GameHost Host(ServiceOptions? services = null, IPreferenceStore? prefs = null, bool testAds = true,
        Action<SceneRegistry>? scenes = null, DeviceProfile? device = null, bool offline = false, bool startFacade = true)
    {
        var opts = services ?? Fast;
        var host = new GameHost(new HostOptions
        {
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Device = device ?? new DeviceProfile(),
            Offline = offline,
            StaticAssemblies = GameSetup.StaticAssemblies,
            RegisterScenes = r =>
            {
                r.Add("Boot", () => BuildServices(testAds, startFacade));
                scenes?.Invoke(r);
            },
            OnEngineCreated = e => OutsideServices.Install(e, opts),
        });
        host.Start();
        return host;
    }

    public static void BuildServices(bool testAds, bool startFacade = true)
    {
        var mediation = new GameObject("AdsManager", null, active: false);
        mediation.AddComponent<AdsManager>(m =>
        {
            m.SdkKey = "test-key";
            m.BannerAdUnitId = "banner-unit";
            m.MRecAdUnitId = "mrec-unit";
            m.InterstitialAdUnitId = "inter-unit";
            m.RewardedAdUnitId = "rewarded-unit";
        });
        new GameObject("AdsHandler").AddComponent<AdsHandler>(a =>
        {
            a.isTestAds = testAds;
            a.adsMangerObj = mediation;
            a.enabled = startFacade;
        });
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>(a =>
        {
            a._BoleanValues = new[]
            {
                new BoleanValues { Name = "NewMenu", defaultValue = true },
                new BoleanValues { Name = "MenuInterstitial", defaultValue = true },
                new BoleanValues { Name = "PlayInterstitial", defaultValue = true },
            };
            a._FloatValues = new[] { new FloatValues { Name = "ConfigVersion", defaultValue = 1, value = 1 } };
            a._StringValues = new[] { new StringValues { Name = "ConfigName", defaultValue = "local", value = "local" } };
        });
        new GameObject("IARManager").AddComponent<IARManager>();
    }

    public static OutsideServices Services(this GameHost host) => host.Engine.GetModule<OutsideServices>();

    public static IEnumerable<JournalEntry> Events(this GameHost host, string service, string name) =>
        host.Services().Journal.Entries.Where(e => e.Service == service && e.Name == name);

    public static bool Logged(this GameHost host, string text) => host.LogLines.Any(l => l.Text == text);

    public static int LoggedCount(this GameHost host, string text) => host.LogLines.Count(l => l.Text == text);

    /// <summary>Loads a scene the way the game does (at the next frame) and runs that frame.</summary>
    public static void Go(this GameHost host, string scene)
    {
        Rickshaw.Platform.Scenes.LoadScene(scene);
        host.Step();
    }

    /// <summary>A fresh temporary folder, removed when disposed.</summary>
    public sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("rickshaw-services-").FullName;
        public void Dispose()
        {
            try { Directory.Delete(Path, true); }
            catch (IOException) { }
        }
    }
}
