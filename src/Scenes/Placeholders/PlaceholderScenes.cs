/*
 * Fills in for gameplay roads that have no scene of their own. RegisterMissing walks the gameplay
 * scene names and gives the registry a builder for each absent one, so it has to run after the
 * real builders are registered. When such a scene is opened, Build sets up a camera, a light, the
 * player's chosen rickshaw and a panel whose heading comes from ModeTitle.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>Gameplay scenes not built yet: a "coming soon" panel naming the mode, and a way back to the menu.</summary>
public static class PlaceholderScenes
{
    /// <summary>What each gameplay scene serves, as the player reads it.</summary>
    public static string ModeTitle(string scene) => scene switch
    {
        SceneNames.city => "Career and Free Roam: Hillwood",
        SceneNames.offroad => "Career: Cloud City",
        SceneNames.highway => "Career and Free Roam: South Park",
        _ => scene,
    };

    /// <summary>Registers a stand-in for every gameplay scene that has no builder yet.</summary>
    public static void RegisterMissing(SceneRegistry scenes)
    {
        // A name the registry already holds is skipped, so a finished scene keeps its own builder
        // and a second call adds nothing.
        foreach (var name in SceneNames.Gameplay)
            if (!scenes.Contains(name))
            {
                var scene = name;
                // Nothing is built here: the lambda keeps the scene name and calls Build when the
                // registry runs it.
                scenes.Add(scene, () => Build(scene));
            }
    }

    public static void Build(string scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.12f, 0.16f, 0.22f);
        });
        cam.transform.localPosition = new Vector3(3.4f, 2.6f, 4.6f);
        cam.transform.LookAt(new Vector3(0, 1.9f, 0));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.localRotation = MathX.Euler(50, -30, 0);
        RickshawModel.Build(Prefs.GetInt(PrefKeys.currentPlayer), null, changePlayerTexture.colorIndex, "PlayerRickshaw");

        var root = new GameObject("PlaceholderLevel");
        // Made before the panel because the button below binds to this instance's GoToMenu.
        var level = root.AddComponent<PlaceholderLevel>();
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Node("comingSoonPanel", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(820, 340));
        panel.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 18; });
        Ui.Label("Mode", panel.transform, ModeTitle(scene), new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(780, 70), 44, Ui.ButtonBack);
        Ui.Label("ComingSoon", panel.transform, "Coming soon", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(780, 60), 40);
        Ui.Label("Scene", panel.transform, $"This road is still being built (scene \"{scene}\").", new Vector2(0.5f, 0.5f),
            new Vector2(0, -50), new Vector2(780, 40), 20, new Color(0.8f, 0.84f, 0.9f));
        // Escape and the pad's B key are handed to the same button, so keyboard and pad players
        // can leave too.
        Ui.Button("GoToMenu", panel.transform, "Back to menu", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(300, 70),
            level.GoToMenu, Key.Escape, Key.PadB);
    }
}
