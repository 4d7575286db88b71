/*
 * Checks two calculations of the UI renderer without opening a window: the angles of a radial
 * fill, and the first widget that needs drawing. The second test loads a small scene, lays it out
 * through UiModel and passes the resulting nodes to FirstUncovered.
 */
using System.Numerics;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class UiRendererTests
{
    /// <summary>
    /// The sweep is the fill's share of the method's full angle, negative when counter-clockwise:
    /// 0.25 of 360 gives -90, and 0.5 of 90 gives 45.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, 90f, 180f)]
    [InlineData(FillMethod.Radial360, 2, false, 0.25f, 270f, -90f)]
    [InlineData(FillMethod.Radial180, 1, true, 1f, 0f, 180f)]
    [InlineData(FillMethod.Radial90, 3, true, 0.5f, 180f, 45f)]
    public void Radial_fills_start_at_their_origin_and_sweep_their_share(FillMethod m, int origin, bool cw, float fill, float start, float sweep)
    {
        var (s, w) = UiRenderer.RadialSpan(m, origin, cw, fill);
        Assert.Equal(start, s, 3);
        Assert.Equal(sweep, w, 3);
    }

    [Theory]
    // The last opaque square panel over the whole window hides what is drawn before it.
    [InlineData(1f, 0f, false, 2)]
    // Translucent, rounded or in a fading group: everything below shows through.
    [InlineData(0.82f, 0f, false, 0)]
    [InlineData(1f, 12f, false, 0)]
    [InlineData(1f, 0f, true, 0)]
    public void An_opaque_full_window_panel_hides_the_widgets_before_it(float alpha, float corner, bool fading, int first)
    {
        using var engine = new Engine(new EngineOptions());
        engine.SceneRegistry.Add("ui", () =>
        {
            var canvas = Ui.Canvas("Canvas");
            Ui.Label("below", canvas.transform, "hidden", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40));
            var cover = Ui.Panel("cover", canvas.transform, color: new Color(0.1f, 0.1f, 0.1f, alpha));
            cover.GetComponent<Image>()!.cornerRadius = corner;
            if (fading) cover.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
            // A small panel on top never covers the window.
            Ui.Node("badge", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
        });
        engine.LoadNow(0);
        engine.Frame(1 / 60.0);
        var model = new UiModel();
        model.Build(engine, 1280, 720);
        // The expected index counts along this order, so it is checked first: 2 is the cover,
        // which skips the canvas and the label, and 0 means nothing is skipped.
        Assert.Equal(["Canvas", "below", "cover", "badge"], model.Nodes.Select(n => n.Go.name));
        Assert.Equal(first, UiRenderer.FirstUncovered(model.Nodes, model.Width, model.Height));
    }
}
