using System.Numerics;

namespace Quorvel.Engine.Rendering;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(0.9f, 0.2f, 0.2f), Green = new(0.2f, 0.8f, 0.3f), Blue = new(0.2f, 0.45f, 0.95f);
    public static readonly Color Yellow = new(1f, 0.85f, 0.2f), Gray = new(0.5f, 0.5f, 0.5f);
    public static Color Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    public Color WithAlpha(float a) => new(R, G, B, a);
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    public Color Scale(float k) => new(R * k, G * k, B * k, A);
}

/// <summary>
/// Triangle mesh data made in code. The window host uploads it once (keyed by <see cref="Id"/>);
/// headless runs never touch it. Vertex colours are optional.
/// </summary>
public sealed class Mesh
{
    static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; init; } = "mesh";
    public Vector3[] Vertices { get; init; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; init; } = Array.Empty<Vector3>();
    public Vector2[]? UVs { get; init; }
    public Color[]? Colors { get; init; }
    public ushort[] Indices { get; init; } = Array.Empty<ushort>();
    /// <summary>Local bounds (for culling and sizing).</summary>
    public Vector3 BoundsMin { get; init; }
    public Vector3 BoundsMax { get; init; }
    /// <summary>The host's upload of this mesh, owned by the host.</summary>
    public object? GpuHandle { get; set; }
}

/// <summary>Colour, emission and texture offset of a surface. Shared by renderers; copy before changing one.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public Color Color { get; set; } = Color.White;
    public Color Emission { get; set; } = Color.Black;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Procedural texture drawn on the surface ("stripes", "checker", "" for none).</summary>
    public string Texture { get; set; } = "";
    /// <summary>Unlit surfaces ignore the sun (effects, glows).</summary>
    public bool Unlit { get; set; }
    public bool Transparent => Color.A < 0.999f;
    public Material() { }
    public Material(Color color, string name = "material") { Color = color; Name = name; }
    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a mesh with a material at its object's transform. Renderers with the same mesh and material draw as one instanced batch.</summary>
public class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadow { get; set; } = true;
    /// <summary>Drawn after opaque geometry, in draw order (3D labels and effects).</summary>
    public int SortingOrder { get; set; }

    protected override void OnEnable() => Runtime.Scene3D.Add(this);
    protected override void OnDisable() => Runtime.Scene3D.Remove(this);
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text in the 3D scene that always faces the camera (crowd counts, door numbers).</summary>
public sealed class TextLabel : Behaviour
{
    public string Text { get; set; } = "";
    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = new(0.1f, 0.1f, 0.15f);
    public float OutlineWidth { get; set; } = 0.08f;
    /// <summary>Faces the camera (true) or lies in the object's own plane (false: door numbers).</summary>
    public bool Billboard { get; set; } = true;
    protected override void OnEnable() => Runtime.Scene3D.Add(this);
    protected override void OnDisable() => Runtime.Scene3D.Remove(this);
}

/// <summary>
/// A picture the host draws a camera's view into instead of the window (a <see cref="Camera.TargetTexture"/>),
/// shown on the interface by a <see cref="RawImage"/>. Size in pixels; the host makes and resizes its upload.
/// </summary>
public sealed class RenderTexture
{
    public int Width { get; set; }
    public int Height { get; set; }
    public RenderTexture(int width, int height) { Width = width; Height = height; }
    /// <summary>The host's upload of this picture, owned by the host.</summary>
    public object? GpuHandle { get; set; }
}

public sealed class Camera : Behaviour
{
    /// <summary>
    /// The layer of objects that only cameras drawing into a texture see (a preview on a panel). The window's
    /// camera leaves it out unless its <see cref="CullingMask"/> says otherwise.
    /// </summary>
    public const int OffscreenLayer = 31;
    public const int DefaultCullingMask = ~(1 << OffscreenLayer);

