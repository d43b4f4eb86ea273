using Stage;

namespace Testing;

/// <summary>Base of every test that touches process-wide state: the test host around it, and its own data directory.</summary>
public abstract class HostedTest : IDisposable
{
    private readonly List<string> directories = new();

    protected HostedTest()
    {
        TestHost.Begin();
        RootDirectory = NewDirectory();
        DataDirectory = Path.Combine(RootDirectory, "data");
        App.SetDataDirectory(DataDirectory);
    }

    /// <summary>A private parent of the data directory, so a test can see that nothing was written beside it.</summary>
    protected string RootDirectory { get; }

    protected string DataDirectory { get; }

    /// <summary>A fresh directory removed after the test.</summary>
    protected string NewDirectory()
    {
        var path = Path.Combine(Path.GetTempPath(), "gravelhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        directories.Add(path);
        return path;
    }

    public virtual void Dispose()
    {
        try
        {
            TestHost.End();
        }
        finally
        {
            foreach (var path in directories)
            {
                try
                {
                    Directory.Delete(path, recursive: true);
                }
                catch (IOException)
                {
                }
            }

            GC.SuppressFinalize(this);
        }
    }
}
