namespace Quorvel.Desktop.Host;

/// <summary>
/// Counts the frames whose work took longer than two frames at 60 fps (after the very first frame, which
/// builds the game) and remembers the worst of them with its frame number and scene.
/// </summary>
public sealed class HitchLog
{
    public const double HitchMs = 33.0;

    public int Count { get; private set; }
    public long WorstFrame { get; private set; } = -1;
    public double WorstMs { get; private set; }
    public string WorstScene { get; private set; } = "";

    public void Record(double ms, long frame, string scene)
    {
        if (frame <= 1) return;
        if (ms > HitchMs) Count++;
        if (ms > WorstMs || WorstFrame < 0)
        {
            WorstMs = ms;
            WorstFrame = frame;
            WorstScene = scene;
        }
    }
}
