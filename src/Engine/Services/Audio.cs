using System.Numerics;

namespace Quorvel.Engine.Services;

/// <summary>Sound output. The window host plays synthesised clips; headless runs record what was asked.</summary>
public interface IAudioPlayer
{
    bool HasClip(string name);
    /// <summary>Plays a one-shot; <paramref name="pan"/> from -1 (left) to 1 (right).</summary>
    void PlayOneShot(string name, float volume, float pan = 0f);
    void StopOneShots();
    void PlayMusic(string name);
    void SetMusicVolume(float volume);
    float MusicVolume { get; }
    string? MusicClip { get; }
}

public sealed class RecordingAudio : IAudioPlayer
{
    public readonly List<(string name, float volume)> Played = new();
    public HashSet<string>? KnownClips { get; set; }
    public bool HasClip(string name) => KnownClips == null || KnownClips.Contains(name);
    public void PlayOneShot(string name, float volume, float pan = 0f)
    {
        if (Played.Count > 10000) Played.RemoveRange(0, 5000);
        Played.Add((name, volume));
    }
    public int Stops { get; private set; }
    public void StopOneShots() => Stops++;
    public void PlayMusic(string name) => MusicClip = name;
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public float MusicVolume { get; private set; }
    public string? MusicClip { get; private set; }
}

public enum HapticPattern { Vibrate, Failure, Warning, LightImpact }

public interface IHaptics
{
    void Play(HapticPattern pattern);
}

public sealed class NullHaptics : IHaptics
{
    public readonly List<HapticPattern> Played = new();
    public void Play(HapticPattern pattern) => Played.Add(pattern);
}

/// <summary>
/// The platform's opener of web addresses (a store page, a review page). The desktop window opens them
/// in the system's browser; headless runs and tests keep the stand-in, which only remembers them.
/// </summary>
public interface IUrlOpener
{
    void Open(string url);
}

public sealed class NullUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public void Open(string url) => Opened.Add(url);
}
