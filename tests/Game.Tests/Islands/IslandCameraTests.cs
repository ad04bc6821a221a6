using System.Numerics;

namespace Quorvel.Tests.Islands;

public sealed class IslandCameraTests
{
    /// <summary>A pan camera root in a 540 × 960 window; the finger is down and its first move (ignored by design) made.</summary>
    static (GameFixture f, IslandCameraMove pan) Pan()
    {
        var f = new GameFixture();
        var pan = new SceneObject("IslandCameraRoot").AddComponent<IslandCameraMove>();
        f.Rt.Input.FeedPointer(true, 270, 480);
        f.Rt.RunFrames(1);
        f.Rt.Input.FeedPointerMove(271, 480);
        f.Rt.RunFrames(1);
        Assert.False(pan.FirstTouch);
        Assert.Equal(Vector3.Zero, pan.Transform.Position);
        return (f, pan);
    }

    [Theory]
    [InlineData(2f, 0f, 0f)]                // within the dead zone: nothing
    [InlineData(54f, -0.4f, 0f)]            // a tenth of the width to the right: the root goes left, the view follows the finger
    [InlineData(400f, -2f, 0f)]             // more than half the width at once to the right: capped at a pan of MoveWidth
    [InlineData(-400f, 400f / 540f * 12f * 20f / 60f, 0f)] // to the left: not capped
    [InlineData(0f, 0f, 0f)]
    public void A_drag_pans_the_root_against_the_finger(float dx, float x, float z)
    {
        var (f, pan) = Pan();
        using (f)
        {
            f.Rt.Input.FeedPointerMove(271 + dx, 480);
            f.Rt.RunFrames(1);
            Assert.Equal(x, pan.Transform.Position.X, 3);
            Assert.Equal(z, pan.Transform.Position.Z, 3);
        }
    }

    [Fact]
    public void The_root_never_leaves_its_rectangle_and_stands_still_while_switched_off()
    {
        var (f, pan) = Pan();
        using (f)
        {
            float px = 271, py = 480;
            pan.Transform.Position = new Vector3(0, 0, -2.8f);
            for (int i = 0; i < 41; i++)
            {
                px += i % 2 == 0 ? 200 : -20; py -= 10;
                f.Rt.Input.FeedPointerMove(px, py);
                f.Rt.RunFrames(1);
                Assert.InRange(pan.Transform.Position.X, -3f, 3f);
                Assert.InRange(pan.Transform.Position.Z, -3f, 3f);
            }
            Assert.Equal(-3f, pan.Transform.Position.X, 3);
            Assert.Equal(-3f, pan.Transform.Position.Z, 3); // dragging up pulls the near side into view
            pan.IsAvtive = false;
            f.Rt.Input.FeedPointerMove(px - 300, py + 300);
            f.Rt.RunFrames(1);
            Assert.Equal(new Vector3(-3f, 0, -3f), pan.Transform.Position);
        }
    }

    [Theory]
    [InlineData(11f, 3, 10f)]   // spreading from 11 reaches 10 and stops
    [InlineData(20f, -5, 25f)]  // the wheel towards the user zooms out, one step a notch
    [InlineData(99f, -4, 100f)] // never beyond 100
    public void Each_pinch_frame_or_wheel_notch_zooms_one_step_within_the_limits(float from, int notches, float to)
    {
        using var f = new GameFixture();
        var target = new SceneObject("target");
        var cam = new SceneObject("cam").AddComponent<GestureControl>();
        cam.target = target.Transform;
        cam.distance = from;
        f.Rt.Input.FeedWheel(notches);
        f.Rt.RunFrames(1);
        Assert.Equal(to, cam.distance);
        Assert.Equal(to, Vector3.Distance(cam.Transform.Position, target.Transform.Position), 3);
        Assert.True(GestureControl.IsEnlarge(Vector2.Zero, new Vector2(10, 0), Vector2.Zero, new Vector2(11, 0)));
        Assert.Equal(80f, GestureControl.ClampAngle(100f, -20f, 80f));
        Assert.Equal(-10f, GestureControl.ClampAngle(-370f, -20f, 80f));
    }
}
