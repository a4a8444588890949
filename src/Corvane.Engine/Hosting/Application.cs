using System.Reflection;

namespace Corvane.Engine.Hosting;

/// <summary>
/// Facts about the running application and its notices: product and version from the package's settings, the
/// folders it reads and writes, the build kind, and focus, pause, quit and low-memory events.
/// </summary>
[Script]
public static class Application
{
    /// <summary>The product's name, from the settings' "product".</summary>
    public static string ProductName => Settings.GetString("product");

    /// <summary>The application's version text, from the settings' "version".</summary>
    public static string Version => Settings.GetString("version");

    /// <summary>The company that makes the product, from the settings' "company"; empty when not given.</summary>
    public static string CompanyName => Settings.GetString("company");

    /// <summary>The engine's own version, such as "0.1.0": that of the build, whatever the package.</summary>
    public static string EngineVersion { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "";

    /// <summary>The store or tool that installed the application, from the settings' "installer"; often empty.</summary>
    public static string InstallerName => Settings.GetString("installer");

    /// <summary>The platform's name, such as "Linux".</summary>
    public static string Platform =>
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : "Unknown";

    /// <summary>A development build: more is logged and developer tools are open.</summary>
    [Script]
    public static bool IsDevelopmentBuild => EngineHost.Current?.Options.Development ?? false;

    /// <summary>True while an engine runs frames.</summary>
    public static bool IsPlaying => EngineHost.Current is not null;

    /// <summary>The package's folder: packaged content, read only.</summary>
    public static string DataPath => EngineHost.Current?.Options.PackageFolder ?? "";

    /// <summary>Packaged files that are read as plain files, in the package folder.</summary>
    public static string StreamingAssetsPath => DataPath;

    /// <summary>The folder that the application writes to: preferences, caches, logs.</summary>
    public static string PersistentDataPath => EngineHost.Current?.Options.DataFolder ?? "";

    /// <summary>
    /// Asks the system to open <paramref name="url"/> (a web page, or a file or folder as a file: address) with the
    /// program the user chose for it. Where nothing opens addresses, or the system could not, a warning says so and the
    /// result is false.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (EngineHost.Current?.Options.OpenUrl is not { } open)
        {
            Log.Warning($"Nothing on this system opens {url}");
            return false;
        }

        if (open(url))
            return true;
        Log.Warning($"The system could not open {url}");
        return false;
    }

    /// <summary>The user's language as a culture name such as "en" or "zh-CN", from the environment.</summary>
    public static string SystemLanguage
    {
        get
        {
            var value = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
                : Environment.GetEnvironmentVariable("LANG") ?? "";
            var cut = value.IndexOfAny(['.', '@']);
            var name = (cut >= 0 ? value[..cut] : value).Replace('_', '-');
            return name is "" or "C" or "POSIX" ? "en" : name;
        }
    }

    /// <summary>Frames per second to aim for; 0 or less draws as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; }

    /// <summary>The package's settings, with any laid over them.</summary>
    [Script]
    public static Settings Settings => EngineHost.Current?.Options.Settings ?? Settings.Empty;

    /// <summary>Raised with true when the application gains focus, false when it loses it.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => Host(h => h.FocusChanged += value);
        remove => Host(h => h.FocusChanged -= value);
    }

    /// <summary>Raised with true when the application is minimised, false when it is shown again.</summary>
    public static event Action<bool>? PauseChanged
    {
        add => Host(h => h.PauseChanged += value);
        remove => Host(h => h.PauseChanged -= value);
    }

    public static event Action? Quitting
    {
        add => Host(h => h.Quitting += value);
        remove => Host(h => h.Quitting -= value);
    }

    public static event Action? LowMemory
    {
        add => Host(h => h.LowMemory += value);
        remove => Host(h => h.LowMemory -= value);
    }

    /// <summary>Raises <see cref="LowMemory"/> as the system's low-memory notice does, for tools and tests.</summary>
    [Script]
    public static void RaiseLowMemory() => EngineHost.Current?.RaiseLowMemory();

    /// <summary>Ends the application after this frame.</summary>
    public static void Quit() => EngineHost.Current?.RequestQuit();

    private static void Host(Action<EngineHost> act)
    {
        if (EngineHost.Current is { } host)
            act(host);
    }
}
