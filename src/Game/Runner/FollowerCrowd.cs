using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// The runner's followers moving together, once per physics step: each live follower takes the runner's step,
/// its pull and its drag; running followers keep clear of each other and of the runner (as bodies would);
/// merging ones pass through each other and join the runner when they touch it. Nothing can leave the lane,
/// run away or turn into NaN, and a merging follower joins within <see cref="Follower.MergeTimeout"/>.
/// Followers are kept in the order they were first spawned, so every run of the same input moves them alike.
/// </summary>
public sealed class FollowerCrowd
{
    /// <summary>The runner's solid body radius at scale 1.</summary>
    public const float RunnerRadius = 0.42f;
    const float Contact = 2f * Follower.Radius;

    readonly List<Follower> order = new();
    Vector3[] next = new Vector3[64];
    bool[] running = new bool[64];

    /// <summary>Every follower object the runner has spawned, in spawn order (pooled ones included).</summary>
    public IReadOnlyList<Follower> All => order;

    public void Add(Follower f) => order.Add(f);

    public void Step(Player runner, float dt)
    {
        int n = order.Count;
        if (n == 0 || dt <= 0) return;
        if (next.Length < n) { Array.Resize(ref next, n * 2); Array.Resize(ref running, n * 2); }
        var rp = runner.Transform.Position;
        float scale = runner.Transform.LocalScale.X;
        float touch = RunnerRadius * (float.IsFinite(scale) && scale > 0 ? scale : 1f) + Follower.Radius;
        var rc = new Vector2(rp.X, rp.Z);

        for (int i = 0; i < n; i++)
        {
            var f = order[i];
            running[i] = false;
            if (f.IsDestroyed || !f.SceneObject.ActiveSelf) continue;
            f.Move();
            var pos = f.Transform.Position;
            var v = f.Velocity + f.PendingForce / Follower.Mass * dt;
            f.PendingForce = Vector3.Zero;
            v /= 1f + Follower.Drag * dt;
            v.Y = 0; // followers float at the height the runner's steps give them
            float speed = v.Length();
            if (!float.IsFinite(speed)) v = Vector3.Zero;
            else if (speed > Follower.MaxSpeed) v *= Follower.MaxSpeed / speed;
            var to = pos + v * dt;
            if (f.MergeStatus)
            {
                f.SinceMergeSignal += dt;
                if (f.SinceMergeSignal >= Follower.MergeTimeout
                    || SegmentDistance(new Vector2(pos.X, pos.Z), new Vector2(to.X, to.Z), rc) <= touch)
                {
                    f.TouchRunner();
                    continue;
                }
            }
            else running[i] = true;
            f.Velocity = v;
            next[i] = to;
        }

        // Running followers bump into each other and into the runner.
        for (int i = 0; i < n; i++)
        {
            if (!running[i]) continue;
            for (int j = i + 1; j < n; j++)
            {
                if (!running[j]) continue;
                float dx = next[j].X - next[i].X, dz = next[j].Z - next[i].Z;
                float d2 = dx * dx + dz * dz;
                if (d2 >= Contact * Contact) continue;
                float d = MathF.Sqrt(d2);
                if (d < 1e-4f) { dx = (j - i) % 2 == 0 ? 1f : -1f; dz = 0; d = 1f; d2 = 0; }
                float push = (Contact - MathF.Sqrt(d2)) * 0.5f / d;
                next[i].X -= dx * push; next[i].Z -= dz * push;
                next[j].X += dx * push; next[j].Z += dz * push;
            }
            float rx = next[i].X - rp.X, rz = next[i].Z - rp.Z;
            float r2 = rx * rx + rz * rz;
            if (r2 < touch * touch)
            {
                float r = MathF.Sqrt(r2);
                if (r < 1e-4f) { rx = 0; rz = -1f; r = 1f; }
                next[i].X = rp.X + rx / r * touch;
                next[i].Z = rp.Z + rz / r * touch;
            }
        }

        for (int i = 0; i < n; i++)
        {
            var f = order[i];
            if (f.IsDestroyed || !f.SceneObject.ActiveSelf || f.Merged) continue;
            var p = next[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                f.Merged = true; // a follower that lost its place joins the runner rather than run off
                runner.ClearFollower(f);
                continue;
            }
            if (p.X > Follower.EdgePositionX || p.X < -Follower.EdgePositionX)
            {
                p.X = MathUtil.Clamp(p.X, -Follower.EdgePositionX, Follower.EdgePositionX);
                f.Velocity = f.Velocity with { X = 0 };
            }
            f.Transform.Position = p;
        }
    }

    /// <summary>The distance from <paramref name="c"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(c - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(a + ab * t, c);
    }
}
