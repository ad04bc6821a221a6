namespace Quorvel.Game.Flow.Autoplay;

/// <summary>
/// Plays the lane: while the runner is under control it holds a finger on the glass, looks at the lane ahead
/// (<see cref="LaneReader"/>), picks the line that ends with the most strength (<see cref="LanePlanner"/>) and
/// drags the finger towards it at a person's pace.
/// </summary>
public sealed class LaneDriver : AutoplayDriver
{
    /// <summary>Sideways speed the finger steers at, at most, in world units per second.</summary>
    public float SteerSpeed = 11f;
    /// <summary>Seconds between two looks at the lane.</summary>
    public float PlanInterval = 0.1f;
    /// <summary>Where the finger rests, as a fraction of the window's height.</summary>
    public float FingerHeight = 0.82f;

    public readonly LaneReader Reader = new();
    public readonly LanePlanner Planner = new();

    float lastPlan = -10f;

    /// <summary>The x the autoplayer steers for (world units).</summary>
    public float TargetX { get; private set; }

    public override bool Wants(Player? p) => p != null && !p.IsDestroyed && p.AcceptInput && p.CurrentGameStatus == GameStatus.Playing;

    public override void LetGo() => Finger.Release();

    public override void Drive(Player? runner, float dt)
    {
        var p = runner!;
        float time = Owner.SceneTime;
        float w = Finger.ScreenWidth, h = Finger.ScreenHeight;
        if (!Finger.Holding)
        {
            Finger.Press(w * 0.5f, h * FingerHeight);
            TargetX = p.Transform.Position.X;
            return;
        }
        if (!Autoplayer.Steer) return;

        if (time - lastPlan >= PlanInterval)
        {
            lastPlan = time;
            float speed = LanePlanner.ForwardSpeed(p);
            Reader.Read(Runtime, p, speed);
            TargetX = Planner.Plan(Reader, p, speed);
        }
        // Between looks, the line is followed row by row as the runner gets through them.
        else if (Planner.Line.Count > 0) TargetX = Planner.AimAt(p.Transform.Position.Z);

        // Pixels per world unit of the runner's steering: a drag across the whole window moves it 12 units.
        float pxPerUnit = w / 12f;
        float dx = TargetX - p.Transform.Position.X;
        float maxStep = SteerSpeed * dt * pxPerUnit;
        float want = Math.Clamp(dx * pxPerUnit, -maxStep, maxStep);
        if (MathF.Abs(dx) < 0.05f) want = 0;
        // While a fight holds the runner in place, the finger waits.
        if (p.InFight) want = 0;
        float nx = Finger.X + want;
        // A finger at the edge of the glass lifts and lands again in the middle.
        if (nx < w * 0.08f || nx > w * 0.92f)
        {
            Finger.Release();
            Finger.Press(w * 0.5f, Finger.Y);
            return;
        }
        Finger.MoveTo(Math.Clamp(nx, 1f, w - 1f));
    }
}
