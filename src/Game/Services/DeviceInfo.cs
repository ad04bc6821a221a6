using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Game.Services;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>
/// What the platform tells about the device: identifiers, model, language, network, version. On the
/// desktop the identifiers are derived from the machine, so they are stable between runs; tests can
/// set every value.
/// </summary>
public static class DeviceInfo
{
    static string? deviceId, advertisingId;

    /// <summary>The application's version text (the save record keys the remote test-group state by it).</summary>
    public static string AppVersion { get => appVersion.Value!; set => appVersion.Value = value; }
    /// <summary>Set to force the language (e.g. "zh-CN"); null reads the system's.</summary>
    public static string? LanguageOverride { get => languageOverride.Value; set => languageOverride.Value = value; }
    /// <summary>Set to force the reachability; null asks the system.</summary>
    public static NetworkReachability? ReachabilityOverride { get => reachabilityOverride.Value; set => reachabilityOverride.Value = value; }

    static readonly RunLocal<string> appVersion = RunLocal<string>.WithDefault(AppInfo.Version);
    static readonly RunLocal<string?> languageOverride = new();
    static readonly RunLocal<NetworkReachability?> reachabilityOverride = new();

    public static string DeviceId => deviceId ??= Hash("device");

    /// <summary>The advertising id in its usual form (groups joined by "-").</summary>
    public static string AdvertisingId
    {
        get
        {
            if (advertisingId != null) return advertisingId;
            var h = Hash("advertising");
            return advertisingId = $"{h[..8]}-{h[8..12]}-{h[12..16]}-{h[16..20]}-{h[20..32]}";
        }
    }

    public static string DeviceModel =>
        (OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop")
        + " " + RuntimeInformation.OSArchitecture.ToString();

    public static string Language => LanguageOverride ?? CultureInfo.CurrentUICulture.Name;

    /// <summary>True when the device is set to Simplified Chinese.</summary>
    public static bool IsSimplifiedChinese
    {
        get
        {
            var l = Language;
            if (!l.StartsWith("zh", StringComparison.OrdinalIgnoreCase)) return false;
            return l.Contains("Hans", StringComparison.OrdinalIgnoreCase) || l.EndsWith("CN", StringComparison.OrdinalIgnoreCase)
                || l.EndsWith("SG", StringComparison.OrdinalIgnoreCase) || l.Equals("zh", StringComparison.OrdinalIgnoreCase);
        }
    }

    public static NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride.HasValue) return ReachabilityOverride.Value;
            // Asking the system reads every network interface (a few hundred microseconds); every analytics
            // report asks, so the answer is kept for a second of the machine's time.
            long now = Environment.TickCount64;
            var known = lastReachability;
            if (known == null && ahead != null) known = lastReachability = ahead.Result;
            if (known != null && now - known.At < 1000) return known.Value;
            var r = AskSystem();
            lastReachability = new ReachabilityAnswer(now, r);
            return r;
        }
    }

    /// <summary>
    /// Starts the first question to the system on a worker thread (the first one loads the network code, some
    /// tens of milliseconds), so that the boot finds the answer ready.
    /// </summary>
    public static void AskReachabilityAhead() =>
        ahead ??= Task.Run(() => { long at = Environment.TickCount64; return new ReachabilityAnswer(at, AskSystem()); });

    static NetworkReachability AskSystem()
    {
        try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
    }

    sealed record ReachabilityAnswer(long At, NetworkReachability Value);
    static volatile ReachabilityAnswer? lastReachability;
    static Task<ReachabilityAnswer>? ahead;

    /// <summary>An identifier shortened for log lines: its first four characters and its length.</summary>
    public static string Mask(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "(none)";
        return id.Length <= 4 ? new string('*', id.Length) : id[..4] + "…(" + id.Length + " chars)";
    }

    static string Hash(string salt)
    {
        var text = salt + "|" + Environment.MachineName + "|" + Environment.UserName + "|quorvel";
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexString(bytes).ToLowerInvariant();
    }
}

/// <summary>State of a static service that lasts for one run: each run (each runtime) has its own.</summary>
public sealed class PerRun<T> where T : new()
{
    readonly RunLocal<T> slot = new(() => new T());

    /// <summary>The current run's state; outside a run a throwaway one.</summary>
    public T Value => Runtime.Current == null ? new T() : slot.Get();
}
