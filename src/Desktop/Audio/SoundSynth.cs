/*
 * Synthesises named sounds as 16-bit mono samples and can wrap them as WAV images. A static table
 * pairs a name, length and peak with a recipe; Build makes a fresh Clip, runs the recipe on it and
 * lets Finish scale the mix to the peak. BuildAll does this in parallel for the whole table and
 * the music, which works because jobs share just read-only tables and own their buffer and noise
 * generator. Recipes mix layers into one buffer in the order written, so order matters for filters
 * and random numbers. Music is played in groups of bars, added into a loop, filtered, then
 * finished.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Quorvel.Desktop.Audio;

/// <summary>
/// Every sound of the game, made at start-up from oscillators, noise, envelopes and filters:
/// 16-bit mono PCM, deterministic (each clip has its own seeded noise), no files on disk.
/// </summary>
public static class SoundSynth
{
    /// <summary>The music loop's clip name.</summary>
    public const string MusicName = "bgm";
    public const int DefaultSampleRate = 44100;
    /// <summary>Loudest sample of any clip, as a fraction of full scale.</summary>
    public const float MaxPeak = 0.9f;

    // name, length in seconds, peak (fraction of full scale), recipe
    static readonly (string name, double seconds, float peak, Action<Clip> make)[] effects = BuildTable();

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below effects, which it reads.
    /// ToDictionary throws on a repeated name, so a duplicate recipe breaks the whole class on
    /// first use rather than hiding one sound.
    /// </summary>
    static readonly Dictionary<string, int> index =
        effects.Select((e, i) => (e.name, i)).ToDictionary(p => p.name, p => p.i, StringComparer.Ordinal);

    /// <summary>Names of the sound effects (the music loop is <see cref="MusicName"/>).</summary>
    public static IReadOnlyList<string> Names { get; } = effects.Select(e => e.name).ToArray();

    /// <summary>True for every effect name and for the music loop.</summary>
    public static bool IsKnown(string name) => name == MusicName || index.ContainsKey(name);

    /// <summary>One effect as 16-bit mono PCM at <paramref name="sampleRate"/>.</summary>
    public static short[] Build(string name, int sampleRate)
    {
        CheckRate(sampleRate);
        if (name == MusicName) return BuildMusic(sampleRate);
        // Lookup is ordinal and case-sensitive: "Gold" is found, "gold" throws.
        if (!index.TryGetValue(name, out int i)) throw new ArgumentException($"no synthesised sound named '{name}'", nameof(name));
        var (n, seconds, peak, make) = effects[i];
        // The length in the table fixes the buffer: 0.09 s at 44100 Hz gives 3969 samples. Layers
        // that run longer are cut off there, so lengthening a recipe's notes may need a longer
        // entry in the table too.
        var clip = new Clip(sampleRate, (int)Math.Round(seconds * sampleRate), Seed(n));
        make(clip);
        return clip.Finish(peak, fadeEdges: true);
    }

    /// <summary>Every effect and the music loop (under <see cref="MusicName"/>), built in parallel.</summary>
    public static IReadOnlyDictionary<string, short[]> BuildAll(int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        var all = new string[effects.Length + 1];
        all[0] = MusicName; // the longest job first
        for (int i = 0; i < effects.Length; i++) all[i + 1] = effects[i].name;
        // Jobs write to their own slot of this array, so they need no lock. The dictionary is
        // filled after the parallel loop has ended, because Dictionary does not allow concurrent
        // writes.
        var built = new short[all.Length][];
        Parallel.For(0, all.Length, i => built[i] = Build(all[i], sampleRate));
        var result = new Dictionary<string, short[]>(StringComparer.Ordinal);
        for (int i = 0; i < all.Length; i++) result[all[i]] = built[i];
        return result;
    }

    /// <summary>
    /// Both limits are accepted. Passing this check also guarantees a positive rate for the
    /// divisions by the rate further down.
    /// </summary>
    static void CheckRate(int sampleRate)
    {
        if (sampleRate < 8000 || sampleRate > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 8000..192000 Hz");
    }

    /// <summary>Stable per-name seed (string hash codes differ between runs).</summary>
    static uint Seed(string name)
    {
        // FNV-1a hashing, taken over UTF-16 characters instead of bytes; the multiplication is
        // meant to wrap at 32 bits. Renaming a sound changes its seed and therefore its noise.
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        // Zero is replaced because the xorshift generator in Clip would stay at zero for good if
        // it started there.
        return h == 0 ? 1u : h;
    }

    // ---------------------------------------------------------------- WAV

    /// <summary>A RIFF/WAVE file image of 16-bit mono PCM.</summary>
    public static byte[] ToWav(short[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        // The header takes 44 bytes and a sample two, so 100 samples make 244 bytes. The stream
        // over this array cannot grow, so the writes below must add up to exactly this size.
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        // The RIFF size counts what follows its own field, hence the total less 8 bytes: 36 of
        // header plus the data. BinaryWriter writes little-endian, as the format requires.
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        // The format chunk is 16 bytes long: format 1 (PCM), one channel, then the sample rate,
        // bytes per second (rate × 2), bytes per sample frame (2) and bits per sample (16).
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        return bytes;
    }

    /// <summary>Writes a clip as a .wav file, to listen to or measure a sound.</summary>
    public static void WriteWav(string path, short[] samples, int sampleRate)
    {
        // Making the path absolute first gives a bare file name a directory as well. Missing
        // directories are created, and an existing file is overwritten.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, ToWav(samples, sampleRate));
    }

    // ---------------------------------------------------------------- notes

    static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>"C5" → 72, "F#4" → 66, "Bb3" → 58.</summary>
    static int Midi(string note)
    {
        // Semitones above C, indexed by letter from A. A and B hold the highest values because
        // octave numbers change at C, not at A.
        int[] semis = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        int s = semis[char.ToUpperInvariant(note[0]) - 'A'];
        int i = 1;
        // An accidental shifts by one semitone and may cross the octave: "Cb4" becomes 0 - 1 + 60
        // = 59, the same key as "B3".
        if (note[i] == '#') { s++; i++; } else if (note[i] == 'b') { s--; i++; }
        int octave = int.Parse(note.AsSpan(i));
        // Octave -1 starts at key 0, hence the added one: "Bb3" is 11 - 1 = 10, plus 12 × 4, which
        // gives 58.
        return 12 * (octave + 1) + s;
    }

    /// <summary>
    /// A4 is key 69 and gives 440 Hz; twelve keys more double the frequency.
    /// </summary>
    static double Hz(string note) => Hz(Midi(note));

    // ---------------------------------------------------------------- effects

    static (string, double, float, Action<Clip>)[] BuildTable()
    {
        // Times and lengths in the recipes are in seconds from the start of the clip. Amplitudes
        // count just relative to the other layers of the same clip, since Finish rescales the sum
        // to the entry's peak. The recipes run when a sound is built, not while this table is
        // being made.
        var list = new List<(string, double, float, Action<Clip>)>
        {
            ("ButtonClick", 0.09, 0.6f, c =>
            {
                c.Tone(0, 0.05, 1400, 700, Osc.Square, 0.5, Env.Perc(0.045, 0.001), duty: 0.3);
                c.Tone(0, 0.03, 3000, 2500, Osc.Sine, 0.3, Env.Perc(0.02, 0.0005));
                c.Noise(0, 0.012, 0.25, Env.Perc(0.01, 0.0005), Pass.High, 3000, 3000);
            }),
            ("Gold", 0.38, 0.75f, c =>
            {
                // A decay of 0 holds this note at full level until its 10 ms release. It ends at
                // 0.07 s, 5 ms after the next note starts, so the two overlap without a gap.
                c.Tone(0, 0.07, Hz("B5"), Hz("B5"), Osc.Square, 0.35, new Env(0.002, 0, 1, 0.01));
                c.Tone(0.065, 0.31, Hz("E6"), Hz("E6"), Osc.Square, 0.35, Env.Perc(0.28));
                c.Bell(0.065, 0.3, Hz("E7"), 0.12, 2, 1.5, 0.25);
            }),
            ("Coin", 0.5, 0.75f, c =>
            {
                c.Bell(0, 0.45, Hz("A6"), 0.5, 3.5, 1.6, 0.4);
                c.Tone(0, 0.3, Hz("A5"), Hz("A5"), Osc.Triangle, 0.3, Env.Perc(0.25));
                c.Bell(0.07, 0.42, Hz("E7"), 0.4, 3.5, 1.4, 0.38);
            }),
            ("EatElementSphere", 0.24, 0.8f, c =>
            {
                c.Tone(0, 0.14, 260, 900, Osc.Sine, 0.6, new Env(0.003, 0.12, 0.2, 0.02));
                c.Tone(0, 0.14, 260, 900, Osc.Triangle, 0.25, new Env(0.003, 0.12, 0.2, 0.02));
                c.Tone(0.09, 0.14, 700, 1500, Osc.Sine, 0.4, Env.Perc(0.12));
            }),
            ("EnemyBlock", 0.3, 0.85f, c =>
            {
                c.Tone(0, 0.24, 190, 55, Osc.Sine, 0.8, Env.Perc(0.2, 0.001));
                c.Noise(0, 0.12, 0.5, Env.Perc(0.1, 0.001), Pass.Low, 2500, 400);
                c.Tone(0, 0.06, 420, 200, Osc.Square, 0.15, Env.Perc(0.05));
            }),
            ("Invincible", 0.95, 0.75f, c =>
            {
                string[] up = { "C5", "E5", "G5", "C6", "E6", "G6", "C7" };
                for (int i = 0; i < up.Length; i++)
                    c.Tone(i * 0.055, 0.13, Hz(up[i]), Hz(up[i]), Osc.Square, 0.28, Env.Perc(0.12), duty: 0.25);
                c.Tone(0, 0.4, 300, 1200, Osc.Saw, 0.1, new Env(0.01, 0.35, 0, 0.05));
                // Enters at 0.33 s together with the last note of the run above (6 × 0.055) and
                // holds that same pitch with vibrato.
                c.Tone(0.33, 0.6, Hz("C7"), Hz("C7"), Osc.Triangle, 0.22, new Env(0.01, 0.55, 0, 0.1), vibHz: 7, vibSemis: 0.5);
            }),
            ("LevelComplete", 1.7, 0.8f, c =>
            {
                (double t, string n, double d)[] tune =
                    { (0, "G4", 0.12), (0.12, "C5", 0.12), (0.24, "E5", 0.12), (0.36, "G5", 0.24), (0.6, "E5", 0.12), (0.72, "G5", 0.9) };
                foreach (var (t, n, d) in tune)
                {
                    // The length picks the envelope: the last note, 0.9 s long, gets a slow decay
                    // and a long release as well as vibrato, while the short ones get a quick,
                    // plain shape.
                    var env = d > 0.5 ? new Env(0.005, 0.6, 0.5, 0.25) : new Env(0.004, 0.1, 0.6, 0.03);
                    c.Tone(t, d, Hz(n), Hz(n), Osc.Square, 0.22, env, duty: 0.25, vibHz: d > 0.5 ? 5.5 : 0, vibSemis: 0.2);
                    // Half the frequency puts this layer an octave below the tune.
                    c.Tone(t, d, Hz(n) / 2, Hz(n) / 2, Osc.Triangle, 0.25, env);
                }
                foreach (var n in new[] { "C5", "E5", "G5" })
                    c.Tone(0.72, 0.95, Hz(n), Hz(n), Osc.Triangle, 0.14, new Env(0.03, 0.7, 0.4, 0.25));
                for (int i = 0; i < 5; i++) c.Bell(0.8 + i * 0.09, 0.4, Hz(new[] { "C7", "E7", "G7", "E7", "C8" }[i]), 0.08, 2, 1.2, 0.3);
            }),
            ("dabaoxiang", 1.0, 0.85f, c =>
            {
                c.Noise(0, 0.08, 0.8, Env.Perc(0.07, 0.0005), Pass.Band, 2500, 1200, 1.0);
                c.Tone(0, 0.26, 140, 50, Osc.Sine, 0.8, Env.Perc(0.22, 0.001));
                c.Tone(0, 0.08, 420, 300, Osc.Triangle, 0.3, Env.Perc(0.07));
                string[] sparkle = { "C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7" };
                // The jitter of up to 20 ms comes from the generator that the noise burst above
                // has already advanced once per sample. It repeats from run to run at one sample
                // rate, but changes with the rate or if noise is added before it. The latest
                // possible end is 0.12 + 0.49 + 0.02 + 0.35 = 0.98 s, inside the clip.
                for (int i = 0; i < sparkle.Length; i++)
                    c.Bell(0.12 + i * 0.07 + c.Rand01() * 0.02, 0.35, Hz(sparkle[i]), 0.22, 2, 1.2, 0.3);
            }),
            ("tiaoban", 0.55, 0.85f, c =>
            {
                // The base pitch climbs from 200 to 330 Hz in the first 0.25 s and then holds. On
                // top lies a 13 Hz wobble of 30 %, which has faded to about 9 % by that time.
                Func<double, double> boing = t => (200 + 520 * Math.Min(t, 0.25)) * (1 + 0.3 * Math.Sin(2 * Math.PI * 13 * t) * Math.Exp(-t * 5));
                c.ToneFn(0, 0.52, boing, Osc.Sine, 0.7, new Env(0.002, 0.5, 0, 0.06));
                c.ToneFn(0, 0.52, t => boing(t) * 2, Osc.Triangle, 0.18, new Env(0.002, 0.3, 0, 0.06));
                c.Noise(0, 0.02, 0.3, Env.Perc(0.015, 0.0005), Pass.Band, 1500, 1500);
            }),
            ("WindDoor", 0.6, 0.75f, c =>
            {
                // The band's centre rises in a straight line with time, from 400 Hz to about 1900
                // Hz at the end, which is why this uses NoiseFn and not the exponential sweep of
                // Noise.
                c.NoiseFn(0, 0.58, 0.7, new Env(0.12, 0.2, 0.6, 0.25), Pass.Band, t => 400 + 2600 * t, 1.4);
                c.Tone(0, 0.5, 300, 700, Osc.Sine, 0.2, new Env(0.1, 0.2, 0.5, 0.2));
            }),
            ("LightDoor", 0.6, 0.85f, c =>
            {
                c.Noise(0, 0.08, 0.9, Env.Perc(0.07, 0.0005), Pass.High, 2500, 2500);
                c.Tone(0, 0.12, 1800, 300, Osc.Square, 0.25, Env.Perc(0.1, 0.001), duty: 0.3);
                c.Noise(0.04, 0.5, 0.5, Env.Perc(0.45, 0.002), Pass.Low, 600, 120);
            }),
            ("FireDoor", 0.6, 0.8f, c =>
            {
                c.Noise(0, 0.5, 0.6, new Env(0.03, 0.2, 0.4, 0.25), Pass.Low, 300, 2200);
                c.Tone(0, 0.35, 90, 160, Osc.Sine, 0.5, Env.Perc(0.3));
                Clinks(c, 8, 0.05, 0.5, 900, 2500, 0.12);
            }),
            ("IceDoor", 0.7, 0.75f, c =>
            {
                string[] notes = { "E7", "B6", "G7", "D7" };
                for (int i = 0; i < notes.Length; i++) c.Bell(i * 0.07, 0.45, Hz(notes[i]), 0.3, 3.5, 1.3, 0.35);
                c.Noise(0, 0.2, 0.2, Env.Perc(0.18, 0.002), Pass.High, 6000, 6000);
            }),
            ("broken", 0.7, 0.8f, c =>
            {
                c.Noise(0, 0.35, 0.55, Env.Perc(0.3, 0.001), Pass.High, 1800, 1800);
                c.Noise(0, 0.1, 0.5, Env.Perc(0.09, 0.001), Pass.Band, 900, 500);
                c.Tone(0, 0.15, 120, 60, Osc.Sine, 0.5, Env.Perc(0.14));
                Clinks(c, 10, 0.0, 0.35, 2000, 5000, 0.16);
            }),
            ("ElementKo", 0.45, 0.85f, c =>
            {
                c.Tone(0, 0.3, 900, 90, Osc.Square, 0.35, Env.Perc(0.28, 0.001));
                c.Noise(0, 0.2, 0.45, Env.Perc(0.18, 0.001), Pass.Low, 5000, 300);
                c.Tone(0, 0.2, 200, 50, Osc.Sine, 0.6, Env.Perc(0.2));
            }),
            ("Props_add", 0.75, 0.8f, c =>
            {
                string[] up = { "C6", "E6", "G6", "C7" };
                for (int i = 0; i < up.Length; i++) c.Bell(i * 0.06, 0.5, Hz(up[i]), 0.35, 2, 1.5, 0.45);
                c.Tone(0, 0.25, 600, 1800, Osc.Sine, 0.15, Env.Perc(0.25));
                c.Tone(0.18, 0.5, Hz("C6"), Hz("C6"), Osc.Triangle, 0.15, new Env(0.01, 0.45, 0, 0.1), vibHz: 6, vibSemis: 0.15);
            }),
            ("Props_reduce", 0.55, 0.6f, c =>
            {
                var env = new Env(0.005, 0, 1, 0.1);
                c.Tone(0, 0.52, 420, 110, Osc.Saw, 0.4, env, vibHz: 18, vibSemis: 0.6);
                // Slightly detuned from the layer above, so the two beat against each other: 8 Hz
                // apart at the start, 2 Hz at the end.
                c.Tone(0, 0.52, 428, 112, Osc.Square, 0.25, env, vibHz: 18, vibSemis: 0.6);
                // Must come after both tones, since the filter works on what is already in the
                // buffer.
                c.LowPass(2500);
            }),
            ("Props_speed_End", 0.55, 0.75f, c =>
            {
                var env = new Env(0.05, 0, 1, 0.45);
                c.Noise(0, 0.52, 0.7, env, Pass.Band, 2500, 300, 1.2);
                c.Tone(0, 0.5, 900, 250, Osc.Sine, 0.22, env);
            }),
            ("BossFightReady", 1.4, 0.85f, c =>
            {
                var drone = new Env(0.3, 0, 1, 0.3);
                c.Tone(0, 1.35, 55, 55, Osc.Saw, 0.35, drone);
                c.Tone(0, 1.35, 82.4, 84, Osc.Saw, 0.25, drone);
                c.Tone(0, 1.35, 110, 220, Osc.Square, 0.15, new Env(0.8, 0, 1, 0.2));
                // Filters the drones mixed so far, opening over the full 1.4 s of the clip. The
                // thumps below are added afterwards and so keep their full attack.
                c.LowPassSweep(300, 3000);
                foreach (var t in new[] { 0.0, 0.18, 0.7, 0.88 })
                    c.Tone(t, 0.15, 90, 45, Osc.Sine, 0.7, Env.Perc(0.13, 0.001));
            }),
            ("BossFightStart", 1.4, 0.9f, c =>
            {
                c.Tone(0, 0.6, 110, 35, Osc.Sine, 0.9, Env.Perc(0.55, 0.001));
                c.Noise(0, 1.2, 0.4, new Env(0.001, 1.1, 0, 0.1), Pass.High, 2500, 4000);
                c.Bell(0, 1.35, 98, 0.35, 1.41, 3, 1.2);
                foreach (var n in new[] { "A2", "E3", "A3", "C4" })
                    c.Tone(0.02, 0.45, Hz(n), Hz(n), Osc.Saw, 0.13, new Env(0.01, 0.3, 0.4, 0.1));
            }),
            ("Boss_dead", 1.8, 0.9f, c =>
            {
                c.Noise(0, 1.7, 0.7, new Env(0.002, 1.5, 0, 0.2), Pass.Low, 5000, 150);
                c.Tone(0, 1.0, 140, 30, Osc.Sine, 0.8, new Env(0.002, 0.9, 0, 0.1));
                c.Tone(0.05, 1.2, 700, 70, Osc.Square, 0.18, new Env(0.01, 1.0, 0, 0.1));
                foreach (var t in new[] { 0.35, 0.7 })
                {
                    c.Tone(t, 0.4, 100, 35, Osc.Sine, 0.5, Env.Perc(0.35, 0.001));
                    c.Noise(t, 0.3, 0.3, Env.Perc(0.25, 0.001), Pass.Low, 2500, 200);
                }
            }),
            ("EliteBoss_Broken", 1.1, 0.85f, c =>
            {
                c.Noise(0, 0.7, 0.6, Env.Perc(0.6, 0.001), Pass.High, 1500, 2500);
                c.Tone(0, 0.3, 110, 40, Osc.Sine, 0.7, Env.Perc(0.28, 0.001));
                Clinks(c, 16, 0.0, 0.6, 1500, 6000, 0.14);
                c.Tone(0.05, 0.8, 3000, 600, Osc.Triangle, 0.08, new Env(0.01, 0.7, 0, 0.1));
            }),
            ("EliteBoss_dead", 1.5, 0.85f, c =>
            {
                string[] down = { "A4", "F4", "D4" };
                for (int i = 0; i < down.Length; i++)
                    c.Tone(i * 0.15, 0.26, Hz(down[i]), Hz(down[i]), Osc.Square, 0.25, Env.Perc(0.25));
                c.Tone(0.45, 0.95, 120, 30, Osc.Sine, 0.8, Env.Perc(0.85, 0.001));
                c.Noise(0.45, 0.95, 0.5, Env.Perc(0.8, 0.001), Pass.Low, 3000, 150);
            }),
            ("StartFight", 1.0, 0.8f, c =>
            {
                c.Bell(0, 0.5, 1250, 0.5, 3.5, 2.5, 0.45);
                c.Bell(0.2, 0.78, 1250, 0.5, 3.5, 2.5, 0.7);
                c.Tone(0, 0.2, 150, 50, Osc.Sine, 0.5, Env.Perc(0.18, 0.001));
            }),
            ("Fight_Battle", 1.2, 0.85f, c =>
            {
                double t = 0;
                // Eight blows, each a metallic clang or a dull thud with even odds, 0.09 to 0.15 s
                // apart. The last can start as late as 1.05 s, and whatever part of it passes 1.2
                // s is dropped by Add.
                for (int i = 0; i < 8; i++)
                {
                    if (c.Rand01() < 0.5)
                    {
                        double f = 900 + 700 * c.Rand01();
                        c.Bell(t, 0.22, f, 0.3, 1.41, 4, 0.2);
                        c.Noise(t, 0.03, 0.35, Env.Perc(0.025, 0.0005), Pass.High, 3000, 3000);
                    }
                    else
                    {
                        c.Tone(t, 0.18, 160, 50, Osc.Sine, 0.6, Env.Perc(0.16, 0.001));
                        c.Noise(t, 0.07, 0.4, Env.Perc(0.06, 0.0005), Pass.Band, 1400, 700);
                    }
                    t += 0.09 + 0.06 * c.Rand01();
                }
            }),
            ("Fight_Win", 1.4, 0.8f, c =>
            {
                string[] up = { "G4", "C5", "E5", "G5" };
                for (int i = 0; i < up.Length; i++)
                    c.Tone(i * 0.1, 0.11, Hz(up[i]), Hz(up[i]), Osc.Square, 0.25, new Env(0.003, 0.08, 0.6, 0.03), duty: 0.25);
                c.Tone(0.4, 0.95, Hz("C6"), Hz("C6"), Osc.Square, 0.22, new Env(0.005, 0.6, 0.5, 0.3), duty: 0.25, vibHz: 5.5, vibSemis: 0.2);
                foreach (var n in new[] { "E5", "G5", "C5" })
                    c.Tone(0.4, 0.95, Hz(n), Hz(n), Osc.Triangle, 0.14, new Env(0.02, 0.7, 0.4, 0.3));
                c.Tone(0.4, 0.2, 150, 45, Osc.Sine, 0.5, Env.Perc(0.18, 0.001));
                c.Noise(0.4, 0.6, 0.15, Env.Perc(0.5, 0.001), Pass.High, 5000, 5000);
            }),
            ("BuildComplete", 1.1, 0.8f, c =>
            {
                foreach (var t in new[] { 0.0, 0.14 }) HammerHit(c, t, 0.7);
                string[] chord = { "C6", "E6", "G6" };
                for (int i = 0; i < chord.Length; i++) c.Bell(0.32 + i * 0.02, 0.75, Hz(chord[i]), 0.3, 2, 1.3, 0.7);
                c.Tone(0.32, 0.75, Hz("C5"), Hz("C5"), Osc.Triangle, 0.25, new Env(0.01, 0.6, 0.3, 0.2));
            }),
            ("Sail", 1.8, 0.8f, c =>
            {
                var horn = new Env(0.12, 0, 1, 0.3);
                c.Tone(0, 1.1, 110, 108, Osc.Saw, 0.3, horn, vibHz: 4, vibSemis: 0.1);
                c.Tone(0, 1.1, 165, 162, Osc.Saw, 0.2, horn, vibHz: 4, vibSemis: 0.1);
                // Dulls the two horn layers alone; the noise below is added after the filter and
                // has its own cut-off.
                c.LowPass(900);
                c.Noise(0, 1.75, 0.35, new Env(0.5, 0, 1, 0.9), Pass.Low, 600, 1500);
            }),
            ("Hurt", 0.3, 0.8f, c =>
            {
                c.Tone(0, 0.22, 520, 200, Osc.Square, 0.4, Env.Perc(0.2, 0.001), duty: 0.4, vibHz: 25, vibSemis: 1);
                c.Noise(0, 0.08, 0.4, Env.Perc(0.07, 0.001), Pass.Band, 1500, 800);
                c.Tone(0, 0.12, 180, 80, Osc.Sine, 0.5, Env.Perc(0.1, 0.001));
            }),
            ("Saw", 0.6, 0.6f, c =>
            {
                var env = new Env(0.02, 0, 1, 0.1);
                c.Tone(0, 0.58, 240, 300, Osc.Saw, 0.35, env, vibHz: 30, vibSemis: 0.8);
                c.Tone(0, 0.58, 480, 600, Osc.Square, 0.1, env, vibHz: 30, vibSemis: 0.8);
                c.Noise(0, 0.58, 0.3, env, Pass.High, 3000, 4500);
            }),
            ("Hammer", 0.4, 0.85f, c => HammerHit(c, 0, 1)),
            ("Whoosh", 0.45, 0.75f, c =>
            {
                // The centre swells from 400 Hz to 2800 Hz halfway through and falls back. Capping
                // the ratio at 1 keeps the sine from turning negative past the end.
                c.NoiseFn(0, 0.43, 0.8, new Env(0.15, 0, 1, 0.25), Pass.Band, t => 400 + 2400 * Math.Sin(Math.PI * Math.Min(t / 0.43, 1)), 1.5);
            }),
            ("Pop", 0.12, 0.8f, c =>
            {
                c.Tone(0, 0.05, 450, 1400, Osc.Sine, 0.8, new Env(0.001, 0.04, 0, 0.01));
                c.Noise(0, 0.008, 0.3, Env.Perc(0.007, 0.0003), Pass.High, 4000, 4000);
            }),
            ("Fail", 1.5, 0.65f, c =>
            {
                string[] down = { "G4", "F#4", "F4" };
                for (int i = 0; i < down.Length; i++)
                {
                    c.Tone(i * 0.25, 0.22, Hz(down[i]), Hz(down[i]), Osc.Square, 0.3, new Env(0.01, 0.2, 0.5, 0.05));
                    c.Tone(i * 0.25, 0.22, Hz(down[i]), Hz(down[i]), Osc.Saw, 0.15, new Env(0.01, 0.2, 0.5, 0.05));
                }
                // The glide to 0.97 of the pitch lets the held note sag by about half a semitone.
                c.Tone(0.75, 0.72, Hz("E4"), Hz("E4") * 0.97, Osc.Square, 0.3, new Env(0.01, 0.6, 0.4, 0.2), vibHz: 5, vibSemis: 0.4);
                c.Tone(0.75, 0.72, Hz("E4"), Hz("E4") * 0.97, Osc.Saw, 0.15, new Env(0.01, 0.6, 0.4, 0.2), vibHz: 5, vibSemis: 0.4);
                c.LowPass(1800);
            }),
            ("Win", 1.0, 0.8f, c =>
            {
                string[] up = { "C5", "E5", "G5" };
                for (int i = 0; i < up.Length; i++)
                {
                    c.Tone(i * 0.09, 0.1, Hz(up[i]), Hz(up[i]), Osc.Square, 0.22, new Env(0.003, 0.08, 0.5, 0.02), duty: 0.25);
                    c.Tone(i * 0.09, 0.1, Hz(up[i]), Hz(up[i]), Osc.Triangle, 0.3, new Env(0.003, 0.08, 0.5, 0.02));
                }
                c.Tone(0.27, 0.7, Hz("C6"), Hz("C6"), Osc.Square, 0.2, new Env(0.004, 0.5, 0.4, 0.2), duty: 0.25, vibHz: 6, vibSemis: 0.15);
                c.Tone(0.27, 0.7, Hz("C6"), Hz("C6"), Osc.Triangle, 0.3, new Env(0.004, 0.5, 0.4, 0.2));
                c.Bell(0.3, 0.6, Hz("G7"), 0.1, 2, 1.2, 0.5);
            }),
            ("Unlock", 0.7, 0.8f, c =>
            {
                c.Noise(0, 0.02, 0.6, Env.Perc(0.018, 0.0005), Pass.Band, 3000, 3000, 1.5);
                c.Tone(0, 0.04, 1800, 1200, Osc.Square, 0.2, Env.Perc(0.03, 0.0005));
                string[] up = { "G5", "D6", "G6" };
                for (int i = 0; i < up.Length; i++) c.Bell(0.06 + i * 0.08, 0.5, Hz(up[i]), 0.35, 2, 1.4, 0.45);
            }),
            ("Tick", 0.06, 0.5f, c =>
            {
                c.Tone(0, 0.03, 2200, 1800, Osc.Sine, 0.6, Env.Perc(0.025, 0.0003));
                c.Noise(0, 0.006, 0.3, Env.Perc(0.005, 0.0002), Pass.High, 5000, 5000);
            }),
        };

        // Speed-up whooshes: each level higher and longer, rising to a bright zing.
        for (int k = 1; k <= 4; k++)
        {
            // The recipe runs after the loop has ended, and a for loop has a single variable for
            // all its rounds. Without this copy, the four recipes would all see k as 5.
            int level = k;
            double dur = 0.45 + 0.05 * level;
            list.Add(($"Props_speed_{level}", dur + 0.05, 0.75f, c =>
            {
                // Attack and release scale with the length and together take 95 % of it: at level
                // 1, 0.175 s up and 0.3 s down out of 0.5 s.
                var env = new Env(dur * 0.35, 0, 1, dur * 0.6);
                c.Noise(0, dur, 0.6, env, Pass.Band, 300, 1600 + 700 * level, 1.2);
                // Each level starts about three semitones higher: 200, 238, 283 and 337 Hz.
                double f0 = 200 * Math.Pow(1.19, level - 1);
                c.Tone(0, dur, f0, f0 * 3, Osc.Sine, 0.22, env);
                // Starts at 55 % of the sweep and ends at dur + 0.05, exactly the length of the
                // clip.
                c.Bell(dur * 0.55, dur * 0.45 + 0.05, Hz(84 + 2 * level), 0.15, 2, 1.2, 0.3);
            }));
        }

        // Boss fight blows: heavy punches, each a little different in pitch and colour.
        for (int k = 1; k <= 5; k++)
        {
            int n = k;
            list.Add(($"BossFight{n}", 0.35, 0.85f, c =>
            {
                // Scales the pitches and filter frequencies together, from 1 for the first blow to
                // 1.48 for the fifth.
                double p = 1 + 0.12 * (n - 1);
                c.Tone(0, 0.24, 170 * p, 50 * p, Osc.Sine, 0.85, Env.Perc(0.2, 0.001));
                c.Noise(0, 0.09, 0.55, Env.Perc(0.08, 0.0005), Pass.Band, 1500 * p, 700 * p, 0.9);
                // Blows 1, 3 and 5 get a metallic ring, so neighbours in the series differ in
                // colour as well as in pitch.
                if (n % 2 == 1) c.Bell(0, 0.22, 700 * p, 0.15, 1.41, 2, 0.18);
            }));
        }

        // Lighter hits.
        for (int k = 1; k <= 5; k++)
        {
            int n = k;
            list.Add(($"hit{n}", 0.2, 0.8f, c =>
            {
                // The noise band starts at 2600 Hz for the first hit and 4200 Hz for the fifth,
                // and falls to a little over half of that.
                c.Noise(0, 0.07, 0.7, Env.Perc(0.06, 0.0005), Pass.Band, 2200 + 400 * n, 1200 + 200 * n, 1.2);
                c.Tone(0, 0.1, 300 + 40 * n, 120, Osc.Triangle, 0.45, Env.Perc(0.09, 0.001));
            }));
        }
        return list.ToArray();
    }

    /// <summary>
    /// The amplitude scales the three layers alike. It has no effect on the loudness of a clip made
    /// of one blow, because Finish normalises it, but sets the balance when other layers share the
    /// clip, as in BuildComplete.
    /// </summary>
    static void HammerHit(Clip c, double t, double amp)
    {
        c.Tone(t, 0.15, 110, 55, Osc.Sine, 0.8 * amp, Env.Perc(0.14, 0.0005));
        c.Bell(t, 0.3, 620, 0.35 * amp, 1.41, 4, 0.25);
        c.Noise(t, 0.03, 0.5 * amp, Env.Perc(0.025, 0.0005), Pass.High, 2000, 2000);
    }

    /// <summary>Random short high pings: shards of something breaking.</summary>
    static void Clinks(Clip c, int count, double from, double to, double fLow, double fHigh, double amp)
    {
        // Takes three random numbers a ping, in the order start, pitch, loudness; changing that
        // order changes the sounds that use it. Pings last 0.12 s from a start before the upper
        // limit, so the clip needs that much room after it.
        for (int i = 0; i < count; i++)
        {
            double t = from + (to - from) * c.Rand01();
            double f = fLow + (fHigh - fLow) * c.Rand01();
            c.Tone(t, 0.12, f, f * 0.97, Osc.Sine, amp * (0.6 + 0.4 * c.Rand01()), Env.Perc(0.1, 0.0005));
        }
    }

    // ---------------------------------------------------------------- music

    const double Bpm = 125;
    /// <summary>
    /// A step is a sixteenth note and four make a beat. The melody lines, the bass, the arpeggio
    /// and the drums all count in these steps.
    /// </summary>
    const int StepsPerBar = 16;

    // One bar a line, sixteenth-note lengths; "-" is a rest.
    static readonly string[] melody =
    {
        "G5/3 E5/1 -/2 C5/2 D5/2 E5/2 G5/4",
        "F5/3 D5/1 -/2 B4/2 C5/2 D5/2 G5/4",
        "E5/3 C5/1 -/2 A4/2 B4/2 C5/2 E5/2 D5/2",
        "C5/4 A4/2 C5/2 D5/4 -/4",
        "G5/3 E5/1 -/2 C5/2 D5/2 E5/2 G5/2 A5/2",
        "B5/3 G5/1 -/2 D5/2 G5/2 A5/2 B5/4",
        "C6/4 B5/2 A5/2 G5/2 E5/2 A5/4",
        "G5/6 F5/2 E5/4 D5/4",
        "A5/2 -/2 A5/2 G5/2 E5/4 C5/4",
        "F5/2 -/2 F5/2 E5/2 C5/4 A4/4",
        "G5/2 -/2 G5/2 E5/2 C6/4 G5/4",
        "B5/4 A5/2 G5/2 D5/8",
        "A5/2 C6/2 B5/2 A5/2 E5/4 A5/4",
        "F5/2 A5/2 G5/2 F5/2 C5/4 F5/4",
        "E5/2 G5/2 C6/2 E6/2 D6/4 C6/4",
        "B5/4 D6/4 -/2 G5/2 A5/2 B5/2",
    };

    /// <summary>
    /// One chord per melody line, read with the same bar number, so adding a bar to one table means
    /// adding it to the other. Names must be among those that Chord accepts.
    /// </summary>
    static readonly string[] chords = { "C", "G", "Am", "F", "C", "G", "Am", "G", "Am", "F", "C", "G", "Am", "F", "C", "G" };

    /// <summary>
    /// Gives the root as a MIDI key in the bass register and the chord as semitones above it; a
    /// middle value of 4 makes it major, 3 minor.
    /// </summary>
    static (int root, int[] triad) Chord(string name) => name switch
    {
        "C" => (48, new[] { 0, 4, 7 }),
        "G" => (43, new[] { 0, 4, 7 }),
        "Am" => (45, new[] { 0, 3, 7 }),
        "F" => (41, new[] { 0, 4, 7 }),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Length of the music loop in seconds.</summary>
    public static double MusicSeconds => melody.Length * StepsPerBar * StepSeconds;
    /// <summary>
    /// A quarter of a beat: 60 / 125 / 4 = 0.12 s, so a bar lasts 1.92 s and the sixteen bars 30.72
    /// s.
    /// </summary>
    static double StepSeconds => 60.0 / Bpm / 4;

    /// <summary>
    /// The music loop: lead, echo, arpeggio, bass and drums over sixteen bars. Notes that ring past
    /// the end wrap round to the start, so the last sample runs straight into the first.
    /// </summary>
    public static short[] BuildMusic(int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        // Rounded to whole samples so that bars start on exact buffer positions and the groups
        // line up when mixed. At 44100 Hz a step is 5292 samples; at rates where it is not whole,
        // the loop differs slightly from MusicSeconds.
        int stepSamples = (int)Math.Round(StepSeconds * sampleRate);
        int barSamples = StepsPerBar * stepSamples;
        // Wrap matters here for LowPass, which uses it to treat the two ends as joined; the mixing
        // below does its own wrapping.
        var loop = new Clip(sampleRate, melody.Length * barSamples, Seed(MusicName)) { Wrap = true };
        // Groups of bars are played into their own buffers at once, then laid into the loop;
        // whatever rings past the loop's end lands at its start.
        const int barsPerGroup = 2;
        // Division rounded up, so an odd bar at the end would still get a group: 16 bars give 8
        // groups, 17 would give 9.
        int groups = (melody.Length + barsPerGroup - 1) / barsPerGroup;
        var parts = new Clip[groups];
        Parallel.For(0, groups, g =>
        {
            int from = g * barsPerGroup, to = Math.Min(melody.Length, from + barsPerGroup);
            // Two spare seconds hold the notes that ring past the group's last bar, which would
            // otherwise be cut. The seed depends on the group's number and not on the thread, so
            // the noise differs between groups yet repeats between runs.
            var part = new Clip(sampleRate, (to - from) * barSamples + 2 * sampleRate, Seed(MusicName) + (uint)g * 7919u);
            PlayBars(part, from, to, stepSamples);
            parts[g] = part;
        });
        // Done on one thread and in order, because the tail of one group overlaps the start of the
        // next, and float sums depend on the order of adding.
        for (int g = 0; g < groups; g++) MixInto(loop.Buf, parts[g].Buf, g * barsPerGroup * barSamples);
        loop.LowPass(9000); // takes the edge off the square waves
        // No edge fades: the end runs into the start, and a fade would be heard as a dip at every
        // repeat.
        return loop.Finish(0.85f, fadeEdges: false);
    }

    /// <summary>Adds <paramref name="part"/> into the loop from <paramref name="offset"/>, wrapping at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixInto(float[] loop, float[] part, int offset)
    {
        int i = 0, j = offset % loop.Length;
        while (i < part.Length)
        {
            // Copies the longest stretch before either buffer ends. With a loop of 10, a part of 6
            // and an offset of 8, two samples go to 8 and 9, then four to 0 through 3.
            int run = Math.Min(part.Length - i, loop.Length - j);
            for (int k = 0; k < run; k++) loop[j + k] += part[i + k];
            i += run;
            j = 0;
        }
    }

    /// <summary>Plays bars [from, to) into <paramref name="c"/>, which starts at bar <paramref name="from"/>.</summary>
    static void PlayBars(Clip c, int from, int to, int stepSamples)
    {
        // Derived from the rounded step and not from StepSeconds, so note times stay on the same
        // grid as the bar boundaries and do not drift away from them.
        double st = (double)stepSamples / c.Rate; // a step, exactly in whole samples
        double T(int step) => step * st;

        for (int bar = from; bar < to; bar++)
        {
            // Counted from the group's first bar, because the buffer starts there: bar 3 of the
            // group 2 to 3 starts at step 16.
            int b0 = (bar - from) * StepsPerBar;
            // Lead and its echo three sixteenths later.
            int pos = 0;
            foreach (var tok in melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int slash = tok.IndexOf('/');
                string note = tok[..slash];
                int len = int.Parse(tok.AsSpan(slash + 1));
                if (note != "-")
                {
                    // Sounding for 92 % of the written length leaves a small gap, so repeated
                    // notes are heard apart. A length of 4 sounds for about 0.44 s.
                    double f = Hz(note), d = len * st * 0.92;
                    var env = new Env(0.006, 0.18, 0.55, 0.04);
                    c.Tone(T(b0 + pos), d, f, f, Osc.Square, 0.2, env, duty: 0.25, vibHz: len >= 4 ? 5.5 : 0, vibSemis: 0.15);
                    c.Tone(T(b0 + pos), d, f / 2, f / 2, Osc.Triangle, 0.12, env);
                    // The echo has 30 % of the lead's level. It may run past the bar or the group,
                    // where the buffer's spare room takes it.
                    c.Tone(T(b0 + pos + 3), d, f, f, Osc.Square, 0.06, env, duty: 0.25);
                }
                pos += len;
            }
            // A bar of the wrong length would shift the tune against the drums, so a typing error
            // in the melody stops the build. It is thrown inside a parallel loop and so reaches
            // the caller within an AggregateException.
            if (pos != StepsPerBar) throw new InvalidOperationException($"music bar {bar + 1} has {pos} steps");

            var (root, triad) = Chord(chords[bar]);
            // Bass: eighth notes, root and octave with a fifth for bounce.
            int[] bassLine = { 0, 0, 12, 0, 7, 0, 12, 7 };
            // Eight notes two steps apart, each sounding for 1.7 steps to leave a short gap. The
            // square layer adds a little edge to the triangle.
            for (int i = 0; i < 8; i++)
            {
                double f = Hz(root + bassLine[i]);
                var env = new Env(0.004, 0.2, 0.5, 0.03);
                c.Tone(T(b0 + 2 * i), st * 1.7, f, f, Osc.Triangle, 0.42, env);
                c.Tone(T(b0 + 2 * i), st * 1.7, f, f, Osc.Square, 0.07, env);
            }
            // Arpeggio from the fifth bar on, so the loop breathes at its start.
            if (bar >= 4)
            {
                int[] order = { 0, 1, 2, 3, 2, 1, 2, 3 };
                for (int i = 0; i < StepsPerBar; i++)
                {
                    int o = order[i % order.Length];
                    // Two octaves above the bass root; index 3 means the root one octave higher
                    // still. For the C chord the four keys are 72, 76, 79 and 84.
                    int midi = root + 24 + (o == 3 ? 12 : triad[o]);
                    double f = Hz(midi);
                    c.Tone(T(b0 + i), st * 0.9, f, f, Osc.Square, 0.045, Env.Perc(0.09, 0.002), duty: 0.125);
                }
            }
            // Drums: four on the floor, backbeat snare, offbeat hats, a fill every fourth bar.
            bool fill = bar % 4 == 3;
            for (int s = 0; s < StepsPerBar; s += 4) Kick(c, T(b0 + s));
            // The fill adds hits on the last three steps, which swell from 0.62 through 0.74 to
            // 0.86 of full level; steps 4 and 12 stay at 1.
            foreach (int s in fill ? new[] { 4, 12, 13, 14, 15 } : new[] { 4, 12 })
                Snare(c, T(b0 + s), s > 12 ? 0.5 + 0.12 * (s - 12) : 1);
            for (int s = 0; s < StepsPerBar; s += 2)
            {
                // The longer hat on step 14 leads into the next bar. The steps are even, so the
                // test for 2 below picks the offbeats and makes them louder.
                bool open = s == 14;
                c.Noise(T(b0 + s), open ? 0.16 : 0.04, s % 4 == 2 ? 0.11 : 0.07, Env.Perc(open ? 0.14 : 0.035, 0.001), Pass.High, 7000, 7000);
            }
        }
    }

    static void Kick(Clip c, double t)
    {
        // The quick fall from 160 to 45 Hz gives the thump, and the tiny noise burst below adds
        // the click of the beater.
        c.Tone(t, 0.2, 160, 45, Osc.Sine, 0.7, new Env(0.001, 0.18, 0, 0.02));
        c.Noise(t, 0.006, 0.15, Env.Perc(0.005, 0.0005), Pass.High, 3000, 3000);
    }

    /// <summary>
    /// Filtered noise makes the rattle and a short triangle tone the body; the amplitude scales
    /// both, so the fill's quieter hits keep the same colour.
    /// </summary>
    static void Snare(Clip c, double t, double amp)
    {
        c.Noise(t, 0.16, 0.32 * amp, Env.Perc(0.14, 0.001), Pass.Band, 1800, 1800, 0.8);
        c.Tone(t, 0.08, 190, 160, Osc.Triangle, 0.25 * amp, Env.Perc(0.07, 0.001));
    }
}

/// <summary>
/// Square is the one shape that uses the duty setting, and Wave handles it in its default case, so
/// a new member would sound as a square until it gets a case there.
/// </summary>
enum Osc { Sine, Triangle, Square, Saw }

/// <summary>
/// Selects which of the three outputs of Svf is heard; the filter computes all of them anyway.
/// </summary>
enum Pass { Low, Band, High }

/// <summary>
/// Attack (linear, seconds), decay (seconds to fall within 1% of the sustain level; 0 = no decay),
/// sustain level, release (linear fade over the last seconds of the note, so every note ends at zero).
/// </summary>
readonly record struct Env(double A, double D, double S, double R)
{
    /// <summary>A percussive hit: quick attack, decay to silence.</summary>
    public static Env Perc(double decay, double attack = 0.002) => new(attack, decay, 0, 0.01);
}

/// <summary>A buffer sounds are mixed into, with the oscillators and filters that make them.</summary>
sealed class Clip
{
    public readonly int Rate;
    /// <summary>
    /// Layers are summed as floats with no limit, so the mix may go well beyond 1 before Finish
    /// scales it.
    /// </summary>
    public readonly float[] Buf;
    /// <summary>Writes past the end continue at the start (for loops).</summary>
    public bool Wrap;
    /// <summary>
    /// Shared by Rand01 and the noise layers, so each draw affects all later ones. It must not be
    /// zero.
    /// </summary>
    uint rng;

    public Clip(int rate, int samples, uint seed)
    {
        Rate = rate;
        // At least one sample, so the buffer can be indexed and wrapped even for a length of zero.
        Buf = new float[Math.Max(1, samples)];
        rng = seed;
    }

    public double Rand01()
    {
        // A 32-bit xorshift step. The state is divided by 2 to the power of 32, so the result
        // stays below 1.
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return rng / 4294967296.0;
    }

    float Noise1() => (float)(Rand01() * 2 - 1);

    int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds at a sample index; false once past the end of a non-looping clip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Add(int i, double v)
    {
        // The false return lets callers stop at the end of the buffer and skip useless work. There
        // is no lower check: start times must be zero or later.
        if (i >= Buf.Length)
        {
            if (!Wrap) return false;
            i %= Buf.Length;
        }
        Buf[i] += (float)v;
        return true;
    }

    /// <summary>
    /// Steps through an envelope one sample at a time. It is a mutable struct, so it must stay in
    /// one local variable, and Next must be called once per sample; a copy would go on from its own
    /// position.
    /// </summary>
    struct EnvRun
    {
        readonly int a, rel, n;
        readonly double s, mul;
        double x;
        int i;

        public EnvRun(Env e, int n, int rate)
        {
            this.n = n;
            // At least one sample of attack makes the first value 0, so a note does not start with
            // a jump.
            a = Math.Max(1, (int)(e.A * rate));
            // Kept between 1 and the note's length: this avoids dividing by zero and stops a long
            // release from reaching back before the start.
            rel = Math.Clamp((int)(e.R * rate), 1, Math.Max(1, n));
            // Since exp(-4.6) is about 0.01, the distance to the sustain level shrinks to 1 % over
            // the decay time.
            mul = e.D > 0 ? Math.Exp(-4.6 / (e.D * rate)) : 1;
            // Without a decay the given sustain level is ignored and the note holds at 1.
            s = e.D > 0 ? e.S : 1;
            x = 1;
            i = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public double Next()
        {
            double v;
            if (i < a) v = (double)i / a;
            else { v = s + (1 - s) * x; x *= mul; }
            // The release multiplies whatever the attack or decay gives, so it also works when
            // they overlap. The last sample is scaled by 1 / rel.
            if (i >= n - rel) v *= (double)(n - i) / rel;
            i++;
            return v;
        }
    }

    /// <summary>
    /// PolyBLEP correction: rounds off a jump at phase 0 over one sample on either side, which
    /// reduces the aliasing a hard edge would cause. It runs from 0 up to 1 just before the jump,
    /// restarts at -1 and returns to 0; elsewhere it is 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>One sample of a band-limited oscillator at phase 0..1 with phase step dt.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double Wave(Osc osc, double p, double dt, double duty)
    {
        switch (osc)
        {
            case Osc.Sine: return Math.Sin(2 * Math.PI * p);
            // The shift by 0.75 makes the triangle start at 0 and rise like the sine: phases 0,
            // 0.25, 0.5 and 0.75 give 0, 1, 0 and -1.
            case Osc.Triangle: { double q = p + 0.75; q -= Math.Floor(q); return 4 * Math.Abs(q - 0.5) - 1; }
            case Osc.Saw: return 2 * p - 1 - Blep(p, dt);
            default:
            {
                double v = p < duty ? 1 : -1;
                v += Blep(p, dt);
                // Phase measured from the falling edge at duty, wrapped into 0..1, so the same
                // correction can be applied there with the opposite sign.
                double q = p - duty + 1; q -= Math.Floor(q);
                v -= Blep(q, dt);
                // The average of the raw pulse is 2 × duty - 1. At a duty of 0.25 that is -0.5,
                // and removing it moves the levels to 1.5 and -0.5.
                return v - (2 * duty - 1); // no DC offset for narrow pulses
            }
        }
    }

    /// <summary>A note sweeping from f0 to f1 (exponentially), with optional vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double t, double dur, double f0, double f1, Osc osc, double amp, Env env,
        double duty = 0.5, double vibHz = 0, double vibSemis = 0)
    {
        int s0 = Samples(t), n = Samples(dur);
        // Leaves before the division by n below.
        if (n <= 0) return;
        var e = new EnvRun(env, n, Rate);
        // The factor applied per sample that turns f0 into f1 over n samples; both must be above
        // zero. From 1400 to 700 Hz in 0.05 s takes 2205 steps of about 0.99969.
        double f = f0, k = Math.Pow(f1 / f0, 1.0 / n), phase = 0;
        // Turns semitones into a fraction of the frequency: 0.5 semitones give about 0.029, a
        // swing of 2.9 % either way.
        double vibDepth = Math.Pow(2, vibSemis / 12) - 1, vibW = 2 * Math.PI * vibHz / Rate;
        for (int i = 0; i < n; i++)
        {
            double ff = vibHz > 0 ? f * (1 + vibDepth * Math.Sin(vibW * i)) : f;
            double dt = ff / Rate;
            if (!Add(s0 + i, amp * e.Next() * Wave(osc, phase, dt, duty))) break;
            // The phase is accumulated and not computed from the sample number, so the wave stays
            // continuous while the frequency moves. One subtraction is enough to wrap it as long
            // as the frequency is below the sample rate.
            phase += dt;
            if (phase >= 1) phase -= 1;
            f *= k;
        }
    }

    /// <summary>A note whose frequency follows a function of the time since it started.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ToneFn(double t, double dur, Func<double, double> freq, Osc osc, double amp, Env env, double duty = 0.5)
    {
        int s0 = Samples(t), n = Samples(dur);
        var e = new EnvRun(env, n, Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // The function is called for every sample with the time since the note began, not
            // since the clip began.
            double dt = freq((double)i / Rate) / Rate;
            if (!Add(s0 + i, amp * e.Next() * Wave(osc, phase, dt, duty))) break;
            phase += dt;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>A two-operator FM bell: the modulation fades faster than the tone, so it starts bright and mellows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bell(double t, double dur, double f, double amp, double ratio, double modIndex, double decay)
    {
        int s0 = Samples(t), n = Samples(dur);
        // The release is at most 50 ms, or 30 % of a shorter note, so brief bells keep most of
        // their ring.
        var e = new EnvRun(new Env(0.001, decay, 0, Math.Min(0.05, dur * 0.3)), n, Rate);
        double w = 2 * Math.PI * f / Rate, wm = w * ratio;
        // The modulation falls to 1 % in 60 % of the tone's decay time, which leaves nearly a pure
        // sine for the rest of the note.
        double idx = modIndex, idxMul = Math.Exp(-4.6 / (decay * 0.6 * Rate));
        for (int i = 0; i < n; i++)
        {
            double v = Math.Sin(w * i + idx * Math.Sin(wm * i));
            if (!Add(s0 + i, amp * e.Next() * v)) break;
            idx *= idxMul;
        }
    }

    /// <summary>Filtered white noise; the cut-off sweeps exponentially from fc0 to fc1.</summary>
    public void Noise(double t, double dur, double amp, Env env, Pass pass, double fc0, double fc1, double q = 0.7)
    {
        double ratio = fc1 / fc0;
        // The clamp holds the end frequency past the end of the note. The sweep is even in pitch:
        // from 2500 to 400 Hz the midpoint is 1000 Hz, the geometric mean.
        NoiseFn(t, dur, amp, env, pass, x => fc0 * Math.Pow(ratio, Math.Clamp(x / dur, 0, 1)), q);
    }

    /// <summary>Filtered white noise with the cut-off a function of the time since it started.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void NoiseFn(double t, double dur, double amp, Env env, Pass pass, Func<double, double> cutoff, double q = 0.7)
    {
        int s0 = Samples(t), n = Samples(dur);
        var e = new EnvRun(env, n, Rate);
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            // Updating every 16 samples saves calls to the cut-off function and the tangent, while
            // the steps stay well under a few milliseconds. Sample 0 counts too, so the
            // coefficients are set before the first Run.
            if ((i & 15) == 0) svf.Set(cutoff((double)i / Rate), q, Rate);
            var (lo, band, hi) = svf.Run(Noise1());
            double v = pass switch { Pass.Low => lo, Pass.Band => band, _ => hi };
            if (!Add(s0 + i, amp * e.Next() * v)) break;
        }
    }

    /// <summary>
    /// A gentle one-pole low-pass over the whole clip so far. On a loop the filter first runs once
    /// over the clip unchanged, so it starts from the state the loop's end leaves and the seam stays smooth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(double fc)
    {
        // The share of the gap to the input that the output closes per sample: at 900 Hz and a
        // rate of 44100 it is about 0.12.
        double a = 1 - Math.Exp(-2 * Math.PI * fc / Rate), y = 0;
        if (Wrap) foreach (var v in Buf) y += a * (v - y);
        for (int i = 0; i < Buf.Length; i++) { y += a * (Buf[i] - y); Buf[i] = (float)y; }
    }

    /// <summary>A resonant low-pass over the whole clip so far, opening from fc0 to fc1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPassSweep(double fc0, double fc1)
    {
        var svf = new Svf();
        double ratio = fc1 / fc0;
        for (int i = 0; i < Buf.Length; i++)
        {
            // The sweep spans the whole buffer, whatever the length of the notes in it. From 300
            // to 3000 Hz it passes about 949 Hz at the middle.
            if ((i & 15) == 0) svf.Set(fc0 * Math.Pow(ratio, (double)i / Buf.Length), 0.9, Rate);
            Buf[i] = (float)svf.Run(Buf[i]).lo;
        }
    }

    /// <summary>Scales to the peak and converts; one-shots get a short fade at both edges against clicks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public short[] Finish(float peak, bool fadeEdges)
    {
        if (fadeEdges)
        {
            // Limiting each fade to a quarter of the clip keeps the two from meeting in very short
            // clips. They come before the peak search, so a loud sample that gets faded does not
            // hold the level down.
            int fin = Math.Min(Buf.Length / 4, Samples(0.001)), fout = Math.Min(Buf.Length / 4, Samples(0.005));
            for (int i = 0; i < fin; i++) Buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fin));
            for (int i = 0; i < fout; i++) Buf[Buf.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fout));
        }
        float max = 0;
        foreach (var v in Buf) max = Math.Max(max, Math.Abs(v));
        // Stops a recipe that made nothing or produced a NaN, and keeps the division below away
        // from zero.
        if (max <= 0 || float.IsNaN(max)) throw new InvalidOperationException("synthesised clip is silent");
        // A peak of 0.6 with a loudest sample of 1.2 gives a scale of about 16384, so that sample
        // becomes 19660. A table entry above MaxPeak is lowered to it.
        double scale = Math.Min(peak, SoundSynth.MaxPeak) * 32767.0 / max;
        var pcm = new short[Buf.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(Math.Round(Buf[i] * scale), -32767, 32767);
        return pcm;
    }

    /// <summary>Topology-preserving state-variable filter: stable right up to the top of the band.</summary>
    struct Svf
    {
        /// <summary>
        /// The first four are coefficients that Set replaces; ic1 and ic2 are the filter's memory.
        /// Set leaves the memory alone, so the cut-off can move during a note without a restart.
        /// </summary>
        double a1, a2, a3, k, ic1, ic2;

        public void Set(double fc, double q, int rate)
        {
            // The upper limit keeps the tangent clear of half the sample rate, where it grows
            // without bound. At 8000 Hz a cut-off of 7000 becomes 3600.
            fc = Math.Clamp(fc, 20, rate * 0.45);
            double g = Math.Tan(Math.PI * fc / rate);
            // Damping is the inverse of q, so a higher q gives a narrower, more resonant band.
            k = 1 / q;
            a1 = 1 / (1 + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public (double lo, double band, double hi) Run(double v0)
        {
            double v3 = v0 - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            // The memory is updated after both outputs are computed, since they need its values
            // from the previous sample. The high output is what remains of the input after the low
            // part and the damped band are taken away.
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            return (v2, v1, v0 - k * v1 - v2);
        }
    }
}
