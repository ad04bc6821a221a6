/*
 * Drives the follow camera and the viewport shake with events and counted frames, then compares
 * their values with hand-worked ones. Setup builds the camera and gives it a target through an
 * event, as the camera exposes the result in FollowOffset, currValue, Goal and its field of view.
 * The expected numbers rest on 60 frames a second, so 30 frames are half a second.
 */
using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>The follow camera's growth blend and lane middle, and the viewport shake.</summary>
public sealed class CameraTests
{
    /// <summary>
    /// The camera root has to exist before the follow event is sent, or nothing would receive the
    /// target. Taking the fixture as a parameter makes callers create it first.
    /// </summary>
    static (GameCamera cam, SceneObject target) Setup(GameFixture f)
    {
        var root = PlayerTemplates.BuildCameraRoot();
        var cam = root.GetComponent<GameCamera>()!;
        var target = new SceneObject("Target");
        EventManager.Instance.Notify("Game.MakeCameraFollowObj", new EventMessage(target));
        return (cam, target);
    }

    [Fact]
    public void AGrowthBlendsOverHalfASecondAndASecondChangeStartsFromTheBlendReached()
    {
        using var f = new GameFixture();
        var (cam, _) = Setup(f);
        Assert.Equal(new Vector3(0, 10f, -9.5f), cam.FollowOffset);
        EventManager.Instance.Notify("Game.PlayerSizeChange", new EventMessage(2f)); // blend 0.375
        // 15 frames are 0.25 s, half of the blend: 0.375 / 2 = 0.1875.
        f.Rt.RunFrames(15);
        Assert.Equal(0.1875f, cam.currValue, 3);
        EventManager.Instance.Notify("Game.PlayerSizeChange", new EventMessage(0.8f)); // back to 0
        // The new blend starts at the value reached, not at the old goal of 0.375, so the camera
        // does not jump.
        Assert.Equal(0.1875f, cam.startV, 3);
        f.Rt.RunFrames(30);
        Assert.Equal(0f, cam.currValue, 3);
    }

    [Fact]
    public void WithLookMiddleTheGoalHalvesTheSidewaysPosition()
    {
        using var f = new GameFixture();
        var (cam, target) = Setup(f);
        cam.FollowOffset = new Vector3(1, 10, -9.5f);
        cam.V3Lerp = new Vector3(2, 6, -6);
        cam.currValue = 0.25f;
        target.Transform.Position = new Vector3(4, 0, 10);
        // (4 + 1 + 0.5) / 2 = 2.75 with LookMiddle; without it the goal keeps the full 5.5.
        Assert.Equal((4f + 1f + 2f * 0.25f) / 2f, cam.Goal().X, 4);
        cam.LookMiddle = false;
        Assert.Equal(4f + 1f + 0.5f, cam.Goal().X, 4);
        // The root closes a third of the gap each step (stiffness 20 at 60 steps a second).
        var before = cam.Transform.Position;
        f.Rt.RunFrames(1);
        var goal = cam.Goal();
        Assert.Equal(before.Z + (goal.Z - before.Z) / 3f, cam.Transform.Position.Z, 3);
    }

    [Fact]
    public void TheFieldOfViewEasesToItsTargetAtEightDegreesASecond()
    {
        using var f = new GameFixture();
        var (cam, _) = Setup(f);
        EventManager.Instance.Notify("Game.SetFieldOfViewOffset", new EventMessage(2f));
        // 6 frames are 0.1 s, and at 8 degrees a second that adds 0.8. The next 60 frames would
        // allow 8 more, but the value must stop exactly at 62.
        f.Rt.RunFrames(6);
        Assert.Equal(60.8f, cam.CameraRef!.FieldOfView, 3);
        f.Rt.RunFrames(60);
        Assert.Equal(62f, cam.CameraRef.FieldOfView);
    }

    [Fact]
    public void AShakeJittersInItsFirstFrameAtMostFortyFiveTimesASecondAndEndsStill()
    {
        using var f = new GameFixture();
        var (cam, _) = Setup(f);
        var shake = ShakeCamera.instance!;
        shake.EnableShake(0.5f);
        int jitters = 0;
        // NaN differs from every number, so the first frame counts as a change whatever the
        // viewport holds.
        float lx = float.NaN, ly = float.NaN;
        // 40 frames are about 0.67 s, which outlasts the 0.5 s shake and leaves time to see it
        // come to rest.
        for (int i = 0; i < 40; i++)
        {
            f.Rt.RunFrames(1);
            if (shake.ViewportX != lx || shake.ViewportY != ly) { jitters++; lx = shake.ViewportX; ly = shake.ViewportY; }
            if (i == 0) Assert.NotEqual(0f, shake.ViewportX);
            Assert.InRange(shake.ViewportX, -0.005f, 0.01f);
        }
        Assert.InRange(jitters, 2, 24); // 0.5 s at most 45 a second, plus the return to still
        Assert.False(shake.isShakeCamera);
        Assert.Equal(0f, shake.ViewportX);
        Assert.Equal(Vector3.Zero, shake.selfCamera!.ShakeOffset);
    }
}
