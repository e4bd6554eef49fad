namespace Hollowlight.TestSupport;

/// <summary>A fresh folder under the system temp directory, deleted with everything in it on dispose.</summary>
public class TempDirectory : IDisposable
{
    public TempDirectory() : this("hollowlight-tests-")
    {
    }

    /// <param name="prefix">Starts the folder's name, so a stray folder left by a killed run says whose it is.</param>
    protected TempDirectory(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes <paramref name="contents"/> to <paramref name="name"/> (which may name subfolders) and returns its path.</summary>
    public string Write(string name, string contents)
    {
        string path = File(name);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, contents);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Gone already, or a test left it read-only or mounted: a leftover temp folder fails no test.
        }
        GC.SuppressFinalize(this);
    }
}
