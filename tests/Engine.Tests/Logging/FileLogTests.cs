/*
 * Checks two promises of FileLogListener: old logs are rotated rather than piled up, and a failing
 * disk does not throw into the caller. The rotation test uses real files in a temporary folder,
 * while the failure test passes in FullDisk, a writer that accepts a set number of lines and then
 * throws.
 */
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Tests.Storage;

namespace MosaicCrew.Engine.Tests.Logging;

public sealed class FileLogTests
{
    [Fact]
    public void The_log_file_keeps_this_run_and_the_one_before_and_never_grows_from_run_to_run()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "state", "mosaic-crew.log");
        // Three runs are the fewest that show the oldest being dropped: run 3 is current, run 2 is
        // previous and run 1 is gone.
        for (int run = 1; run <= 3; run++)
        {
            // Disposed at the end of each pass, so one run's listener is closed before the next
            // opens the same path.
            using var log = new FileLogListener(path);
            log.Write(LogLevel.Info, $"run {run}");
        }
        Assert.EndsWith("run 3", File.ReadAllText(path).Trim());
        Assert.Single(File.ReadAllLines(path));
        var previous = FileLogListener.PreviousPath(path);
        Assert.Equal(Path.Combine(folder.Path, "state", "mosaic-crew.previous.log"), previous);
        Assert.EndsWith("run 2", File.ReadAllText(previous).Trim());
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder.Path, "state")).Length);
    }

    [Theory]
    [InlineData(0)]   // the first line already fails
    [InlineData(2)]   // the disk fills in the middle of the run
    public void A_failing_disk_never_throws_out_of_a_line_or_the_exit(int goodLines)
    {
        var disk = new FullDisk(goodLines);
        var log = new FileLogListener(disk);
        for (int i = 0; i < 5; i++) log.Write(LogLevel.Error, $"line {i}");
        log.Dispose();
        // A second Dispose must be as quiet as the first.
        log.Dispose();
        Assert.Equal(goodLines, disk.Written);
    }

    /// <summary>Takes a number of lines, then fails every write and flush as a full disk does.</summary>
    sealed class FullDisk(int room) : TextWriter
    {
        public int Written { get; private set; }
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void WriteLine(string? value)
        {
            if (Written >= room) throw new IOException("No space left on device");
            Written++;
        }
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
        protected override void Dispose(bool disposing) => Flush();
    }
}
