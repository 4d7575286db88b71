using Raylib_cs;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Render;

/// <summary>One frame of the window: the world through every camera, then the interface over it.</summary>
public static class FrameDrawer
{
    public static void Draw(Engine engine, WorldRenderer world, UiModel model, UiRenderer ui, UiInput input)
    {
        world.Collect(engine);
        world.Draw(engine, model, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        model.Build(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ui.Draw(model, input, engine.Time.RealtimePrecise);
    }
}
