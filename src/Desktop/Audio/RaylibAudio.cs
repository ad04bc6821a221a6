using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop.Audio;

/// <summary>
/// The window's sound output on raylib: synthesised clips, a few voices per clip so one-shots
/// overlap, and the music loop as a stream. Without an audio device it stays silent and only
/// records what was asked, like <see cref="RecordingAudio"/>.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioPlayer, IFrameUpdated, IDisposable
{
    /// <summary>Voices per clip unless a clip is listed in <see cref="busyClips"/>.</summary>
    public const int DefaultVoices = 4;
    const int BusyVoices = 8;
    // Clips that fire in quick bursts (pickups, crowd hits).
    static readonly HashSet<string> busyClips = new(StringComparer.Ordinal)
    {
        "Gold", "Coin", "EatElementSphere", "Pop", "Tick", "hit1", "hit2", "hit3", "hit4", "hit5", "Hurt", "broken",
    };

    readonly EngineLog log;
    readonly bool ownsDevice;
    readonly Dictionary<string, Voices> clips = new(StringComparer.Ordinal);
    Music music;
    bool musicLoaded;
    byte* musicFile; // the WAV image the music stream reads from; must outlive the stream
    bool disposed;

    /// <summary>True when a device opened and clips were loaded; false means the player is silent.</summary>
    public bool DeviceReady { get; }
    public int SampleRate { get; }
    /// <summary>Milliseconds spent synthesising the clips (0 when silent).</summary>
    public double SynthesisMs { get; }

    /// <summary>
    /// Level of the music clip relative to the effects: the game asks for a quiet music volume
    /// (0.1), and the loop is mastered to sit under the effects at that level.
    /// </summary>
    public float MusicGain { get; set; } = 2.5f;

    /// <summary>Every one-shot asked for (also when silent), newest last.</summary>
    public readonly List<(string name, float volume)> Played = new();
    public int Stops { get; private set; }
    public float MusicVolume { get; private set; }
    public string? MusicClip { get; private set; }
    /// <summary>True while the music stream is playing (always false when silent).</summary>
    public bool MusicPlaying => !disposed && musicLoaded && Raylib.IsMusicStreamPlaying(music);
    /// <summary>Seconds into the music loop.</summary>
    public float MusicTimePlayed => !disposed && musicLoaded ? Raylib.GetMusicTimePlayed(music) : 0f;
    /// <summary>Effect voices playing right now.</summary>
    public int VoicesPlaying => disposed ? 0 : clips.Values.Sum(v => v.Sounds.Count(s => Raylib.IsSoundPlaying(s)));

    public RaylibAudio(EngineLog log, int sampleRate = SoundSynth.DefaultSampleRate)
    {
        this.log = log;
        SampleRate = sampleRate;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            ownsDevice = Raylib.IsAudioDeviceReady();
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warn("audio: no playback device, running silently");
            return;
        }

        var sw = Stopwatch.StartNew();
        var pcm = SoundSynth.BuildAll(sampleRate);
        SynthesisMs = sw.Elapsed.TotalMilliseconds;
        int failed = 0;
        foreach (var (name, samples) in pcm)
        {
            if (name == SoundSynth.MusicName) continue;
            var v = LoadVoices(samples, sampleRate, busyClips.Contains(name) ? BusyVoices : DefaultVoices);
            if (v != null) clips[name] = v; else failed++;
        }
        LoadMusic(pcm[SoundSynth.MusicName], sampleRate);
        DeviceReady = true;
        log.Info($"audio: {clips.Count} clips and music synthesised in {SynthesisMs:F0} ms" +
            (failed > 0 ? $", {failed} failed to load" : "") + (musicLoaded ? "" : ", music failed to load"));
    }

    sealed class Voices
    {
        public readonly Sound[] Sounds; // [0] owns the data; the rest are aliases
        public int Next;
        public Voices(Sound[] sounds) { Sounds = sounds; }
    }

    static Voices? LoadVoices(short[] samples, int rate, int count)
    {
        Sound main;
        fixed (short* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)rate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            main = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        if (!Raylib.IsSoundValid(main)) return null;
        var sounds = new Sound[count];
        sounds[0] = main;
        for (int i = 1; i < count; i++) sounds[i] = Raylib.LoadSoundAlias(main);
        return new Voices(sounds);
    }

    void LoadMusic(short[] samples, int rate)
    {
        // The decoder streams straight from this memory for as long as the music lives, so it is
        // unmanaged: a managed array could move or be collected under it.
        var wav = SoundSynth.ToWav(samples, rate);
        musicFile = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(musicFile, wav.Length));
        sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        music = Raylib.LoadMusicStreamFromMemory(ext, musicFile, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(musicFile);
            musicFile = null;
            return;
        }
        music.Looping = true;
        musicLoaded = true;
    }

    public bool HasClip(string name) => SoundSynth.IsKnown(name);

    public void PlayOneShot(string name, float volume, float pan = 0f)
    {
        if (Played.Count > 10000) Played.RemoveRange(0, 5000);
        Played.Add((name, volume));
        if (disposed || !clips.TryGetValue(name, out var v)) return;
        // A free voice if there is one, otherwise the one started longest ago.
        int n = v.Sounds.Length, pick = v.Next;
        for (int i = 0; i < n; i++)
        {
            int k = (v.Next + i) % n;
            if (!Raylib.IsSoundPlaying(v.Sounds[k])) { pick = k; break; }
        }
        v.Next = (pick + 1) % n;
        var s = v.Sounds[pick];
        if (Raylib.IsSoundPlaying(s)) Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, Unit(volume, 0f, 1f));
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(s, 0.5f - 0.5f * Unit(pan, -1f, 1f));
        Raylib.PlaySound(s);
    }

    public void StopOneShots()
    {
        Stops++;
        if (disposed) return;
        foreach (var v in clips.Values)
            foreach (var s in v.Sounds)
                if (Raylib.IsSoundPlaying(s)) Raylib.StopSound(s);
    }

    /// <summary>Starts the named music loop from its beginning (there is one loop, <see cref="SoundSynth.MusicName"/>).</summary>
    public void PlayMusic(string name)
    {
        MusicClip = name;
        if (disposed || !musicLoaded) return;
        if (name != SoundSynth.MusicName)
        {
            log.Warn($"audio: no music clip named '{name}'");
            Raylib.StopMusicStream(music);
            return;
        }
        Raylib.StopMusicStream(music);
        ApplyMusicVolume();
        Raylib.PlayMusicStream(music);
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = Unit(volume, 0f, 1f);
        if (!disposed && musicLoaded) ApplyMusicVolume();
    }

    /// <summary>Clamps; a NaN (which would poison the mixer) counts as 0.</summary>
    static float Unit(float v, float lo, float hi) => float.IsNaN(v) ? Math.Clamp(0f, lo, hi) : Math.Clamp(v, lo, hi);

    void ApplyMusicVolume() => Raylib.SetMusicVolume(music, Math.Clamp(MusicVolume * MusicGain, 0f, 1f));

    /// <summary>Keeps the music stream fed; the host calls this once a frame.</summary>
    public void Update()
    {
        if (!disposed && musicLoaded) Raylib.UpdateMusicStream(music);
    }

    public void Close() => Dispose();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (musicLoaded)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            musicLoaded = false;
        }
        if (musicFile != null) { NativeMemory.Free(musicFile); musicFile = null; }
        foreach (var v in clips.Values)
        {
            for (int i = v.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Sounds[i]);
            Raylib.UnloadSound(v.Sounds[0]);
        }
        clips.Clear();
        if (ownsDevice) Raylib.CloseAudioDevice();
    }
}
