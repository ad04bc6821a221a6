using System.Numerics;
using EColor = Quorvel.Engine.Color;

namespace Quorvel.Desktop;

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

    /// <summary>What the instancing shader does with an instance matrix: the colour from the spare row, the point moved.</summary>
    public static (Vector3 point, EColor color) ApplyInstance(in Matrix4x4 m, Vector3 p) => (
        new Vector3(m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
                    m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
                    m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34),
        new EColor(m.M41, m.M42, m.M43, m.M44));
}
