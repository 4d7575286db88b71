/*
 * Builds the first scene in code: a camera, a canvas with the privacy panel up and the loading
 * panel hidden, and the component whose methods the privacy buttons call. Build makes the panels
 * before that component, which takes them as fields, and the buttons after it, because their
 * handlers are bound to the finished instance. It ends with Services, which makes the ad,
 * analytics and review objects from the same settings and uses nothing Build made, so it can also
 * run without Build.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>The first scene: the start-up component with its privacy and loading panels, and the long-lived services.</summary>
public static class StartupScene
{
    public static void Build(GameSettings settings)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.06f, 0.09f, 0.14f);
        });

        var root = new GameObject("splash");
        var canvas = Ui.Canvas("SplashCanvas", 100, root.transform);

        var privacy = Ui.Panel("privacyPanel", canvas.transform, active: true);
        Ui.Label("Title", privacy.transform, "Privacy", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(800, 80), 48);
        Ui.Label("Body", privacy.transform, "We keep your progress on this computer. Read our privacy policy for details.",
            new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 60));

        // Starts hidden, in the camera's own background colour at full alpha, so going from the
        // bare background to this panel shows no change of shade.
        var loading = Ui.Panel("loadingPanel", canvas.transform, active: false, color: new Color(0.06f, 0.09f, 0.14f, 1f));
        Ui.Label("Title", loading.transform, "RICKSHAW", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 90), 56,
            new Color(0.98f, 0.78f, 0.1f));
        var percent = Ui.Label("lodingText", loading.transform, "0%", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(300, 60), 40);
        percent.gameObject.AddComponent<lodingText>(l => l.txt = percent);

        root.AddComponent<splash>(s =>
        {
            s.privacyPanel = privacy;
            s.loadingPanel = loading;
            s.showNewMenu = settings.ShowNewMenu;
            s.privacyPolicyUrl = settings.PrivacyPolicyUrl;
        });
        // Fetched back because the buttons below bind to its methods; it cannot be null, having
        // just been added to this object.
        var sp = root.GetComponent<splash>()!;
        Ui.Button("accept", privacy.transform, "Accept", new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(260, 70), sp.accept, Key.Enter, Key.PadA);
        // Unlike Accept, this button gets no key, so Enter and PadA cannot open the policy by
        // mistake.
        Ui.Button("policy", privacy.transform, "Privacy policy", new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(260, 60), sp.policy);
        Services(settings);
    }

    /// <summary>
    /// The long-lived services (ads, remote values, review), kept across scenes: made here, or by a run that
    /// opens a scene straight away, so its videos and offers work as when reached through the menu.
    /// </summary>
    public static void Services(GameSettings settings)
    {
        // The mediation manager's object wakes when the facade starts.
        var mediation = new GameObject("AdsManager", null, active: false);
        // Live and test unit ids are both copied. The choice between them is not made here: the
        // test flag goes to AdsHandler below.
        mediation.AddComponent<AdsManager>(m =>
        {
            m.SdkKey = settings.AdSdkKey;
            m.BannerAdUnitId = settings.BannerAdUnitId;
            m.MRecAdUnitId = settings.MRecAdUnitId;
            m.InterstitialAdUnitId = settings.InterstitialAdUnitId;
            m.RewardedAdUnitId = settings.RewardedAdUnitId;
            m.BannerAdPosition = settings.BannerAdPosition;
            m.TestBannerAdUnitId = settings.TestBannerAdUnitId;
            m.TestMRecAdUnitId = settings.TestMRecAdUnitId;
            m.TestInterstitialAdUnitId = settings.TestInterstitialAdUnitId;
            m.TestRewardedAdUnitId = settings.TestRewardedAdUnitId;
            m.ShowDebugLogs = settings.AdDebugLogs;
        });
        var ads = new GameObject("AdsHandler");
        // The facade gets a direct reference to the inactive manager object, so it needs no search
        // by name to wake it.
        ads.AddComponent<AdsHandler>(a =>
        {
            a.isTestAds = settings.TestAds;
            a.adsMangerObj = mediation;
        });
        var analytics = new GameObject("AnalyticsManager");
        analytics.AddComponent<AnalyticsManager>(a =>
        {
            a._BoleanValues = new[]
            {
                Switch(settings.NewMenuKey, settings.NewMenuDefault),
                Switch(settings.MenuInterstitialKey, settings.MenuInterstitialDefault),
                Switch(settings.PlayInterstitialKey, settings.PlayInterstitialDefault),
            };
            // Each entry starts with its value equal to its default, so a read before any remote
            // value arrives gives the default: a setting of 1.5 becomes defaultValue 1.5 and value
            // 1.5. ToArray builds the entries once, so later changes to the settings collections
            // do not add or remove any.
            a._FloatValues = settings.RemoteFloats.Select(f => new FloatValues { Name = f.Key, defaultValue = f.Value, value = f.Value }).ToArray();
            a._StringValues = settings.RemoteStrings.Select(t => new StringValues { Name = t.Key, defaultValue = t.Value, value = t.Value }).ToArray();
        });
        var review = new GameObject("IARManager");
        review.AddComponent<IARManager>();
    }

    private static BoleanValues Switch(string key, bool value) => new() { Name = key, defaultValue = value, value = value };
}
