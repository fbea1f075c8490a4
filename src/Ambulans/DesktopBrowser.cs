using System.ComponentModel;
using System.Diagnostics;
using Ambulans.Engine;

namespace Ambulans;

/// <summary>
/// Opens the menu's and the consent dialog's web addresses in the desktop's browser: xdg-open on Linux,
/// open on macOS, the shell on Windows. The address goes over as one argument, never through a shell
/// command line. Scripted and headless runs only log the address (no browser windows during tests).
/// </summary>
public sealed class DesktopBrowser : IAppPlatform
{
    private readonly Log _log;
    private readonly bool _open;
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopBrowser(Log log, bool open, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _open = open;
        _start = start ?? Start;
    }

    public void OpenUrl(Uri address)
    {
        var url = address.AbsoluteUri;
        if (!_open) { _log.Info($"Bağlantı (betikli çalıştırmada açılmaz): {url}"); return; }
        try
        {
            if (_start(For(url))) _log.Info($"Bağlantı tarayıcıda açılıyor: {url}");
            else _log.Warning($"Bağlantı açılamadı: {url}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Bağlantı açılamadı ({e.Message}): {url}");
        }
    }

    /// <summary>The command that hands <paramref name="url"/> to the platform's browser.</summary>
    public static ProcessStartInfo For(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static bool Start(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
