/*
 * Each LateUpdate turns progress through "Play" into one factor that drives both spring and top;
 * Setup must run first to capture the top's rest height.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Track;

/// <summary>Squashes and springs a jump pad while its controller plays "Play".</summary>
public sealed class SpringPadPose : Behaviour
{
    public Animator? Animator;
    public Transform? Spring, Top;
    float topY;

    public void Setup(Animator animator, Transform spring, Transform top)
    {
        Animator = animator;
        Spring = spring;
        Top = top;
        topY = top.LocalPosition.Y;
    }

    protected override void LateUpdate()
    {
        if (Animator == null || Spring == null || Top == null) return;
        float k = 0;
        if (Animator.CurrentStateName == "Play")
        {
            // Halfway into the squash, t = 0.1 gives k = -0.5, so the spring's height scale is
            // 0.7; outside "Play" k stays 0, the rest pose.
            float t = MathUtil.Clamp01(Animator.NormalizedTime);
            // a quick squash, then an overshoot that settles
            k = t < 0.2f ? -t / 0.2f : MathF.Sin((t - 0.2f) / 0.8f * MathF.PI) * 1.4f * (1 - t);
        }
        Spring.LocalScale = new Vector3(1, 1 + 0.6f * k, 1);
        var p = Top.LocalPosition;
        // Offsets from the stored topY, not the current height, so frames don't accumulate.
        Top.LocalPosition = new Vector3(p.X, topY + 0.35f * k, p.Z);
    }
}
