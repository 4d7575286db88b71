using System.Reflection;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>Settings a publisher changes, kept out of the code (loaded from the data folder by the program).</summary>
public sealed record GameSettings
{
    public string PrivacyPolicyUrl { get; init; } = "https://example.com/rickshaw/privacy";
    /// <summary>The first scene's own switch: always use the current menu layout.</summary>
    public bool ShowNewMenu { get; init; }
    /// <summary>Default of the first boolean remote value (true: "mainmenu").</summary>
    public bool NewMenuDefault { get; init; } = true;
}

/// <summary>Everything a host needs to run the game: its scenes and its static state.</summary>
public static class GameSetup
{
    public static readonly Assembly[] StaticAssemblies = { typeof(gameplay).Assembly, typeof(GameSetup).Assembly };

    public static void Register(SceneRegistry scenes, GameSettings? settings = null)
    {
        var s = settings ?? new GameSettings();
        scenes.Add(SceneNames.Splash, () => StartupScene.Build(s));
        scenes.Add(SceneNames.mainmenu, () => MenuScenes.Build("RICKSHAW"));
        scenes.Add(SceneNames.mainmenuOld, () => MenuScenes.Build("RICKSHAW"));
        scenes.Add(Town.TownPreview.SceneName, () => Town.TownPreview.Build());
    }

    /// <summary>Host options for the game with these choices filled in.</summary>
    public static HostOptions Options(HostOptions? baseOptions = null, GameSettings? settings = null) =>
        (baseOptions ?? new HostOptions()) with
        {
            RegisterScenes = r => Register(r, settings),
            StaticAssemblies = StaticAssemblies,
        };

    /// <summary>A headless host of the game, not yet started.</summary>
    public static GameHost CreateHost(HostOptions? baseOptions = null, GameSettings? settings = null) => new(Options(baseOptions, settings));
}
