
/*
 * Checks the synthesised clips as 16-bit sample arrays, then the WAV writer and the audio player
 * that use them. Level turns a clip into peak and RMS as fractions of full scale, and the effect
 * and music tests hold these against fixed limits. The rate-dependent tests run at 22050 and 44100
 * samples a second, so their limits are in seconds or fractions rather than sample counts.
 */
namespace Quorvel.Tests;

public class SoundSynthTests
{
    const double FullScale = 32767;

    /// <summary>
    /// Returns the largest magnitude and the root mean square, both divided by 32767. Samples are
    /// widened to int before Math.Abs, because Math.Abs(short) throws on -32768. The clip must not
    /// be empty: the RMS would then be 0/0, which is NaN.
    /// </summary>
    static (double peak, double rms) Level(short[] s)
    {
        double peak = 0, sum = 0;
        foreach (var v in s) { peak = Math.Max(peak, Math.Abs((int)v)); sum += (double)v * v; }
        return (peak / FullScale, Math.Sqrt(sum / s.Length) / FullScale);
    }

    [Fact]
    public void EverySoundTheGamePlaysHasAClip()
    {
        var missing = SoundManager.AllSoundNames.Where(n => !SoundSynth.IsKnown(n)).ToList();
        Assert.Empty(missing);
        Assert.True(SoundSynth.IsKnown(new SoundManager().bgmSound));
        // Equal counts mean that no name is listed twice.
        Assert.Equal(SoundSynth.Names.Count, SoundSynth.Names.Distinct().Count());
    }

    [Theory]
    [InlineData(22050)]
    [InlineData(44100)]
    public void EveryEffectIsShortAudibleUnclippedAndStartsAndEndsAtRest(int rate)
    {
        var all = SoundSynth.BuildAll(rate);
        // Faults are collected instead of asserted one by one, so a single failure lists all bad
        // clips with their measured values.
        var faults = new List<string>();
        foreach (var name in SoundSynth.Names)
        {
            var s = all[name];
            double seconds = (double)s.Length / rate;
            var (peak, rms) = Level(s);
            if (seconds < 0.03 || seconds > 3) faults.Add($"{name}: {seconds:F2} s long");
            if (peak > SoundSynth.MaxPeak + 0.001 || peak < 0.3) faults.Add($"{name}: peak {peak:F3}");
            if (rms < 0.02) faults.Add($"{name}: nearly silent (rms {rms:F4})");
            // One percent of full scale is 327.67, so a first or last sample of 327 passes and 328
            // is reported as a click.
            if (Math.Abs((int)s[0]) > 0.01 * FullScale || Math.Abs((int)s[^1]) > 0.01 * FullScale)
                faults.Add($"{name}: clicks at an edge ({s[0]}, {s[^1]})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(22050)]
    [InlineData(44100)]
    public void TheMusicLoopsWithoutASeamOrAGap(int rate)
    {
        var m = SoundSynth.BuildMusic(rate);
        double seconds = (double)m.Length / rate;
        Assert.InRange(seconds, 16, 32);
        var (peak, _) = Level(m);
        Assert.InRange(peak, 0.3, SoundSynth.MaxPeak + 0.001);
        // The step from the last sample back to the first is no bigger than a typical step inside
        // the music: notes ringing over the end carry on at the start instead of being cut off.
        var steps = new int[m.Length - 1];
        // The shorts are subtracted as int, so a step from -32768 to 32767 gives 65535 without
        // overflow.
        for (int i = 1; i < m.Length; i++) steps[i - 1] = Math.Abs(m[i] - m[i - 1]);
        Array.Sort(steps);
        // The middle of the sorted steps is the median, which a few loud jumps cannot raise much,
        // as they could a mean.
        int seam = Math.Abs(m[^1] - m[0]), median = steps[steps.Length / 2];
        Assert.True(seam <= median, $"seam step {seam}, median step {median}");
        // Still playing at the end: no silent tail before the loop starts again.
        var (_, tailRms) = Level(m[^(rate / 2)..]);
        Assert.True(tailRms > 0.02, $"tail rms {tailRms:F4}");
    }

    [Fact]
    public void BuildingIsRepeatableAndParallelBuildsMatchSingleOnes()
    {
        var all = SoundSynth.BuildAll(22050);
        // Arrays are compared sample by sample, so any randomness or state shared between clips
        // that changed a single sample would fail here.
        foreach (var name in new[] { "broken", "Fight_Battle", "dabaoxiang", SoundSynth.MusicName })
            Assert.Equal(SoundSynth.Build(name, 22050), all[name]);
    }

    [Fact]
    public void UnknownNamesAndImpossibleRatesAreRefused()
    {
        Assert.False(SoundSynth.IsKnown("NoSuchSound"));
        Assert.Throws<ArgumentException>(() => SoundSynth.Build("NoSuchSound", 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Build("Gold", 0));
    }

    [Fact]
    public void WrittenWavHasAHeaderMatchingTheSamples()
    {
        var s = SoundSynth.Build("Tick", 22050);
        // The process id keeps test runs that share the temp folder from writing the same file.
        var path = Path.Combine(Path.GetTempPath(), $"quorvel-tick-{Environment.ProcessId}.wav");
        try
        {
            SoundSynth.WriteWav(path, s, 22050);
            var b = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            // The offsets are those of a plain 44-byte WAV header: channels at 22, rate at 24,
            // bits at 34, data size in bytes at 40. Samples follow at two bytes each, so sample 10
            // lies at 44 + 20.
            Assert.Equal(1, BitConverter.ToInt16(b, 22));        // mono
            Assert.Equal(22050, BitConverter.ToInt32(b, 24));    // rate
            Assert.Equal(16, BitConverter.ToInt16(b, 34));       // bits
            Assert.Equal(s.Length * 2, BitConverter.ToInt32(b, 40));
            Assert.Equal(s[10], BitConverter.ToInt16(b, 44 + 20));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ThePlayerWithoutASoundCardRunsSilentlyAndStillRecords()
    {
        var log = new EngineLog(Array.Empty<ILogSink>());
        var audio = new RaylibAudio(log, 22050);
        try
        {
            // The log line is required only where no device opened; the checks below hold with or
            // without a sound card.
            if (!audio.DeviceReady) Assert.Single(log.Recent, l => l.Contains("no playback device"));
            audio.PlayMusic(SoundSynth.MusicName);
            audio.SetMusicVolume(0.1f);
            audio.PlayOneShot("Gold", 0.5f, -1f);
            audio.PlayOneShot("hit3", 1f, 2f);
            audio.Update();
            audio.StopOneShots();
            // Played keeps name and volume in call order, and StopOneShots does not empty it.
            Assert.Equal(new[] { ("Gold", 0.5f), ("hit3", 1f) }, audio.Played);
            Assert.Equal(1, audio.Stops);
            Assert.Equal(SoundSynth.MusicName, audio.MusicClip);
            Assert.Equal(0.1f, audio.MusicVolume);
            Assert.True(audio.HasClip("Props_speed_4"));
            Assert.False(audio.HasClip("NoSuchSound"));
        }
        finally { audio.Dispose(); }
        audio.Dispose(); // twice is harmless
        audio.PlayOneShot("Gold", 1f); // and so is playing after release
    }
}
