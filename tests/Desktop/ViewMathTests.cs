/*
 * Checks the camera mathematics that take a world point to the picture, where x runs right, y up,
 * and the visible range is -1 to 1. The world is left-handed: an unturned camera looks along +Z
 * with +X on its right. Tests multiply a view by a projection, pass the result to Project or
 * Frustum, and compare signs, order or limits. The last test covers the choice of a render
 * texture's size.
 */
using System.Numerics;
using Rickshaw.Desktop.Render;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class ViewMathTests
{
    /// <summary>
    /// Projects one point at a 16:9 shape with clips at 0.3 and 1000. View comes before projection
    /// because System.Numerics multiplies row vectors from the left. A point behind the camera
    /// fails at once, since its divided coordinates would mean nothing.
    /// </summary>
    private static Vector3 Ndc(Vector3 camPos, Quaternion camRot, Vector3 point, float fov = 60)
    {
        var vp = ViewMath.View(camPos, camRot) * ViewMath.Perspective(fov, 16f / 9f, 0.3f, 1000f);
        var (ndc, front) = ViewMath.Project(vp, point);
        Assert.True(front, "the point should be in front of the camera");
        return ndc;
    }

    public static TheoryData<float, Vector3, int, int> Directions => new()
    {
        // yaw of the camera, point, expected sign of screen x, expected sign of screen y
        { 0f, new Vector3(2, 0, 10), 1, 0 },
        { 0f, new Vector3(-2, 0, 10), -1, 0 },
        { 0f, new Vector3(0, 2, 10), 0, 1 },
        { 0f, new Vector3(0, -2, 10), 0, -1 },
        // Looking along +X after a 90 degree turn to the right, -Z is on the right.
        { 90f, new Vector3(10, 0, -2), 1, 0 },
        { 90f, new Vector3(10, 0, 2), -1, 0 },
        // Turned around, +X is on the left.
        { 180f, new Vector3(2, 0, -10), -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_world_appears_with_x_right_and_y_up(float yaw, Vector3 point, int sx, int sy)
    {
        var ndc = Ndc(Vector3.Zero, MathX.Euler(0, yaw, 0), point);
        // Rounding to four places turns the tiny errors left by the rotation into a true zero,
        // which an expected sign of 0 needs.
        Assert.Equal(sx, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(sy, Math.Sign(MathF.Round(ndc.Y, 4)));
    }

    [Fact]
    public void The_camera_transforms_right_vector_points_to_the_right_of_the_picture()
    {
        using var engine = new Engine(new EngineOptions());
        var cam = new GameObject("cam");
        cam.transform.position = new Vector3(5, 2, -3);
        cam.transform.rotation = MathX.Euler(15, 37, 0);
        // This point is on the camera's line of sight, so the step of 3 along right should change
        // only x. With both pitch and yaw in the rotation, a wrong axis or order would also move
        // y.
        var ahead = cam.transform.position + cam.transform.forward * 20;
        var ndc = Ndc(cam.transform.position, cam.transform.rotation, ahead + cam.transform.right * 3);
        Assert.True(ndc.X > 0.05f);
        Assert.InRange(ndc.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Nearer_points_get_smaller_depth_and_the_far_clip_bounds_it()
    {
        var near = Ndc(Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, 5));
        var far = Ndc(Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, 500));
        // Being in front does not mean being within the far clip: this point still projects, but
        // its depth passes 1.
        var beyond = Ndc(Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, 1500));
        Assert.True(near.Z < far.Z);
        Assert.InRange(far.Z, -1f, 1f);
        Assert.True(beyond.Z > 1f);
    }

    [Fact]
    public void Raylib_meshes_come_out_wound_clockwise_so_the_renderer_culls_front_faces()
    {
        // The +Z face of raylib's cube, counter-clockwise seen from outside in raylib's right-handed frame,
        // looked at from outside (a camera at z = 10 turned to look along -Z).
        var vp = ViewMath.View(new Vector3(0, 0, 10), MathX.Euler(0, 180, 0)) * ViewMath.Perspective(60, 1, 0.3f, 100);
        Vector2 P(Vector3 w) { var (n, _) = ViewMath.Project(vp, w); return new Vector2(n.X, n.Y); }
        var a = P(new Vector3(-0.5f, -0.5f, 0.5f));
        var b = P(new Vector3(0.5f, -0.5f, 0.5f));
        var c = P(new Vector3(0.5f, 0.5f, 0.5f));
        // Twice the signed area of the triangle, negative when it runs clockwise with y up. Seen
        // from behind, +X is on the left, so a, b and c fall at bottom right, bottom left and top
        // left, which is clockwise.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        Assert.True(cross < 0, "the outside of a raylib mesh should face the camera clockwise");
        // A negative determinant means the view mirrors the world, and that is what reverses the
        // winding.
        Assert.True(ViewMath.View(Vector3.Zero, Quaternion.Identity).GetDeterminant() < 0);
    }

    [Fact]
    public void Frustum_keeps_what_shows_and_drops_what_is_behind_or_beyond()
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 16f / 9f, 0.3f, 100);
        var f = new ViewMath.Frustum(vp);
        Assert.True(f.Intersects(new Vector3(0, 0, 20), 1));
        Assert.False(f.Intersects(new Vector3(0, 0, -20), 1));
        Assert.False(f.Intersects(new Vector3(0, 0, 150), 1));
        // The sphere is ahead and within the far clip, so only a side plane can drop it.
        Assert.False(f.Intersects(new Vector3(100, 0, 20), 1));
        // A big sphere whose centre is off screen still reaches into the picture.
        Assert.True(f.Intersects(new Vector3(30, 0, 20), 25));
    }

    [Fact]
    public void Orthographic_projection_shows_the_asked_half_height()
    {
        // The half height is 10 and the aspect 1, so 10 up and 10 right both land on the edge at
        // 1. The distance of 50 has no effect on either.
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Orthographic(10, 1, 0.3f, 100);
        var (top, _) = ViewMath.Project(vp, new Vector3(0, 10, 50));
        var (right, _) = ViewMath.Project(vp, new Vector3(10, 0, 50));
        Assert.Equal(1f, top.Y, 3);
        Assert.Equal(1f, right.X, 3);
    }

    /// <summary>
    /// An exact power is kept (256), and anything above goes to the next (324 to 512). The side
    /// stays between 128 and 1024, so 40 does not get 64, and 5000 is given less than its size.
    /// </summary>
    [Theory]
    [InlineData(40f, 128)]
    [InlineData(216f, 256)]
    [InlineData(256f, 256)]
    [InlineData(324f, 512)]
    [InlineData(5000f, 1024)]
    public void A_render_texture_is_the_power_of_two_that_covers_its_image(float px, int side) =>
        Assert.Equal(side, WorldRenderer.TargetSide(px));
}
