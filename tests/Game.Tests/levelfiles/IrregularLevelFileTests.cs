/*
 * Checks that loading a level directory refuses a named pipe with a LevelFormatException instead
 * of waiting on it.
 */
using System.Diagnostics;

public class IrregularLevelFileTests : GameTestBase
{
    [Fact]
    public async Task AFifoNamedLikeALevelIsRefusedWithoutBlocking()
    {
        var dir = Directory.CreateTempSubdirectory("gh-levels-").FullName;
        try
        {
            var path = Path.Combine(dir, "01-pipe.txt");
            // Opening a FIFO for reading normally blocks until something opens it for writing, and
            // nothing here does, so a plain open would hang.
            using (var mkfifo = Process.Start("mkfifo", path))
            {
                mkfifo.WaitForExit();
            }

            // A time-out here means the load blocked on the FIFO.
            var e = await Assert.ThrowsAsync<LevelFormatException>(() => Task.Run(() => LevelLibrary.LoadDirectory(dir)).WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.Equal("01-pipe.txt: expected a regular level file, but it is not a regular file (a FIFO, socket or device)", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
