/*
 * Checks the log file on a real disk: lines readable as soon as they are written, one earlier log
 * kept under a suffix, links replaced rather than followed, and a failed open that stays harmless.
 * Opening a LogFile is what rotates the old log, so the tests drive rotation by constructing new
 * ones on the same path.
 */
using Rickshaw.Desktop;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class LogFileTests
{
    /// <summary>
    /// The last argument comes out in brackets: Line("x") is written as "[3] Info: x".
    /// </summary>
    private static LogLine Line(string text) => new(LogLevel.Info, text, 3);

    [Fact]
    public void Each_line_is_on_disk_at_once_and_the_previous_runs_log_is_kept()
    {
        var path = Path.Combine(TestKit.TempDir(), LogFile.FileName);
        using (var first = new LogFile(path))
        {
            first.Write(Line("first run"));
            // Read while the file is still open, as after a crash.
            Assert.Equal("[3] Info: first run\n", ReadShared(path));
        }
        using (var second = new LogFile(path))
        {
            second.Write(Line("second run"));
            Assert.Equal("[3] Info: second run\n", ReadShared(path));
        }
        Assert.Equal("[3] Info: first run\n", File.ReadAllText(path + LogFile.PreviousSuffix));
        // Opening without writing rotates as well. The second run's log takes the place of the
        // first, so only one earlier run survives, and the current file is left empty.
        using (new LogFile(path)) { }
        Assert.Equal("[3] Info: second run\n", File.ReadAllText(path + LogFile.PreviousSuffix));
        Assert.Equal("", File.ReadAllText(path));
    }

    private static string ReadShared(string path)
    {
        // The log still holds the file open for writing, so the reader has to share write access
        // or the open can be refused.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    [Theory]
    [InlineData(LogFile.FileName)]
    [InlineData(LogFile.FileName + LogFile.PreviousSuffix)]
    public void A_link_planted_in_the_data_folder_is_not_written_through(string planted)
    {
        var dir = TestKit.TempDir();
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var path = Path.Combine(dir, LogFile.FileName);
        // With the link at the previous log's name, a real old log is needed so that rotation has
        // something to move onto the link.
        if (planted != LogFile.FileName) File.WriteAllText(path, "old run");
        File.CreateSymbolicLink(Path.Combine(dir, planted), victim);
        using (var log = new LogFile(path))
        {
            Assert.Null(log.Problem);
            log.Write(Line("this run"));
        }
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("[3] Info: this run\n", File.ReadAllText(path));
        // The log's path must end up as a plain file, not a link that happens to read back
        // correctly.
        Assert.False(UserFiles.IsLink(path));
    }

    [Fact]
    public void A_log_that_cannot_be_opened_says_why_and_writing_to_it_does_nothing()
    {
        var path = Path.Combine(TestKit.TempDir(), LogFile.FileName);
        Directory.CreateDirectory(path); // a folder in the way
        using var log = new LogFile(path);
        Assert.NotNull(log.Problem);
        log.Write(Line("lost quietly"));
        // The folder in the way must survive both the failed open and the write.
        Assert.True(Directory.Exists(path));
    }
}
