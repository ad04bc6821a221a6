/*
 * Holds the renderer's SceneMath helpers to independent answers: the engine camera's own screen
 * points, the plain world matrix, a clip-space calculation and overlaps worked out by hand. Apart
 * from the camera test, which needs a Runtime to host its camera, the tests call static functions
 * on plain numbers.
 */
using System.Numerics;

namespace Quorvel.Tests;

public class SceneMathTests
{
    [Theory]
    [InlineData(35f, 0f, 60f)]
    [InlineData(10f, -120f, 45f)]
    public void Renderer_projection_puts_points_where_the_engine_camera_says(float pitch, float yaw, float fov)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        // The screen size has to match the 540 by 960 used for the projection and Project below,
        // or the two sides would differ in aspect and scale.
        rt.Input.ScreenWidth = 540; rt.Input.ScreenHeight = 960;
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.Position = new Vector3(2, 9, -8);
        cam.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        var t = cam.Transform;
        var view = SceneMath.ViewMatrix(t.Position, t.Right, t.Up, t.Forward);
        var proj = SceneMath.PerspectiveMatrix(fov * MathUtil.Deg2Rad, 540f / 960f, cam.Near, cam.Far);
        foreach (var p in new[] { t.Position + t.Forward * 12 + t.Right * 3, t.Position + t.Forward * 40 - t.Up * 5, t.Position + t.Forward * 3 })
        {
            var engine = cam.WorldToScreenPoint(p);
            var drawn = SceneMath.Project(view, proj, p, 540, 960);
            // The distance is in pixels, so the two may differ by no more than a twentieth of one.
            Assert.True(Vector2.Distance(new Vector2(engine.X, engine.Y), drawn) < 0.05f, $"{p}: engine {engine}, drawn {drawn}");
        }
    }

    [Fact]
    public void Instance_matrix_moves_points_like_the_world_matrix_and_carries_the_colour()
    {
        // System.Numerics applies the factors from left to right: scale, then rotation, then
        // translation. The uneven scale and the three angles make a swapped row or column show up.
        var world = Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(4, -1, 9);
        var colour = new Color(0.9f, 0.2f, 0.4f, 0.6f);
        var m = SceneMath.InstanceMatrix(world, colour);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-0.5f, 0.25f, 0.75f) })
        {
            var (moved, c) = SceneMath.ApplyInstance(m, p);
            Assert.True(Vector3.Distance(Vector3.Transform(p, world), moved) < 1e-4f);
            Assert.Equal(colour, c);
        }
    }
    [Theory]
    [InlineData(2f, 0f)]     // right at the camera (a passing arch's caption)
    [InlineData(5.5f, -1f)]  // coming in
    [InlineData(12f, 1f)]    // the runner's count and the next doors
    [InlineData(30f, 1f)]
    [InlineData(34f, -1f)]   // going out under the top band
    [InlineData(38f, 0f)]
    [InlineData(80f, 0f)]    // far doors
    [InlineData(float.NaN, 0f)]
    public void Labels_show_in_the_middle_distance_and_fade_near_the_camera_and_far_away(float depth, float expected)
    {
        float fade = SceneMath.LabelFade(depth);
        // An expected value of -1 marks a depth inside a fade, where only a partly visible result
        // is required and the exact curve stays free.
        if (expected >= 0) Assert.Equal(expected, fade, 3);
        else Assert.InRange(fade, 0.05f, 0.95f);
    }

    [Fact]
    public void Depth_buffer_values_grow_with_depth_and_match_the_projection()
    {
        var proj = SceneMath.PerspectiveMatrix(60f * MathUtil.Deg2Rad, 540f / 960f, 0.3f, 300f);
        // The near plane maps to 0 and the far plane to 1.
        Assert.Equal(0f, SceneMath.DepthBufferValue(proj, 0.3f), 4);
        Assert.Equal(1f, SceneMath.DepthBufferValue(proj, 300f), 4);
        float prev = 0;
        foreach (var z in new[] { 1f, 5f, 12f, 12.25f, 40f })
        {
            float d = SceneMath.DepthBufferValue(proj, z);
            Assert.True(d > prev, $"{z}: {d} after {prev}");
            prev = d;
            // what the GPU computes for a view-space point at that depth
            var clip = Vector4.Transform(new Vector4(0, 0, -z, 1), Matrix4x4.Transpose(proj));
            Assert.Equal(clip.Z / clip.W * 0.5f + 0.5f, d, 4);
        }
    }

    /// <summary>
    /// Both boxes measure 20 by 10. Shifted by 5 and 2.5 they share 15 × 7.5 = 112.5 of 200, which
    /// is 0.5625; boxes that only touch share 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]     // the same box
    [InlineData(10f, 0f, 0.5f)]  // half across
    [InlineData(20f, 0f, 0f)]    // edge to edge
    [InlineData(30f, 30f, 0f)]   // apart
    [InlineData(5f, 2.5f, 0.5625f)]
    public void Covered_share_of_a_label_box(float dx, float dy, float share)
    {
        var half = new Vector2(10, 5);
        Assert.Equal(share, SceneMath.CoveredShare(new Vector2(100, 100), half, new Vector2(100 + dx, 100 + dy), half), 3);
    }
}
