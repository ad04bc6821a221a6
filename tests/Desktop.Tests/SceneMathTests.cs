using System.Numerics;
using Quorvel.Desktop;
using Quorvel.Engine;

namespace Quorvel.Tests;

public class SceneMathTests
{
    [Theory]
    [InlineData(35f, 0f, 60f)]
    [InlineData(10f, -120f, 45f)]
    public void Renderer_projection_puts_points_where_the_engine_camera_says(float pitch, float yaw, float fov)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Input.ScreenWidth = 540; rt.Input.ScreenHeight = 960;
        var cam = new SceneObject("Main Camera").AddComponent<Quorvel.Engine.Camera>();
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
            Assert.True(Vector2.Distance(new Vector2(engine.X, engine.Y), drawn) < 0.05f, $"{p}: engine {engine}, drawn {drawn}");
        }
    }

    [Fact]
    public void Instance_matrix_moves_points_like_the_world_matrix_and_carries_the_colour()
    {
        var world = Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(4, -1, 9);
        var colour = new Quorvel.Engine.Color(0.9f, 0.2f, 0.4f, 0.6f);
        var m = SceneMath.InstanceMatrix(world, colour);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-0.5f, 0.25f, 0.75f) })
        {
            var (moved, c) = SceneMath.ApplyInstance(m, p);
            Assert.True(Vector3.Distance(Vector3.Transform(p, world), moved) < 1e-4f);
            Assert.Equal(colour, c);
        }
    }
}
