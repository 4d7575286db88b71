/*
 * Runs one frame's four stages in order, gathering and drawing the world, then building and
 * drawing the interface, each timed when the engine has a probe.
 */
using Raylib_cs;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Render;

/// <summary>One frame of the window: the world through every camera, then the interface over it.</summary>
public static class FrameDrawer
{
    public static void Draw(Engine engine, WorldRenderer world, UiModel model, UiRenderer ui, UiInput input)
    {
        var probe = engine.Probe;
        var t = probe?.Begin() ?? -1;
        world.Collect(engine);
        probe?.End(t, typeof(WorldRenderer), "gather");
        t = probe?.Begin() ?? -1;
        // This comes before model.Build, so the world gets the model as it stood before this
        // frame's build. Render size counts framebuffer pixels, which can differ from screen size
        // on high-DPI displays.
        world.Draw(engine, model, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        probe?.End(t, typeof(WorldRenderer), "draw");
        t = probe?.Begin() ?? -1;
        model.Build(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        probe?.End(t, typeof(UiModel), "build");
        t = probe?.Begin() ?? -1;
        ui.PrepareTexts(engine);
        ui.Draw(model, input, engine.Time.RealtimePrecise);
        probe?.End(t, typeof(UiRenderer), "draw");
    }
}
