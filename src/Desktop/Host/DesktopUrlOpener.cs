using System.Diagnostics;

namespace Quorvel.Desktop.Host;

/// <summary>
/// Opens a web address with the desktop's own opener (xdg-open), only when it is an absolute http or
/// https address; anything else is refused and logged. The address goes to the opener as one argument,
/// never through a shell. Failures are logged and change nothing in the game.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    readonly EngineLog log;
    public DesktopUrlOpener(EngineLog log) { this.log = log; }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host) && url.Trim() == url;

    public void Open(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Warn("url opener: not an http(s) address, not opened: " + url);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            log.Info("url opener: xdg-open " + url);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warn("url opener: xdg-open failed: " + e.Message);
        }
    }
}
