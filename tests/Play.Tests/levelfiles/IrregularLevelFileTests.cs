/*
 * Puts things that are not plain files, or that start with a byte order mark, where level files
 * are expected, and checks how loading and hashing treat them. Each test works in a temporary
 * directory of its own and deletes it in a finally block, so a failed assertion leaves nothing
 * behind. The calls that could hang run on a pool thread under a ten-second limit, which turns a
 * hang into a failed test.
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
            // Runs the mkfifo command, so the test needs a system that has it. Opening a FIFO for
            // reading normally waits until something opens it for writing, and nothing here ever
            // does.
            using (var mkfifo = Process.Start("mkfifo", path))
            {
                // The FIFO must exist before the directory is listed, or the loader would find no
                // level at all.
                mkfifo.WaitForExit();
            }

            // A time-out here means the load blocked on the FIFO.
            var e = await Assert.ThrowsAsync<LevelFormatException>(() => Task.Run(() => LevelLibrary.LoadDirectory(dir)).WaitAsync(TimeSpan.FromSeconds(10)));
            // The message carries the file name alone, without the temporary directory, so it can
            // be compared whole.
            Assert.Equal("01-pipe.txt: expected a regular level file, but it is not a regular file (a FIFO, socket or device)", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    public async Task LevelFilesAreHashedOnlyThroughTheLoadersChecks(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("gh-levels-").FullName;
        try
        {
            var path = Path.Combine(dir, "02-odd.txt");
            if (kind == "fifo")
            {
                using var mkfifo = Process.Start("mkfifo", path);
                mkfifo.WaitForExit();
            }
            else
            {
                // The link itself has an ordinary level name; only its target is a device. The
                // check therefore has to look at what the link leads to.
                File.CreateSymbolicLink(path, "/dev/zero");
            }

            // A time-out here means the hash blocked; /dev/zero read whole would run out of memory instead.
            var e = await Assert.ThrowsAsync<LevelFormatException>(() => Task.Run(() => LevelSource.In(dir)).WaitAsync(TimeSpan.FromSeconds(10)));
            // Word for word the loader's own refusal for a FIFO, for both kinds of file, which
            // shows that hashing goes through the same check.
            Assert.Equal("02-odd.txt: expected a regular level file, but it is not a regular file (a FIFO, socket or device)", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AByteOrderMarkIsReadPastInLevelsAndReplaysAndLeavesTheHashAsItWas()
    {
        var dir = Directory.CreateTempSubdirectory("gh-levels-").FullName;
        try
        {
            var shipped = Path.Combine(LevelLibrary.ShippedDirectory, "01-first-ground.txt");
            var text = File.ReadAllText(shipped);
            File.WriteAllText(Path.Combine(dir, "01-first-ground.txt"), "\uFEFF" + text);
            var sources = LevelSource.In(dir);
            // The text hashed here was read without a mark, so equality means that the mark in the
            // copy did not count towards its hash.
            Assert.Equal(Replay.HashOf(text), sources[0].Hash);
            var levels = LevelLibrary.LoadDirectory(dir);

            var replay = new Replay { LevelFile = sources[0].FileName, LevelHash = sources[0].Hash, EndStep = 3, Result = "r" };
            // Written only after the directory has been read for both sources and levels, so the
            // replay cannot get into either list.
            var path = Path.Combine(dir, "marked.replay");
            File.WriteAllText(path, "\uFEFF" + replay.Write());
            // The replay names its level by file and hash, so loading it also needs the hash taken
            // from the marked level to match. Comparing the written forms covers the fields that
            // Write puts out.
            Assert.Equal(replay.Write(), ReplayFile.Load(path, levels, sources, 0).Write());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
