using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>The size of the game's view in pixels: the window's, set by the program each frame; 1280x720 headless.</summary>
public static class Screen
{
    public static int width => Engine.Current?.ScreenWidth ?? 1280;
    public static int height => Engine.Current?.ScreenHeight ?? 720;

    /// <summary>Screen pixels (x from the left, y from the bottom) and depth along the view of a world point.</summary>
    public static Vector3 WorldToScreenPoint(Camera cam, Vector3 world)
    {
        var t = cam.transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        var w = width;
        var h = height;
        var aspect = h > 0 ? (float)w / h : 1f;
        var tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        var z = local.Z;
        var div = MathF.Abs(z) < 1e-5f ? 1e-5f : z;
        var nx = local.X / (div * tanHalf * aspect);
        var ny = local.Y / (div * tanHalf);
        return new Vector3((nx * 0.5f + 0.5f) * w, (ny * 0.5f + 0.5f) * h, z);
    }
}

public sealed partial class Engine
{
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
}
