namespace Quorvel.Engine.Core;

/// <summary>The runtime's clock. One source for every time the game reads, so headless runs control it.</summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 1f / 60f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 4;

    internal double GameTimeD, FixedTimeD;
    public double RealTimeD { get; internal set; }
    public float GameTime => (float)GameTimeD;
    public float RealTimeSinceStartup => (float)RealTimeD;
    public float FixedTime => (float)FixedTimeD;
    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    /// <summary>True while fixed steps run (DeltaTime then reads the fixed step).</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>UTC at start; current UTC is this plus real time, so headless runs are repeatable.</summary>
    public DateTime StartUtc { get; set; } = DateTime.UtcNow;
    public DateTime UtcNow => StartUtc.AddSeconds(RealTimeD);
    public long UnixSeconds => (long)Math.Round((UtcNow - DateTime.UnixEpoch).TotalSeconds);
    public long UnixMilliseconds => (long)(UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
}

/// <summary>Static access to the running runtime's clock.</summary>
public static class Time
{
    static Clock C => Runtime.Current!.Time;
    /// <summary>Seconds of game time this frame; inside a physics step, the step (already game time).</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value < 0 ? 0 : value; }
    public static float GameTime => C.GameTime;
    public static float RealTimeSinceStartup => C.RealTimeSinceStartup;
    public static long FrameCount => C.FrameCount;
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
    public static DateTime UtcNow => C.UtcNow;
    public static long UnixSeconds => C.UnixSeconds;
    public static long UnixMilliseconds => C.UnixMilliseconds;
}

/// <summary>Seedable random source: every random draw of the game goes through it.</summary>
public sealed class GameRandom
{
    Random rng;
    public GameRandom(int seed) { rng = new Random(seed); Seed = seed; }
    public int Seed { get; private set; }
    public void Reseed(int seed) { rng = new Random(seed); Seed = seed; }
    /// <summary>Uniform int in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);
    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);
    public float Value => (float)rng.NextDouble();
}

public static class Rand
{
    static GameRandom R => Runtime.Current!.Random;
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value;
}
