namespace Quorvel.Desktop.Host;

/// <summary>
/// What a crowd costs, in fixed memory: the body engine's time per frame (mean and worst), the most followers
/// seen at once, and the update time each live follower adds (the slope of a straight line fitted through every
/// frame's update time against its live followers).
/// </summary>
public sealed class CrowdCost
{
    long frames;
    double sumPhysics, maxPhysics;
    double n, sx, sy, sxy, sxx;
    public int PeakFollowers { get; private set; }

    public void Record(double updateMs, double physicsMs, int followers)
    {
        frames++;
        sumPhysics += physicsMs;
        if (physicsMs > maxPhysics) maxPhysics = physicsMs;
        if (followers > PeakFollowers) PeakFollowers = followers;
        if (followers >= 100) { crowdFrames++; crowdUpdate += updateMs; }
        if (updateMs > HitchLog.HitchMs) return; // a scene load says nothing about the crowd
        n++; sx += followers; sy += updateMs; sxy += followers * updateMs; sxx += (double)followers * followers;
    }

    long crowdFrames;
    double crowdUpdate;

    /// <summary>The mean update of the frames with a hundred followers or more live; null when there were none.</summary>
    public double? UpdateMsAtHundred => crowdFrames == 0 ? null : crowdUpdate / crowdFrames;

    public double MeanPhysicsMs => frames == 0 ? 0 : sumPhysics / frames;
    public double MaxPhysicsMs => maxPhysics;

    /// <summary>Milliseconds of update per live follower; 0 when the followers never varied.</summary>
    public double UpdateMsPerFollower
    {
        get
        {
            double d = n * sxx - sx * sx;
            return n < 2 || d <= 1e-9 ? 0 : (n * sxy - sx * sy) / d;
        }
    }
}
