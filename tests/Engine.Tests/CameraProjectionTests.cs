using System.Numerics;

namespace Quorvel.Tests;

public class CameraProjectionTests
{
    [Theory]
    [InlineData(0f, 0f)]     // looking along +z
    [InlineData(35f, 0f)]    // the follow camera, tilted down
    [InlineData(20f, 90f)]   // turned to look along +x
    public void World_to_screen_and_screen_to_ray_agree(float pitch, float yaw)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 8, -6);
        cam.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10;
        // The camera's right is the screen's right, its up is the screen's top (pixels grow downwards).
        var centre = cam.WorldToScreenPoint(ahead);
        Assert.True(cam.WorldToScreenPoint(ahead + cam.Transform.Right).X > centre.X + 1);
        Assert.True(cam.WorldToScreenPoint(ahead + cam.Transform.Up).Y < centre.Y - 1);
        Assert.Equal(10f, centre.Z, 3);
        var t = cam.Transform;
        foreach (var p in new[] { ahead + t.Right * 3 + t.Up, t.Position + t.Forward * 20 - t.Right * 6, t.Position + t.Forward * 4 + t.Up * 1.5f })
        {
            var s = cam.WorldToScreenPoint(p);
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var along = p - origin;
            // the point lies on the ray through its own pixel
            Assert.True(Vector3.Cross(Vector3.Normalize(along), dir).Length() < 1e-3f, $"{p} -> {s}");
        }
    }
}
