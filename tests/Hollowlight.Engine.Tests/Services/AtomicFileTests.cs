/*
 * Exercises AtomicFile against real files in a temporary folder that is removed after each test. A
 * write goes to a temporary file beside the target, which is then renamed over it, and the
 * callback given to Write runs between those two steps. The tests use that callback to fail at the
 * critical moment or to start a clean-up there. The rest check the bytes that arrive and which
 * leftovers DeleteLeftovers may remove.
 */
using System.Text;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.Tests.Support;

namespace Hollowlight.Engine.Tests.Services;

public class AtomicFileTests
{
    [Fact]
    public void Replaces_the_content_creates_missing_folders_and_leaves_no_temporary_file()
    {
        using var temp = new TempDirectory();
        string path = temp.File("nested/save.json");

        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllBytes(path, "second, which is longer"u8);

        Assert.Equal("second, which is longer", File.ReadAllText(path));
        // The temporary file would sit in this same folder, so listing it proves that both writes
        // cleaned up.
        Assert.Equal(["save.json"], Directory.GetFiles(temp.File("nested")).Select(Path.GetFileName));
    }

    [Fact]
    public void Text_is_written_as_UTF8_without_a_byte_order_mark()
    {
        using var temp = new TempDirectory();
        string path = temp.File("t.txt");

        AtomicFile.WriteAllText(path, "Việt");

        // Compares raw bytes because ReadAllText would strip a byte order mark and hide it;
        // GetBytes never adds one.
        Assert.Equal(Encoding.UTF8.GetBytes("Việt"), File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_between_the_write_and_the_rename_leaves_the_old_file_or_none(bool oldFileExists)
    {
        using var temp = new TempDirectory();
        string path = temp.File("save.json");
        if (oldFileExists) AtomicFile.WriteAllText(path, "old");
        string? tempSeen = null;

        // Assert.Throws wants exactly IOException, so a failed length check inside the callback
        // also fails the test instead of passing as the crash.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, "new"u8, tmp =>
        {
            tempSeen = tmp;
            Assert.Equal(3, new FileInfo(tmp).Length); // the new bytes were complete on disk before the rename
            throw new IOException("simulated crash");
        }));

        Assert.NotNull(tempSeen);
        // Being in the same folder keeps the rename on one volume, where it can replace the target
        // in one step.
        Assert.Equal(Path.GetDirectoryName(path), Path.GetDirectoryName(tempSeen));
        Assert.Equal(oldFileExists, File.Exists(path));
        if (oldFileExists) Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void Leftovers_of_an_interrupted_write_are_removed_and_nothing_else()
    {
        using var temp = new TempDirectory();
        string path = temp.Write("save.json", "kept");
        temp.Write(".save.json.tmp-0123456789ab", "{\"half\":");
        temp.Write("other.json", "kept too");
        temp.Write(".other.json.tmp-0123456789ab", "not ours");

        // A leftover is tied to its target by name: a dot, the file name, then ".tmp-" and a
        // suffix. The one for other.json has the same shape but another target, so the count is 1.
        Assert.Equal(1, AtomicFile.DeleteLeftovers(path));

        // Sorted because GetFiles promises no order; ordinal comparison puts the leading dot
        // before the letters.
        Assert.Equal([".other.json.tmp-0123456789ab", "other.json", "save.json"],
            Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("kept", File.ReadAllText(path));
    }

    [Fact]
    public void A_clean_up_during_another_write_leaves_that_writers_temporary_file_alone()
    {
        using var temp = new TempDirectory();
        string path = temp.Write("save.json", "old");
        string stale = temp.Write(".save.json.tmp-0123456789ab", "{\"half\":");
        // Starts at -1, a count no clean-up returns, so a callback that never ran can't look like
        // a result.
        int deleted = -1;

        // A second store starting up while the first is between its flush and its rename.
        AtomicFile.Write(path, "new"u8, tmp =>
        {
            deleted = AtomicFile.DeleteLeftovers(path);
            Assert.True(File.Exists(tmp));
        });

        Assert.Equal(1, deleted); // only the abandoned one
        Assert.False(File.Exists(stale));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["save.json"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }
}
