using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>The two menu scenes, minimal until the menu screens are built: a title and the controller's start-up duties.</summary>
public static class MenuScenes
{
    public static void Build(string title)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.backgroundColor = new Color(0.2f, 0.45f, 0.7f));
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Panel("mainPanel", canvas.transform);
        Ui.Label("Title", panel.transform, title, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(900, 90), 56, new Color(0.98f, 0.78f, 0.1f));
        var controller = new GameObject("UI_Controller");
        controller.AddComponent<UI_Controller>();
    }
}
