namespace Stage;

/// <summary>Application services: the per-user data directory, the is-editor flag, and the platform facilities.</summary>
public static class App
{
    private static string? dataDirectory;

    /// <summary>The product's name, given by the host: it names the per-user data directory.</summary>
    public static string? ProductName { get; set; }

    /// <summary>The environment variable that points the data directory elsewhere, given by the host; none when null.</summary>
    public static string? DataDirectoryVariable { get; set; }

    /// <summary>
    /// Where player data lives: the directory set by <see cref="SetDataDirectory"/> (the command line),
    /// else the host's environment variable, else the platform's per-user data directory named after the
    /// product ($XDG_DATA_HOME/&lt;product&gt; or ~/.local/share/&lt;product&gt; on Linux). Created on first use.
    /// </summary>
    public static string DataDirectory
    {
        get
        {
            if (dataDirectory == null)
            {
                dataDirectory = ResolveDefault();
                Directory.CreateDirectory(dataDirectory);
            }

            return dataDirectory;
        }
    }

    private static bool isEditor;

    /// <summary>True in content tools (edit time) and while an <see cref="Authoring"/> session is open, false in the game.</summary>
    public static bool IsEditor
    {
        get => isEditor || Authoring.IsOpen;
        set => isEditor = value;
    }

    public static IHapticsDevice Haptics { get; set; } = new NullHapticsDevice();

    public static IAnalyticsService Analytics { get; set; } = new NullAnalyticsService();

    /// <summary>The wall clock (local time); tests inject their own.</summary>
    public static Func<DateTime> Now { get; set; } = SystemClock;

    public static void SetDataDirectory(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException("The data directory must be a path.", nameof(path));
        }

        dataDirectory = Path.GetFullPath(path);
        Directory.CreateDirectory(dataDirectory);
    }

    /// <summary>Forgets an explicitly set directory so the default applies again.</summary>
    public static void ClearDataDirectory() => dataDirectory = null;

    /// <summary>
    /// Puts every piece of process-wide state back as at process start: these services, the product settings, the
    /// data directory, authoring sessions, layer names, the random streams (seeded from the clock, as at start), the
    /// audio backend, and the world with every reset registered on it. Hosts call it first and configure afterwards;
    /// test fixtures call it before each test.
    /// </summary>
    public static void ResetAll()
    {
        dataDirectory = null;
        ProductName = null;
        DataDirectoryVariable = null;
        IsEditor = false;
        Authoring.Reset();
        Haptics = new NullHapticsDevice();
        Analytics = new NullAnalyticsService();
        Now = SystemClock;
        Layers.ResetNames();
#pragma warning disable RS0030 // as at process start: unseeded streams differ from run to run
        Rng.Seed(Environment.TickCount);
#pragma warning restore RS0030
        AudioDevice.Reset();
        World.Reset();
    }

#pragma warning disable RS0030 // the one place the system's clock is read
    private static DateTime SystemClock() => DateTime.Now;
#pragma warning restore RS0030

    private static string ResolveDefault()
    {
        var fromEnvironment = string.IsNullOrWhiteSpace(DataDirectoryVariable) ? null : Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        // Without a name the directory would be shared with whatever else forgot to set one.
        if (string.IsNullOrWhiteSpace(ProductName))
        {
            throw new InvalidOperationException("The host sets App.ProductName (or a data directory) before the data directory is used.");
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(root, ProductName);
        }

        if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, "Library", "Application Support", ProductName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ProductName);
    }
}
