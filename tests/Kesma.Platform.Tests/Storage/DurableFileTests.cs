/*
 * Checks that DurableFile.Replace writes through a temporary name and leaves either the whole new
 * content or the untouched old file. xUnit builds a new instance of the class for each test case,
 * so each gets its own folder, which Dispose removes. The tests pass the temporary path
 * themselves, which lets them look for leftovers or force a failure.
 */
using System.Text;
using Kesma.Platform.Storage;

namespace Kesma.Platform.Tests.Storage;

public sealed class DurableFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("kesma-durable-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string PathOf(string name) => Path.Join(folder, name);

    [Theory]
    [InlineData("", "{\"level\":1}")]
    [InlineData("a much longer earlier file that the new one must not leave a tail of", "{}")]
    [InlineData(null, "first")]
    public void The_new_bytes_replace_the_old_file_whole_and_the_temporary_name_is_gone(string? earlier, string now)
    {
        var path = PathOf("site.kesma");
        var temporary = path + ".1-1.tmp";
        if (earlier != null) File.WriteAllText(path, earlier);
        DurableFile.Replace(path, temporary, Encoding.UTF8.GetBytes(now));
        Assert.Equal(now, File.ReadAllText(path));
        Assert.False(File.Exists(temporary));
    }

    [Fact]
    public void A_folder_that_is_not_there_is_an_io_failure_naming_the_file_and_the_old_file_stays()
    {
        var path = PathOf("kept.kesma");
        File.WriteAllText(path, "old");
        // The temporary path lies in a folder that was never made, so the write fails before the
        // target is touched. The message has to name this path, not the target.
        var temporary = Path.Join(folder, "missing", "kept.kesma.1-1.tmp");
        var e = Assert.ThrowsAny<IOException>(() => DurableFile.Replace(path, temporary, "new"u8));
        Assert.Contains(temporary, e.Message);
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void Saving_again_and_again_allocates_nothing()
    {
        var path = PathOf("hot.kesma");
        var temporary = path + ".1-1.tmp";
        var bytes = Encoding.UTF8.GetBytes("{\"resourcesInFlight\":3}");
        // One save before measuring takes the one-time costs, such as JIT compilation, out of the
        // count.
        DurableFile.Replace(path, temporary, bytes);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) DurableFile.Replace(path, temporary, bytes);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Zero allocation is demanded on Linux and macOS only; elsewhere the test checks just the
        // final content.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) Assert.Equal(0, allocated);
        Assert.Equal("{\"resourcesInFlight\":3}", File.ReadAllText(path));
    }
}
