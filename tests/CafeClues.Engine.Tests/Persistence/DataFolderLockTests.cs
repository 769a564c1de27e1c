/*
 * Checks the exclusive claim on a data folder: Acquire takes a lock file in it, and a second claim
 * throws until the first is disposed. Other failures keep exception types of their own, so that a
 * caller can tell a folder in use from one that cannot be used.
 */
using CafeClues.Engine.Persistence;
using CafeClues.TestSupport;

namespace CafeClues.Engine.Tests.Persistence;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_second_claim_on_a_folder_is_refused_until_the_first_lets_go()
    {
        using (DataFolderLock first = DataFolderLock.Acquire(dir.Path))
        {
            var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir.Path));

            Assert.Equal(dir.Path, refused.DataDir);
        }

        using DataFolderLock again = DataFolderLock.Acquire(dir.Path);
        Assert.True(File.Exists(dir.File(DataFolderLock.FileName)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_an_error_of_its_own()
    {
        File.WriteAllText(dir.File("a-file"), "");

        // No folder can be made below a plain file, whatever rights the test runs with.
        var error = Assert.ThrowsAny<IOException>(() => DataFolderLock.Acquire(Path.Combine(dir.File("a-file"), "data")));

        Assert.IsNotType<DataFolderInUseException>(error);
    }

    [Theory]
    [InlineData(DataFolderLock.FileName)]
    [InlineData(DataFolderLock.FileName + ".probe")]
    public void A_folder_in_place_of_the_lock_is_called_a_folder_and_left_alone(string name)
    {
        var folder = dir.File(name);
        // A folder with something in it shows at the end whether the failed claim removed or
        // replaced it.
        Directory.CreateDirectory(Path.Combine(folder, "inside"));

        var error = Assert.Throws<FileIsFolderException>(() => DataFolderLock.Acquire(dir.Path));

        Assert.Equal(folder + " is a folder, not a file", error.Message);
        Assert.Equal(folder, error.FilePath);
        Assert.True(Directory.Exists(Path.Combine(folder, "inside")));
        // the lock is not left held by the failed claim
        Assert.Throws<FileIsFolderException>(() => DataFolderLock.Acquire(dir.Path));
    }
}
