/*
 * Gives a test a real folder on disk to fill with small files and removes it on dispose.
 */
namespace Hollowlight.Game.Tests.Support;

/// <summary>A fresh folder under the system temp directory, deleted with everything in it on dispose.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        // The GUID keeps folders of tests running at the same time apart.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hollowlight-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string contents)
    {
        string path = File(name);
        System.IO.File.WriteAllText(path, contents);
        return path;
    }

    public void Dispose()
    {
        // A folder that is already gone counts as deleted; other failures, such as a file still
        // open, reach the caller.
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
