/*
 * Checks both halves of the link between a Linux desktop and the game. One test copies the install
 * script, entry and icon into an oddly named folder, runs the script, and parses the Exec line it
 * wrote with ExecArguments to see that exactly the program's path comes back. The other starts the
 * game on a virtual screen and compares the window's properties, read with xprop, with the entry
 * in the repository. Run starts the outside tools for both, and FindOnPath decides whether the
 * optional ones can be used.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

/// <summary>
/// What a Linux desktop learns about the game: the launcher entry that install-desktop-entry.sh writes names the
/// program whatever its folder is called, and the running window carries the entry's class and an icon.
/// </summary>
public sealed class DesktopEntryTests : IDisposable
{
    private const string Id = "org.gravelhold.Gravelhold";

    private readonly string root = Directory.CreateTempSubdirectory("gh-entry-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Climbs from the test's output folder to the first folder holding the solution file, and
    /// throws once the root is passed without finding it.
    /// </summary>
    private static string Repository
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gravelhold.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException("no Gravelhold.slnx above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// The names hold characters with a meaning in a shell, in an Exec line or in both, besides
    /// spaces and letters beyond ASCII.
    /// </summary>
    [Theory]
    [InlineData("100%")]
    [InlineData("a&b")]
    [InlineData("a|b")]
    [InlineData("cost$HOME")]
    [InlineData("back\\slash")]
    [InlineData("quo\"te")]
    [InlineData("tick`s and 'quotes'")]
    [InlineData("with space; ünï ⛏")]
    public void TheInstalledEntryStartsTheProgramInAFolderOfAnyName(string folderName)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The build's layout: the script beside share/ with the entry and an icon.
        var build = Path.Combine(root, folderName);
        var repo = Repository;
        Directory.CreateDirectory(Path.Combine(build, "share", "applications"));
        Directory.CreateDirectory(Path.Combine(build, "share", "icons", "hicolor", "32x32", "apps"));
        File.Copy(Path.Combine(repo, "build", "linux", Id + ".desktop"), Path.Combine(build, "share", "applications", Id + ".desktop"));
        File.Copy(Path.Combine(repo, "build", "icon", "hicolor", "32x32", "gravelhold.png"), Path.Combine(build, "share", "icons", "hicolor", "32x32", "apps", Id + ".png"));
        File.Copy(Path.Combine(repo, "build", "linux", "install-desktop-entry.sh"), Path.Combine(build, "install-desktop-entry.sh"));

        var data = Path.Combine(root, "data");
        // XDG_DATA_HOME makes the script install below the test's own root, where the results are
        // looked for and later deleted.
        var (code, output) = Run("sh", new[] { Path.Combine(build, "install-desktop-entry.sh") }, ("XDG_DATA_HOME", data));
        Assert.True(code == 0, output);

        var entry = Path.Combine(data, "applications", Id + ".desktop");
        var exec = Assert.Single(File.ReadAllLines(entry), l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // One argument is expected, the whole path: a name split at a space would give several.
        // The slice drops the five characters of "Exec=".
        Assert.Equal(new[] { Path.Combine(build, "Gravelhold") }, ExecArguments(exec[5..]));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "32x32", "apps", Id + ".png")));

        // The desktops' own check, where it is installed.
        if (FindOnPath("desktop-file-validate"))
        {
            var (valid, said) = Run("desktop-file-validate", new[] { entry });
            // Any output fails the check, so a mere warning counts even when the exit code is 0.
            Assert.True(valid == 0 && said.Trim().Length == 0, said);
        }
    }

    [KeyboardWindowFact]
    public void TheWindowCarriesTheEntrysClassAndAnIcon()
    {
        if (!FindOnPath("xprop"))
        {
            return;
        }

        using var x = new XWindowSession(340);
        // The large frame count keeps the window open while it is being examined; the session is
        // disposed at the end of the test.
        x.StartGame(new[] { "--data-dir", Path.Combine(root, "data"), "--level", "1", "--frames", "100000" });
        var found = x.XdotoolOutput("search", "--sync", "--class", "^Gravelhold$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(found);
        // xprop needs the session's display, as the one this process inherited, if any, may be
        // another.
        var (_, props) = Run("xprop", new[] { "-id", found[0], "WM_CLASS", "WM_NAME", "_NET_WM_ICON" }, ("DISPLAY", x.Display));

        // The class is read from the entry itself, so the window is held to whatever the entry
        // names; 15 is the length of "StartupWMClass=".
        var startupClass = File.ReadAllLines(Path.Combine(Repository, "build", "linux", Id + ".desktop")).Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))[15..];
        Assert.Contains("WM_CLASS(STRING) = \"" + startupClass + "\", \"" + startupClass + "\"", props);
        Assert.Contains("WM_NAME(STRING) = \"Gravelhold " + GameVersion.Text + "\"", props);
        foreach (int size in Desktop.WindowIcon.Sizes)
        {
            Assert.Contains("Icon (" + size + " x " + size + ")", props);
        }
    }

    /// <summary>An Exec value read back as a launcher reads it: the file's string escapes, then the quoting of arguments.</summary>
    private static List<string> ExecArguments(string value)
    {
        // First pass, over the whole value whether quoted or not. Four backslashes become two
        // here, and inside quotes the second pass turns those two into one. An unknown escape
        // loses its backslash; one at the very end is kept.
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                char next = value[++i];
                unescaped.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
            }
            else
            {
                unescaped.Append(value[i]);
            }
        }

        var arguments = new List<string>();
        var current = new StringBuilder();
        bool quoted = false;
        // Set by a quote, so that "" still counts as an empty argument while a run of spaces adds
        // none.
        bool any = false;
        var text = unescaped.ToString();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Inside quotes a backslash escapes only these four characters; before any other it is
            // kept as text.
            if (quoted && c == '\\' && i + 1 < text.Length && "\"`$\\".Contains(text[i + 1]))
            {
                current.Append(text[++i]);
            }
            else if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (c == '%')
            {
                // "%%" stands for one percent sign, so 100%% reads as 100%. Anything else after a
                // % fails, field codes such as %U included.
                Assert.True(i + 1 < text.Length && text[i + 1] == '%', "a lone % in " + value);
                current.Append(text[++i]);
            }
            else if (c == ' ' && !quoted)
            {
                if (any || current.Length > 0)
                {
                    arguments.Add(current.ToString());
                }

                current.Clear();
                any = false;
            }
            else
            {
                // Reserved characters are accepted only inside quotes, so an entry that leaves one
                // bare fails here instead of being read leniently.
                Assert.True(quoted || !"\"'\\><~|&;$*?#()`".Contains(c), "the reserved '" + c + "' outside quotes in " + value);
                current.Append(c);
            }
        }

        Assert.False(quoted, "an unclosed quote in " + value);
        // The last argument has no space after it to end it, so it is added here.
        if (any || current.Length > 0)
        {
            arguments.Add(current.ToString());
        }

        return arguments;
    }

    /// <summary>
    /// Empty PATH entries are skipped, and an unset PATH finds nothing.
    /// </summary>
    private static bool FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    private static (int Code, string Output) Run(string program, string[] args, params (string Name, string Value)[] environment)
    {
        // No shell takes part, so arguments with spaces, quotes or dollar signs reach the program
        // unchanged. The given variables are added to the inherited environment.
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        using var process = Process.Start(info)!;
        // Both streams are read while the program runs: if one were left unread, a full pipe would
        // block the program until the minute's wait ran out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60000), program + " hung");
        return (process.ExitCode, output.Result + errors.Result);
    }
}
