namespace Rickshaw.Platform;

/// <summary>How the ad mediation stand-in answers loads.</summary>
public enum AdsMode
{
    /// <summary>Loads take <see cref="ServiceOptions.AdLoadDelay"/> and fill or fail at the configured rates.</summary>
    Normal,
    /// <summary>Every load succeeds at once.</summary>
    Ready,
    /// <summary>No load ever completes.</summary>
    Never,
    /// <summary>Every load fails at once.</summary>
    Fail,
}

/// <summary>Controls of the local outside services, for tests and play. Delays are seconds of real time.</summary>
public sealed record ServiceOptions
{
    public AdsMode Ads { get; init; } = AdsMode.Normal;
    public double AdSdkInitDelay { get; init; } = 0.5;
    public double AdLoadDelay { get; init; } = 2;
    /// <summary>Share of loads that get an ad (the rest fail with "NoFill").</summary>
    public double AdFillRate { get; init; } = 0.9;
    /// <summary>Share of loads that fail with "NetworkError" before the fill is decided.</summary>
    public double AdFailureRate { get; init; }
    /// <summary>Share of shows of a ready interstitial or rewarded video that fail to display.</summary>
    public double AdShowFailureRate { get; init; }
    public double BannerRefreshSeconds { get; init; } = 30;
    public double InterstitialSeconds { get; init; } = 5;
    public double RewardedSeconds { get; init; } = 10;

    /// <summary>False: the dependency check answers unavailable (no analytics, messaging or remote values).</summary>
    public bool ServicesAvailable { get; init; } = true;
    public double DependencyCheckDelay { get; init; } = 0.1;
    public double RemoteFetchDelay { get; init; } = 1;
    public double TopicSubscribeDelay { get; init; } = 0.5;
    public double TokenDelay { get; init; } = 0.3;
    public double ReviewRequestDelay { get; init; } = 0.5;
    /// <summary>False: every review-flow request ends with an error.</summary>
    public bool ReviewAvailable { get; init; } = true;

    /// <summary>Folder of analytics.jsonl and the remote values file; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }
    public string RemoteValuesFile { get; init; } = "remote-config.json";
    public string JournalFile { get; init; } = "analytics.jsonl";

    /// <summary>Seed of the stand-ins' own random numbers (the game's random sequence is not touched).</summary>
    public ulong Seed { get; init; } = 1;
}
