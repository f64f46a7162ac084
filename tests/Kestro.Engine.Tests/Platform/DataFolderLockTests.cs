/*
 * Takes the lock on one temporary folder twice while the first holder is alive, then once more
 * after it is disposed, all within one process.
 */
namespace Kestro.Engine.Tests.Platform;

/// <summary>One game per data folder: the lock is exclusive while held and free once released.</summary>
public sealed class DataFolderLockTests
{
    [Fact]
    public void TheLockIsHeldUntilReleased()
    {
        var dir = Directory.CreateTempSubdirectory("kestro-lock-").FullName;
        try
        {
            using (var first = DataFolderLock.TryAcquire(dir, out _, out var firstHeld))
            {
                Assert.NotNull(first);
                Assert.False(firstHeld);
                Assert.Null(DataFolderLock.TryAcquire(dir, out var reason, out var held));
                Assert.True(held);
                Assert.Contains(dir, reason);
            }
            // The inner using block has released the first lock by now. This one is released when
            // the try block ends, before the finally deletes the folder.
            using var again = DataFolderLock.TryAcquire(dir, out _, out var againHeld);
            Assert.NotNull(again);
            Assert.False(againHeld);
        }
        finally { Directory.Delete(dir, true); }
    }
}
