using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.menu;

/// <summary>Hosts of the whole game started into one of the two menu layouts, and small checks on them.</summary>
public static class MenuTestKit
{
    /// <summary>Runs the start-up into the menu: "mainmenu" when <paramref name="twoStep"/>, else "mainmenuOld".</summary>
    public static GameHost Menu(bool twoStep, Action<IPreferenceStore>? prefs = null, Action? statics = null)
    {
        var store = new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var host = GameSetup.CreateHost(new HostOptions { Prefs = store, Offline = true }, new GameSettings { NewMenuDefault = twoStep });
        statics?.Invoke();
        host.Start();
        var scene = twoStep ? SceneNames.mainmenu : SceneNames.mainmenuOld;
        Assert.True(host.RunUntil(() => host.SceneName == scene, 10), "the menu never loaded");
        host.Step(2);
        return host;
    }

    public static UI_Controller Controller(this GameHost host) => UI_Controller.Instance!;

    public static T Component<T>(this GameHost host, string objectName) where T : class
    {
        var go = host.FindAny(objectName);
        return (go != null ? go.GetComponent<T>() : null) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on '{objectName}'");
    }

    public static bool Shown(this GameHost host, string objectName) => host.Find(objectName) != null;

    /// <summary>Clicks the buttons in order, failing on the first that cannot be clicked.</summary>
    public static void Walk(this GameHost host, params string[] buttons)
    {
        foreach (var b in buttons)
        {
            var outcome = host.Click(b);
            Assert.True(outcome == ClickOutcome.Clicked, $"'{b}' could not be clicked: {outcome} (scene {host.SceneName})");
            host.Step();
        }
    }

    /// <summary>Presses play in the garage and runs until the gameplay scene is up.</summary>
    public static void Play(this GameHost host)
    {
        host.Walk("startGamePlay");
        host.Run(2.1);
        host.AssertNoErrors();
    }

    /// <summary>Nothing went wrong on the way: no exception in game code, no error logged.</summary>
    public static void AssertNoErrors(this GameHost host)
    {
        var bad = host.LogLines.Where(l => l.Level is LogLevel.Error or LogLevel.Exception).Select(l => l.Text).ToList();
        Assert.True(bad.Count == 0 && host.Engine.ExceptionCount == 0, "errors: " + string.Join(" | ", bad));
    }

    /// <summary>
    /// The buttons under <paramref name="panel"/> (outside <paramref name="cover"/>) that a click at their centre
    /// still reaches, in a 1280x720 window: none while a popup that should cover them is up.
    /// </summary>
    public static List<string> ButtonsReachedBeside(this GameHost host, GameObject panel, GameObject cover)
    {
        var ui = new UiModel();
        ui.Build(host.Engine, 1280, 720);
        var reached = new List<string>();
        for (var i = 0; i < ui.Nodes.Count; i++)
        {
            var n = ui.Nodes[i];
            if (!UiModel.IsClickable(n) || !Under(n.Go, panel) || Under(n.Go, cover)) continue;
            var centre = new System.Numerics.Vector2(n.Px.X + n.Px.Z / 2, n.Px.Y + n.Px.W / 2);
            if (ui.Owner(ui.HitTest(centre)) == i) reached.Add(n.Go.name);
        }
        return reached;
    }

    private static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, root)) return true;
        return false;
    }
}
