namespace Ambulans.Engine;

/// <summary>What the host platform does for the app: opening addresses, quitting, folders.</summary>
public interface IAppPlatform
{
    /// <summary>Hands an already checked http(s) address to the desktop's browser.</summary>
    void OpenUrl(Uri address);
}

/// <summary>Quit, web addresses, platform name, folders and the target frame rate.</summary>
public sealed class AppServices
{
    private readonly Log _log;

    public AppServices(Log log, string dataFolder)
    {
        _log = log;
        DataFolder = dataFolder;
        PlatformName = OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : OperatingSystem.IsLinux() ? "LinuxPlayer" : "Unknown";
        DocumentsFolder = DefaultDocuments();
        PicturesFolder = DefaultPictures();
    }

    /// <summary>The platform's name for itself: "LinuxPlayer", "WindowsPlayer", "OSXPlayer".</summary>
    public string PlatformName { get; set; }
    public string DocumentsFolder { get; set; }
    /// <summary>Where F12 screenshots go: the desktop's pictures folder, then "Ambulans".</summary>
    public string PicturesFolder { get; set; }
    /// <summary>Where the profile and the log live.</summary>
    public string DataFolder { get; }
    /// <summary>Frames per second the host aims for; -1 or 0 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public bool VSync { get; set; } = true;
    /// <summary>The player's frame cap (0: none); the host aims for the lower of it and <see cref="TargetFrameRate"/>.</summary>
    public int PlayerFrameCap { get; set; }
    /// <summary>The frame rate the host aims for: the game's target under the player's cap; 0 or less is unlimited.</summary>
    public int EffectiveFrameRate => PlayerFrameCap <= 0 ? TargetFrameRate : TargetFrameRate <= 0 ? PlayerFrameCap : Math.Min(TargetFrameRate, PlayerFrameCap);
    public bool QuitRequested { get; private set; }
    public IAppPlatform? Platform { get; set; }
    /// <summary>Addresses opened so far (tests read it).</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <summary>The game's version, shown in the about panel and the benchmark header.</summary>
    public string Version { get; set; } = "1.0.0";
    /// <summary>The processor's model name as the host reports it ("" when unknown).</summary>
    public string ProcessorName { get; set; } = "";
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Adres açılmadı (yalnızca http/https): {address}");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        Platform?.OpenUrl(uri);
        return true;
    }

    private static string DefaultDocuments()
    {
        var d = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (string.IsNullOrEmpty(d)) d = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Documents");
        return d;
    }

    // On Linux .NET reads the pictures folder from the desktop's user-dirs.dirs, as xdg-user-dir does.
    private static string DefaultPictures()
    {
        var d = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(d)) d = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(d, "Ambulans");
    }

    /// <summary>The data folder for a platform: $XDG_DATA_HOME/ambulans, ~/.local/share/ambulans, %APPDATA%\Ambulans.</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Ambulans");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "ambulans");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "ambulans");
    }

    /// <summary>The log's folder: $XDG_STATE_HOME/ambulans, ~/.local/state/ambulans; the data folder on Windows.</summary>
    public static string DefaultStateFolder()
    {
        if (OperatingSystem.IsWindows()) return DefaultDataFolder();
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "ambulans");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state", "ambulans");
    }
}

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode { Windowed, Fullscreen, Borderless }

/// <summary>Size of the drawing surface in pixels.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo() => Capture = new BlankScreenCapture(this);

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>Set by the game to ask the host to toggle fullscreen.</summary>
    public bool FullscreenRequested { get; set; }
    /// <summary>Set by the game to ask the host for a window mode; the host clears it once applied.</summary>
    public WindowMode? ModeRequested { get; set; }
    /// <summary>Reads the screen into an RGB image (the window backend installs the real one).</summary>
    public IScreenCapture Capture { get; set; }
    /// <summary>Draw calls of the last frame drawn (0 without a window).</summary>
    public int DrawCalls { get; set; }
    /// <summary>Triangles submitted in the last frame drawn, every instance counted.</summary>
    public long Triangles { get; set; }
    /// <summary>The graphics driver's name for the renderer ("" without a window).</summary>
    public string GraphicsRenderer { get; set; } = "";
}
