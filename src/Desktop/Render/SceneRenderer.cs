using System.Numerics;
using Raylib_cs;
using EColor = Quorvel.Engine.Rendering.Color;
using EMesh = Quorvel.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Quorvel.Desktop.Render;

/// <summary>
/// Draws a runtime's 3D scene: sky, instanced meshes lit by the sun with fog, transparent
/// meshes back to front, then the 3D labels as crisp 2D text at their projected points.
/// The screen shows the engine's axes as the game expects them: +x to the right of a camera
/// looking along +z with +y up (the view is a mirror of OpenGL's, so culling is flipped).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>A mesh uploaded to the GPU; kept in <see cref="EMesh.GpuHandle"/>.</summary>
    sealed class GpuMesh
    {
        public RMesh Mesh;
        public int Owner;
        public WeakReference<EMesh> Source = null!;
        public Vector3 Center;
        public float Radius;
    }

    readonly record struct BatchKey(int MeshId, int Kind, bool Unlit, EColor Emission, Vector2 Offset);

    sealed class Batch
    {
        public GpuMesh Gpu = null!;
        public BatchKey Key;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public int IdleFrames;
        public float NearestDepth;
        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    struct LateItem
    {
        public GpuMesh Gpu;
        public BatchKey Key;
        public Matrix4x4 Transform;
        public int Order;
        public float Depth;
    }

    struct LabelItem { public TextLabel Label; public Vector2 Screen, Half; public float PixelsPerUnit, Depth, Facing, Angle, Alpha; }

    static int nextOwner;
    readonly int owner = Interlocked.Increment(ref nextOwner);
    readonly FontManager? fonts;
    readonly List<GpuMesh> uploaded = new();
    readonly Dictionary<BatchKey, Batch> batches = new();
    readonly List<Batch> batchList = new();
    readonly List<Batch> drawOrder = new();
    readonly List<LateItem> late = new();
    readonly List<LabelItem> labels = new();
    Matrix4x4[] run = new Matrix4x4[16];
    /// <summary>A shader program with its material and uniform locations, and the surface last set on it.</summary>
    sealed class Program
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int SunDir, SunColor, Ambient, FogColor, FogRange, ClipRange, CamPos, Emission, Surface;
        public BatchKey Last;
        public bool HaveLast;
    }

    Program plain = null!, textured = null!;
    bool loaded, disposed;
    int frame;

    /// <summary>Draw calls and instances of the last frame (the report and benchmarks read them).</summary>
    public int LastDrawCalls { get; private set; }
    public int LastInstances { get; private set; }
    public int LastCulled { get; private set; }
    /// <summary>Milliseconds the last frame spent gathering renderers and handing draw calls to the GPU.</summary>
    public double LastGatherMs { get; private set; }
    public double LastSubmitMs { get; private set; }
    readonly System.Diagnostics.Stopwatch watch = new();
    /// <summary>The last frame's view and projection (OpenGL conventions) and window size, for labels and tests.</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    public SceneRenderer(FontManager? fonts = null) { this.fonts = fonts; }

    /// <summary>
    /// The width in pixels the 3D scene is drawn at (0: the window's own). A narrower scene is drawn into an
    /// off-screen target and stretched over the window; labels and the interface stay sharp at full size.
    /// </summary>
    public int SceneWidth;

    /// <summary>True when the interface covers the whole window this frame (the scene is sent but not filled, its labels not drawn).</summary>
    public bool Covered;
    RenderTexture2D target;
    bool hasTarget, depthBlitChecked, depthBlitWorks = true;

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        plain = LoadProgram(SceneShaders.PlainVertex, SceneShaders.PlainFragment);
        textured = LoadProgram(SceneShaders.TexturedVertex, SceneShaders.TexturedFragment);
    }

    static unsafe Program LoadProgram(string vs, string fs)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // raylib 5.5 feeds instance transforms through the model-matrix slot
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(shader, "vertexColor");
        shader.Locs[(int)ShaderLocationIndex.VertexNormal] = Raylib.GetShaderLocationAttrib(shader, "vertexNormal");
        var p = new Program
        {
            Shader = shader,
            SunDir = Raylib.GetShaderLocation(shader, "sunDir"),
            SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
            ClipRange = Raylib.GetShaderLocation(shader, "clipRange"),
            CamPos = Raylib.GetShaderLocation(shader, "camPos"),
            Emission = Raylib.GetShaderLocation(shader, "emission"),
            Surface = Raylib.GetShaderLocation(shader, "surface"),
            Material = Raylib.LoadMaterialDefault(),
        };
        p.Material.Shader = shader;
        return p;
    }

    // ---- meshes ----

    GpuMesh Upload(EMesh m)
    {
        if (m.GpuHandle is GpuMesh g && g.Owner == owner) return g;
        int vc = m.Vertices.Length;
        var rm = new RMesh(vc, m.Indices.Length / 3);
        // No texture coordinates: the scene's shaders pattern surfaces from the object's own axes, so a copy of the
        // coordinates in the driver would be memory nothing reads.
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocIndices();
        var v = rm.VerticesAs<Vector3>();
        var n = rm.NormalsAs<Vector3>();
        var c = rm.ColorsAs<Raylib_cs.Color>();
        var idx = rm.IndicesAs<ushort>();
        for (int i = 0; i < vc; i++)
        {
            v[i] = m.Vertices[i];
            n[i] = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
            c[i] = m.Colors != null && i < m.Colors.Length ? Rl.ToRl(m.Colors[i]) : Raylib_cs.Color.White;
        }
        m.Indices.AsSpan(0, idx.Length).CopyTo(idx);
        Raylib.UploadMesh(ref rm, false);
        FreeCpuCopy(ref rm);
        var center = (m.BoundsMin + m.BoundsMax) / 2;
        g = new GpuMesh { Mesh = rm, Owner = owner, Source = new WeakReference<EMesh>(m), Center = center, Radius = (m.BoundsMax - center).Length() };
        m.GpuHandle = g;
        uploaded.Add(g);
        return g;
    }

    /// <summary>
    /// Uploads shared meshes that nothing draws yet, for at most <paramref name="budgetMs"/> (the loading screen
    /// calls it so the first level does not upload its whole world in one frame).
    /// </summary>
    public void Preload(double budgetMs)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        foreach (var m in Quorvel.Engine.Rendering.MeshFactory.CachedMeshes)
        {
            if (m.GpuHandle is GpuMesh g && g.Owner == owner) continue;
            if (m.Vertices.Length == 0 || m.Vertices.Length > ushort.MaxValue) continue;
            Upload(m);
            if (sw.Elapsed.TotalMilliseconds > budgetMs) return;
        }
    }

    /// <summary>
    /// Drops raylib's own copy of an uploaded mesh: the game keeps its mesh and the driver the buffers, and
    /// nothing reads the third copy of the vertices (the scenery alone is megabytes of it).
    /// </summary>
    static unsafe void FreeCpuCopy(ref RMesh rm)
    {
        if (rm.VaoId == 0) return; // without vertex arrays raylib draws from this copy
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.Colors); rm.Colors = null;
        // the indices stay: raylib draws indexed only while it holds them
    }

    /// <summary>Frees the GPU copies of meshes the game no longer holds.</summary>
    void CollectDeadMeshes()
    {
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var g = uploaded[i];
            if (g.Source.TryGetTarget(out _)) continue;
            Raylib.UnloadMesh(g.Mesh);
            uploaded.RemoveAt(i);
        }
        for (int i = batchList.Count - 1; i >= 0; i--)
        {
            var b = batchList[i];
            if (b.IdleFrames < 120) continue;
            batches.Remove(b.Key);
            batchList.RemoveAt(i);
        }
    }

    // ---- the frame ----

    /// <summary>Draws the scene: call between BeginDrawing and EndDrawing. Without a camera only the sky is drawn.</summary>
    public void Draw(Runtime rt)
    {
        if (disposed) throw new ObjectDisposedException(nameof(SceneRenderer));
        var (w, h) = WindowSize(rt);
        var light = rt.Scene3D.Lighting;
        LastDrawCalls = LastInstances = LastCulled = 0;
        var cam = rt.Scene3D.MainCamera;
        // With a camera, the sky fills every pixel the scene leaves, so only depth needs clearing.
        bool viewFillsWindow = cam != null && cam.IsActiveAndEnabled && !Covered && !(SceneWidth > 0 && SceneWidth < w);
        if (!viewFillsWindow || !GlInfo.ClearDepth()) Raylib.ClearBackground(Rl.ToRl(light.SkyBottom));
        if (cam == null || !cam.IsActiveAndEnabled)
        {
            if (Covered) return;
            Raylib.DrawRectangleGradientV(0, 0, w, h, Rl.ToRl(light.SkyTop.WithAlpha(1)), Rl.ToRl(light.SkyBottom.WithAlpha(1)));
            return;
        }
        EnsureLoaded();
        frame++;
        if (Covered)
        {
            // Hidden under the interface: the view is still gathered and sent (meshes upload, the renderer prepares
            // its programs, so the frame that uncovers it is no heavier), but clipped to one pixel, so nothing is filled.
            ReleaseTarget();
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode(0, 0, 1, 1);
            DrawView(rt, cam, w, h, light, sky: true);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
            return;
        }
        int sw = SceneWidth > 0 && SceneWidth < w ? SceneWidth : w;
        int sh = sw == w ? h : Math.Max(1, (int)MathF.Round(h * sw / (float)w));
        bool offscreen = sw != w;
        if (offscreen)
        {
            EnsureTarget(sw, sh);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Rl.ToRl(light.SkyBottom));
        }
        else ReleaseTarget();
        DrawView(rt, cam, w, h, light, sky: true);
        var ct = cam.Transform;
        var eye = ct.Position + cam.ShakeOffset;
        var right = Vector3.Normalize(ct.Right);
        var up = Vector3.Normalize(ct.Up);
        var fwd = Vector3.Normalize(ct.Forward);
        if (frame % 300 == 0) CollectDeadMeshes();
        if (offscreen && !PresentTarget(rt, sw, sh, w, h)) { DrawLabels(rt, sw, sh, eye, fwd, right, up); Raylib.EndTextureMode(); Stretch(sw, sh, w, h); return; }
        DrawLabels(rt, w, h, eye, fwd, right, up);
    }

    readonly SceneLighting offscreenLight = new() { Fog = false };
    readonly List<RenderTexture2D> targets = new();

    /// <summary>
    /// Draws the view of every camera that has a target texture into that texture (its background colour,
    /// alpha included, behind what it sees; no sky, no fog, no labels). Call before <see cref="Draw"/>, inside
    /// or outside BeginDrawing.
    /// </summary>
    public void DrawOffscreen(Runtime rt)
    {
        if (disposed) throw new ObjectDisposedException(nameof(SceneRenderer));
        var cams = rt.Scene3D.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            var tex = cam.TargetTexture;
            if (tex == null || !cam.IsActiveAndEnabled || tex.Width <= 0 || tex.Height <= 0) continue;
            EnsureLoaded();
            var target = TargetOf(tex);
            var l = rt.Scene3D.Lighting;
            offscreenLight.SunDirection = l.SunDirection;
            offscreenLight.SunColor = l.SunColor;
            offscreenLight.Ambient = l.Ambient;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Rl.ToRl(cam.Background));
            DrawView(rt, cam, tex.Width, tex.Height, offscreenLight, sky: false);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>The upload of a target texture, made (or remade at a new size) on first use.</summary>
    RenderTexture2D TargetOf(RenderTexture tex)
    {
        if (tex.GpuHandle is RenderTexture2D have && have.Texture.Width == tex.Width && have.Texture.Height == tex.Height) return have;
        if (tex.GpuHandle is RenderTexture2D old) { Raylib.UnloadRenderTexture(old); targets.Remove(old); }
        var made = Raylib.LoadRenderTexture(tex.Width, tex.Height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        targets.Add(made);
        tex.GpuHandle = made;
        return made;
    }

    /// <summary>Gathers the renderers on the camera's layers and draws them from its eye into the current frame buffer of w × h pixels.</summary>
    void DrawView(Runtime rt, Camera cam, int w, int h, SceneLighting light, bool sky)
    {
        int mask = cam.CullingMask;
        // Camera frame: right, up, forward of the transform; the eye includes the shake.
        var ct = cam.Transform;
        var eye = ct.Position + cam.ShakeOffset;
        var right = Vector3.Normalize(ct.Right);
        var up = Vector3.Normalize(ct.Up);
        var fwd = Vector3.Normalize(ct.Forward);
        float near = MathF.Max(0.01f, cam.Near), far = MathF.Max(near + 0.1f, cam.Far);
        float fov = Math.Clamp(cam.FieldOfView, 1f, 170f) * MathUtil.Deg2Rad;
        float aspect = w / (float)h;
        View = SceneMath.ViewMatrix(eye, right, up, fwd);
        Projection = SceneMath.PerspectiveMatrix(fov, aspect, near, far);

        watch.Restart();
        // Gather: cull by a bounding sphere against the view frustum, then batch by mesh and surface.
        float ty = MathF.Tan(fov / 2), tx = ty * aspect;
        float sx = MathF.Sqrt(1 + tx * tx), sy = MathF.Sqrt(1 + ty * ty);
        float fogEnd = light.Fog ? light.FogEnd : float.MaxValue;
        foreach (var b in batchList) { b.Count = 0; b.IdleFrames++; }
        late.Clear();
        var renderers = rt.Scene3D.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.Indices.Length == 0 || mesh.Vertices.Length == 0 || !r.IsActiveAndEnabled) continue;
            if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var mat = r.Material;
            var col = mat?.Color ?? EColor.White;
            if (col.A <= 0.002f) continue;
            var gpu = Upload(mesh);
            var wm = r.Transform.WorldMatrix;
            var c = Vector3.Transform(gpu.Center, wm);
            float scale = MathF.Sqrt(MathF.Max(new Vector3(wm.M11, wm.M12, wm.M13).LengthSquared(),
                MathF.Max(new Vector3(wm.M21, wm.M22, wm.M23).LengthSquared(), new Vector3(wm.M31, wm.M32, wm.M33).LengthSquared())));
            float rad = gpu.Radius * scale;
            var d = c - eye;
            float z = Vector3.Dot(d, fwd), x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
            if (z < near - rad || z > far + rad || z > fogEnd + rad + 1
                || (MathF.Abs(x) - z * tx) > rad * sx || (MathF.Abs(y) - z * ty) > rad * sy)
            {
                LastCulled++;
                continue;
            }
            var key = new BatchKey(mesh.Id, mat == null ? 0 : SceneShaders.TextureKind(mat.Texture), mat?.Unlit ?? false,
                mat?.Emission ?? EColor.Black, mat?.TextureOffset ?? Vector2.Zero);
            var inst = SceneMath.InstanceMatrix(wm, col);
            if (col.A < 0.999f || r.SortingOrder != 0)
            {
                late.Add(new LateItem { Gpu = gpu, Key = key, Transform = inst, Order = r.SortingOrder, Depth = z });
                continue;
            }
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch { Gpu = gpu, Key = key };
                batches[key] = batch;
                batchList.Add(batch);
            }
            batch.Gpu = gpu;
            batch.IdleFrames = 0;
            if (batch.Count == 0 || z < batch.NearestDepth) batch.NearestDepth = z; // centres: a huge ground plane still goes last
            batch.Add(inst);
        }

        LastGatherMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        // Draw.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D(eye, eye + fwd, up, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.SetMatrixModelView(View);
        Rlgl.SetCullFace(0); // the mirrored view turns front faces clockwise on screen
        SetFrameUniforms(plain, light, eye, near, far);
        SetFrameUniforms(textured, light, eye, near, far);
        // Opaque work goes out without blending: a software renderer then never reads the colour buffer back.
        Rlgl.DisableColorBlend();
        // Near batches first, so the depth test spares the pixels of what lies behind them.
        drawOrder.Clear();
        foreach (var b in batchList) if (b.Count > 0) drawOrder.Add(b);
        drawOrder.Sort((a, b) => a.NearestDepth.CompareTo(b.NearestDepth));
        foreach (var b in drawOrder)
        {
            var prog = SetSurface(b.Key);
            Raylib.DrawMeshInstanced(b.Gpu.Mesh, prog.Material, b.Transforms, b.Count);
            LastDrawCalls++;
            LastInstances += b.Count;
        }
        if (sky) DrawSky(light);
        Rlgl.EnableColorBlend();
        if (late.Count > 0) DrawLate();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        LastSubmitMs = watch.Elapsed.TotalMilliseconds;
    }

    void EnsureTarget(int w, int h)
    {
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return;
        ReleaseTarget();
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    void ReleaseTarget()
    {
        if (!hasTarget) return;
        Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    /// <summary>
    /// Ends the off-screen scene and puts it on the window: the colours stretched, the depth copied so the
    /// labels drawn next are still hidden by what stands in front of them. False when this machine cannot
    /// copy depth between the two (the caller then draws the labels into the scene instead).
    /// </summary>
    bool PresentTarget(Runtime rt, int sw, int sh, int w, int h)
    {
        if (!depthBlitWorks) return false;
        Raylib.EndTextureMode();
        Stretch(sw, sh, w, h);
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
        const int DepthBufferBit = 0x100;
        if (!depthBlitChecked) GlInfo.TakeErrors(); // start the check clean
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        GlInfo.Blit(sw, sh, w, h, DepthBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        if (!depthBlitChecked)
        {
            depthBlitChecked = true;
            if (GlInfo.TakeErrors() != 0)
            {
                depthBlitWorks = false;
                rt.Log.Info("scene: depth cannot be copied to the window here; labels are drawn with the scene");
                Raylib.BeginTextureMode(target); // the caller finishes the labels in the target
                return false;
            }
        }
        return true;
    }

    void Stretch(int sw, int sh, int w, int h)
    {
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The sky gradient as a screen-filling quad on the far plane, after the opaque meshes: the depth
    /// test leaves only the pixels nothing covers, so the sky costs next to nothing under a full lane.
    /// </summary>
    void DrawSky(SceneLighting light)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        const float z = 0.99995f;
        var top = Rl.ToRl(light.SkyTop.WithAlpha(1));
        var bottom = Rl.ToRl(light.SkyBottom.WithAlpha(1));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(-1, 1, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(-1, -1, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(1, -1, z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(1, 1, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.SetMatrixModelView(View);
    }

    void DrawLate()
    {
        // Sorting order first, then far to near so blending stacks correctly; neighbours in that
        // order with the same mesh and surface (a crowd's blob shadows) still go out as one call.
        late.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        int i = 0;
        while (i < late.Count)
        {
            var first = late[i];
            int n = 0;
            while (i < late.Count && late[i].Gpu == first.Gpu && late[i].Key == first.Key && late[i].Order == first.Order)
            {
                if (n == run.Length) Array.Resize(ref run, n * 2);
                run[n++] = late[i++].Transform;
            }
            var prog = SetSurface(first.Key);
            Raylib.DrawMeshInstanced(first.Gpu.Mesh, prog.Material, run, n);
            LastDrawCalls++;
            LastInstances += n;
        }
        Rlgl.EnableDepthMask();
    }

    static void SetFrameUniforms(Program p, SceneLighting l, Vector3 eye, float near, float far)
    {
        var sd = l.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(l.SunDirection) : -Vector3.UnitY;
        var sh = p.Shader;
        Raylib.SetShaderValue(sh, p.SunDir, sd, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.SunColor, Rl.Rgb(l.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Ambient, Rl.Rgb(l.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.FogColor, Rl.Rgb(l.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.FogRange, new Vector4(l.FogStart, l.FogEnd, l.Fog ? 1 : 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, p.ClipRange, new Vector2(near, far), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sh, p.CamPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Picks the program for a surface and sets its surface uniforms (when they changed).</summary>
    Program SetSurface(in BatchKey k)
    {
        var p = k.Kind == 0 ? plain : textured;
        if (p.HaveLast && p.Last.Kind == k.Kind && p.Last.Unlit == k.Unlit && p.Last.Emission == k.Emission && p.Last.Offset == k.Offset)
            return p;
        Raylib.SetShaderValue(p.Shader, p.Emission, Rl.Rgb(k.Emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Surface, new Vector4(k.Kind, k.Unlit ? 1 : 0, k.Offset.X, k.Offset.Y), ShaderUniformDataType.Vec4);
        p.Last = k; p.HaveLast = true;
        return p;
    }

    // ---- labels ----

    /// <summary>View depth an in-plane label counts as for the depth test, nearer than its spot so the face it lies on never hides it.</summary>
    const float LabelDepthBias = 0.4f;
    /// <summary>How much of its opacity an in-plane label gives up where a floating counter in front covers it.</summary>
    const float CoveredDim = 0.7f;

    void DrawLabels(Runtime rt, int w, int h, Vector3 eye, Vector3 fwd, Vector3 right, Vector3 up)
    {
        var list = rt.Scene3D.Labels;
        if (list.Count == 0) return;
        labels.Clear();
        var f = TextDraw.Fonts(fonts);
        float ppuAtUnit = h / (2 * (1f / Projection.M22)); // pixels per world unit at distance 1
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (!l.IsActiveAndEnabled || string.IsNullOrEmpty(l.Text) || l.Color.A <= 0.002f) continue;
            if (l.SceneObject.Layer == Camera.OffscreenLayer) continue; // a preview's labels are not the window's
            var p = l.Transform.Position;
            var d = p - eye;
            float z = Vector3.Dot(d, fwd);
            if (z < 0.05f) continue;
            float alpha = SceneMath.LabelFade(z);
            if (alpha <= 0.01f) continue;
            var s = Project(p, w, h);
            var scale = l.Transform.LossyScale;
            float ppu = ppuAtUnit / z * MathF.Abs((scale.X + scale.Y) / 2);
            float px = l.Size * ppu;
            if (!(px >= 2f) || !float.IsFinite(px) || !(s.X > -w && s.X < 2 * w && s.Y > -h && s.Y < 2 * h)) continue; // NaN fails these too
            float facing = 1, angle = 0;
            if (!l.Billboard)
            {
                // In the object's plane: squeeze by how squarely it faces us, turn with its roll on screen.
                var nf = l.Transform.Forward;
                facing = MathF.Max(0.15f, MathF.Abs(Vector3.Dot(Vector3.Normalize(nf), Vector3.Normalize(d))));
                var sr = Project(p + l.Transform.Right, w, h) - s;
                if (sr.LengthSquared() > 1e-6f) angle = MathF.Atan2(sr.Y, sr.X) * MathUtil.Rad2Deg;
                if (angle > 90) angle -= 180; else if (angle < -90) angle += 180;
            }
            var lines = TextDraw.Lines(l.Text);
            var half = new Vector2(TextDraw.BlockWidth(f, lines, px) * facing, TextDraw.BlockHeight(lines, px)) / 2;
            labels.Add(new LabelItem { Label = l, Screen = s, Half = half, PixelsPerUnit = ppu, Depth = z, Facing = facing, Angle = angle, Alpha = alpha });
        }
        labels.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        // A number on a door behind the runner gives way where the runner's floating count covers it,
        // so the two never read as one number.
        for (int i = 0; i < labels.Count; i++)
        {
            var a = labels[i];
            if (a.Label.Billboard) continue;
            float covered = 0;
            for (int j = i + 1; j < labels.Count; j++)
            {
                var b = labels[j];
                if (!b.Label.Billboard) continue;
                // a counter just touching the number reads as one with it too: its box counts a little larger
                var grown = b.Half + new Vector2(b.Half.Y * 0.4f);
                covered = MathF.Max(covered, SceneMath.CoveredShare(a.Screen, a.Half, b.Screen, grown));
            }
            if (covered > 0) { a.Alpha *= 1 - CoveredDim * MathF.Min(1, covered * 5); labels[i] = a; }
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var it in labels)
        {
            var l = it.Label;
            float size = l.Size * it.PixelsPerUnit;
            float outline = MathF.Max(1f, l.OutlineWidth * it.PixelsPerUnit);
            var color = l.Color.WithAlpha(l.Color.A * it.Alpha);
            // Floating counters stay in front of everything; a label in an object's plane (a door's number)
            // is hidden by what stands in front of it, tested at its own depth against the scene's.
            float depth = l.Billboard ? -1f : SceneMath.DepthBufferValue(Projection, MathF.Max(0.06f, it.Depth - LabelDepthBias));
            TextDraw.Label(l, f, l.Text, it.Screen, size, it.Facing, it.Angle, color, l.Outline, outline, depth);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>The window size the game sees (the host keeps it equal to raylib's screen), or raylib's when unset.</summary>
    internal static (int w, int h) WindowSize(Runtime rt)
    {
        int w = rt.Input.ScreenWidth, h = rt.Input.ScreenHeight;
        if (w <= 0 || h <= 0) { w = Raylib.GetScreenWidth(); h = Raylib.GetScreenHeight(); }
        return (Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>A world point in window pixels (y down) with the last frame's matrices.</summary>
    public Vector2 Project(Vector3 p, int w, int h) => SceneMath.Project(View, Projection, p, w, h);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ReleaseTarget();
        if (!loaded) return;
        foreach (var g in uploaded)
        {
            Raylib.UnloadMesh(g.Mesh);
            if (g.Source.TryGetTarget(out var m) && ReferenceEquals(m.GpuHandle, g)) m.GpuHandle = null;
        }
        uploaded.Clear();
        foreach (var t in targets) Raylib.UnloadRenderTexture(t);
        targets.Clear();
        Raylib.UnloadMaterial(plain.Material); // unloads the shader with it
        Raylib.UnloadMaterial(textured.Material);
    }
}
