using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Render;

/// <summary>
/// Camera matrices in System.Numerics' row-vector convention. The game's world has +X to the right of a
/// camera looking along +Z (a left-handed frame); GL's view space is right-handed and looks along -Z. The
/// view matrix flips Z after the inverse camera transform, which keeps +X on the right of the picture but
/// mirrors handedness: triangles wound counter-clockwise in the world come out clockwise on screen, so the
/// 3D passes cull front faces instead of back faces.
/// </summary>
public static class ViewMath
{
    /// <summary>World to GL view space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        if (!Matrix4x4.Invert(cameraToWorld, out var worldToCamera)) worldToCamera = Matrix4x4.Identity;
        return worldToCamera * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>GL perspective projection (clip z from -1 to 1).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near * 1.001f);
        var f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        var m = new Matrix4x4
        {
            M11 = f / MathF.Max(aspect, 1e-4f),
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>GL orthographic projection showing <paramref name="halfHeight"/> units above and below the centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        halfHeight = MathF.Max(halfHeight, 1e-3f);
        far = MathF.Max(far, near + 1e-3f);
        return new Matrix4x4
        {
            M11 = 1f / (halfHeight * MathF.Max(aspect, 1e-4f)),
            M22 = 1f / halfHeight,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
    }

    /// <summary>View and projection of an engine camera for a viewport of that aspect.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) ForCamera(Camera cam, float aspect)
    {
        var t = cam.transform;
        var view = View(t.position, t.rotation);
        var proj = cam.orthographic
            ? Orthographic(cam.orthographicSize, aspect, cam.nearClipPlane, cam.farClipPlane)
            : Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        return (view, proj);
    }

    /// <summary>Normalised device coordinates of a world point (x right, y up, -1..1), and whether it is in front of the camera.</summary>
    public static (Vector3 Ndc, bool InFront) Project(Matrix4x4 viewProjection, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) return (Vector3.Zero, false);
        return (new Vector3(clip.X, clip.Y, clip.Z) / clip.W, true);
    }

    /// <summary>Screen pixel (origin top left) of normalised device coordinates in a viewport given in pixels from the top left.</summary>
    public static Vector2 NdcToScreen(Vector3 ndc, float vx, float vy, float vw, float vh) =>
        new(vx + (ndc.X * 0.5f + 0.5f) * vw, vy + (0.5f - ndc.Y * 0.5f) * vh);

    /// <summary>Model matrix of a transform with a primitive's offset and base shape.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld, Vector3 center, Matrix4x4 primitiveBase) =>
        primitiveBase * Matrix4x4.CreateTranslation(center) * localToWorld;

    /// <summary>The six planes of a view-projection (normals inward), to skip objects outside the picture.</summary>
    public readonly struct Frustum
    {
        private readonly Vector4 _l, _r, _b, _t, _n, _f;

        public Frustum(Matrix4x4 viewProjection)
        {
            var m = viewProjection;
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _l = N(c4 + c1); _r = N(c4 - c1); _b = N(c4 + c2); _t = N(c4 - c2); _n = N(c4 + c3); _f = N(c4 - c3);
        }

        private static Vector4 N(Vector4 p)
        {
            var len = new Vector3(p.X, p.Y, p.Z).Length();
            return len > 1e-12f ? p / len : p;
        }

        private static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

        /// <summary>Whether a sphere may show (false only when it lies wholly outside one plane).</summary>
        public bool Intersects(Vector3 center, float radius) =>
            D(_l, center) >= -radius && D(_r, center) >= -radius && D(_b, center) >= -radius &&
            D(_t, center) >= -radius && D(_n, center) >= -radius && D(_f, center) >= -radius;
    }
}
