using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class UiRendererTests
{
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
}
