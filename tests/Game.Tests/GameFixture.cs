
namespace Quorvel.Tests;

/// <summary>A fresh runtime with every process-wide object of the game reset, for one test.</summary>
public sealed class GameFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly MemorySettings Settings = new();

    public GameFixture(int seed = 1)
    {
        Rt = new Runtime(new RuntimeOptions { Seed = seed, Settings = Settings });
    }

    public RecordingAudio Audio => (RecordingAudio)Rt.Audio;

    /// <summary>Counts sends of an event from now on.</summary>
    public Func<int> Count(string eventName)
    {
        int n = 0;
        EventManager.Instance.Register(eventName, _ => n++);
        return () => n;
    }

    public void Dispose() => Rt.Dispose();
}
