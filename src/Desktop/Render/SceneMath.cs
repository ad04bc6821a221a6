using System.Numerics;
using EColor = Quorvel.Engine.Rendering.Color;

namespace Quorvel.Desktop.Render;

/// <summary>
/// The scene's matrices in raylib's layout (a field MRC is row R, column C of a matrix that multiplies
/// column vectors, which is the transpose of System.Numerics' habit). Pure arithmetic: tests check it
/// against the engine's camera without a window.
/// </summary>
public static class SceneMath
{
    /// <summary>The world matrix in raylib's layout with the colour in its spare bottom row (see <see cref="SceneShaders"/>).</summary>
    public static Matrix4x4 InstanceMatrix(in Matrix4x4 w, EColor c) => new(
        w.M11, w.M21, w.M31, w.M41,
        w.M12, w.M22, w.M32, w.M42,
        w.M13, w.M23, w.M33, w.M43,
        c.R, c.G, c.B, c.A);

    /// <summary>World to view with x along the camera's right, y up and the camera looking down −z (raylib's layout: fields are rows of the column-vector matrix).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 eye, Vector3 right, Vector3 up, Vector3 fwd) => new(
        right.X, right.Y, right.Z, -Vector3.Dot(right, eye),
        up.X, up.Y, up.Z, -Vector3.Dot(up, eye),
        -fwd.X, -fwd.Y, -fwd.Z, Vector3.Dot(fwd, eye),
        0, 0, 0, 1);

    public static Matrix4x4 PerspectiveMatrix(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>A world point in window pixels (y down) through a view and projection made here.</summary>
    public static Vector2 Project(in Matrix4x4 v, in Matrix4x4 pr, Vector3 p, int w, int h)
    {
        float vx = v.M11 * p.X + v.M12 * p.Y + v.M13 * p.Z + v.M14;
        float vy = v.M21 * p.X + v.M22 * p.Y + v.M23 * p.Z + v.M24;
        float vz = v.M31 * p.X + v.M32 * p.Y + v.M33 * p.Z + v.M34;
        float cx = pr.M11 * vx, cy = pr.M22 * vy, cw = -vz;
        if (MathF.Abs(cw) < 1e-6f) cw = 1e-6f;
        return new Vector2((cx / cw * 0.5f + 0.5f) * w, (1 - (cy / cw * 0.5f + 0.5f)) * h);
    }

    /// <summary>Depths (along the view) over which 3D labels fade: gone beyond <see cref="LabelFarEnd"/>, where the lane
    /// runs up under the interface's top band, and closer than <see cref="LabelNearEnd"/>, where a passing arch's
    /// caption would fill the screen.</summary>
    public const float LabelFarStart = 30f, LabelFarEnd = 38f, LabelNearStart = 7f, LabelNearEnd = 4f;

    /// <summary>How opaque a 3D label at view depth <paramref name="depth"/> draws (0 to 1).</summary>
    public static float LabelFade(float depth)
    {
        if (!float.IsFinite(depth)) return 0f;
        float far = Smooth((LabelFarEnd - depth) / (LabelFarEnd - LabelFarStart));
        float near = Smooth((depth - LabelNearEnd) / (LabelNearStart - LabelNearEnd));
        return far * near;
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>The depth-buffer value (0 near to 1 far) of a point at view depth <paramref name="depth"/> under a projection made here.</summary>
    public static float DepthBufferValue(in Matrix4x4 pr, float depth)
    {
        float vz = -depth;
        float ndc = (pr.M33 * vz + pr.M34) / -vz;
        return Math.Clamp(ndc * 0.5f + 0.5f, 0f, 1f);
    }

    /// <summary>Share of box a (centre, half size) that box b covers, 0 to 1.</summary>
    public static float CoveredShare(Vector2 ca, Vector2 ha, Vector2 cb, Vector2 hb)
    {
        float w = MathF.Min(ca.X + ha.X, cb.X + hb.X) - MathF.Max(ca.X - ha.X, cb.X - hb.X);
        float h = MathF.Min(ca.Y + ha.Y, cb.Y + hb.Y) - MathF.Max(ca.Y - ha.Y, cb.Y - hb.Y);
        float area = 4 * ha.X * ha.Y;
        if (w <= 0 || h <= 0 || !(area > 0)) return 0f;
        return Math.Clamp(w * h / area, 0f, 1f);
    }

    /// <summary>What the instancing shader does with an instance matrix: the colour from the spare row, the point moved.</summary>
    public static (Vector3 point, EColor color) ApplyInstance(in Matrix4x4 m, Vector3 p) => (
        new Vector3(m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
                    m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
                    m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34),
        new EColor(m.M41, m.M42, m.M43, m.M44));
}