    public float FieldOfView { get; set; } = 60f;
    /// <summary>The layers this camera draws: renderers whose object's layer bit is set.</summary>
    public int CullingMask { get; set; } = DefaultCullingMask;
    /// <summary>When set, the host draws this camera's view into the texture (never into the window).</summary>
    public RenderTexture? TargetTexture { get; set; }
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 300f;
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);
    public static Camera? Main => Runtime.Current?.Scene3D.MainCamera;
    /// <summary>Extra offset for camera shake, applied on top of the transform when drawing.</summary>
    public Vector3 ShakeOffset { get; set; }
    protected override void OnEnable() { Runtime.Scene3D.Cameras.Add(this); }
    protected override void OnDisable() { Runtime.Scene3D.Cameras.Remove(this); }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position + ShakeOffset;
            // Left-handed, like the transforms: the camera's right (+x when looking along +z) is the screen's right.
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>World point to window pixels (origin top left); z of the result is the distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        int w = Runtime.Input.ScreenWidth, h = Runtime.Input.ScreenHeight;
        var view = ViewMatrix;
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, (float)w / Math.Max(1, h), Near, Far);
        var v = Vector4.Transform(new Vector4(world, 1), view * proj);
        if (MathF.Abs(v.W) < 1e-6f) return new Vector3(0, 0, -1);
        float x = (v.X / v.W * 0.5f + 0.5f) * w;
        float y = (1 - (v.Y / v.W * 0.5f + 0.5f)) * h;
        return new Vector3(x, y, v.W);
    }

    /// <summary>A ray from the camera through a window pixel.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel)
    {
        int w = Runtime.Input.ScreenWidth, h = Runtime.Input.ScreenHeight;
        float ndcX = pixel.X / w * 2 - 1, ndcY = 1 - pixel.Y / h * 2;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        float aspect = (float)w / Math.Max(1, h);
        var dir = Transform.Forward + Transform.Right * (ndcX * tan * aspect) + Transform.Up * (ndcY * tan);
        return (Transform.Position, Vector3.Normalize(dir));
    }
}

/// <summary>Sun, ambient light, fog and sky of the scene.</summary>
public sealed class SceneLighting
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public Color Ambient { get; set; } = new(0.55f, 0.58f, 0.65f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.85f, 0.97f);
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 110f;
    public Color SkyTop { get; set; } = new(0.35f, 0.62f, 0.95f);
    public Color SkyBottom { get; set; } = new(0.78f, 0.9f, 1f);
}

/// <summary>What the host draws: renderers, labels and cameras of the scene, registered while enabled.</summary>
public sealed class Scene3D
{
    /// <summary>The enabled renderers, in the order they were switched on.</summary>
    public List<MeshRenderer> Renderers { get { Sweep(renderers, leavingRenderers); return renderers; } }
    /// <summary>The enabled labels, in the order they were switched on.</summary>
    public List<TextLabel> Labels { get { Sweep(labels, leavingLabels); return labels; } }
    readonly List<MeshRenderer> renderers = new(512);
    readonly List<TextLabel> labels = new(64);
    public readonly List<Camera> Cameras = new(2);
    public SceneLighting Lighting { get; set; } = new();
    /// <summary>The first camera that draws into the window (cameras drawing into a texture are not it).</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++) if (Cameras[i].TargetTexture == null) return Cameras[i];
            return null;
        }
    }

    // Switched-off renderers and labels leave their lists when the list is next read, all in one sweep: a search
    // of the list for each would make switching off a level of many elements cost their square.
    readonly HashSet<MeshRenderer> leavingRenderers = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<TextLabel> leavingLabels = new(ReferenceEqualityComparer.Instance);

    internal void Add(MeshRenderer r) { if (!leavingRenderers.Remove(r)) renderers.Add(r); }
    internal void Remove(MeshRenderer r) => leavingRenderers.Add(r);
    internal void Add(TextLabel l) { if (!leavingLabels.Remove(l)) labels.Add(l); }
    internal void Remove(TextLabel l) => leavingLabels.Add(l);

    static void Sweep<T>(List<T> list, HashSet<T> leaving)
    {
        if (leaving.Count == 0) return;
        list.RemoveAll(leaving.Contains);
        leaving.Clear();
    }
}
