/*
 * Checks that preferences read back as they were set and that trouble on disk does not destroy
 * what was saved before. Tests write through one store and open a second one on the same path, so
 * the values they compare come from the file and not from memory. Disk trouble is produced by
 * damaged text, a locked file, a folder or link at a name the store uses, or a FailingStream
 * placed in StreamWrapper. Retry tests pass their own growing clock to Tick, so minutes of waiting
 * take no real time.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class PrefsTests
{
    [Fact]
    public void Absent_and_mistyped_keys_read_as_empty_values()
    {
        var s = new MemoryPreferenceStore();
        Assert.Equal(0, s.GetInt("cash"));
        Assert.Equal(0f, s.GetFloat("traffic"));
        Assert.Equal("", s.GetString("RaceType"));
        Assert.False(s.HasKey("cash"));
        s.SetFloat("traffic", 3f);
        Assert.Equal(0, s.GetInt("traffic")); // another type reads as absent
        s.SetInt("XP", 1000);
        // Deleting must remove the key itself and not just reset its value, so both HasKey and the
        // read are checked.
        s.DeleteKey("XP");
        Assert.False(s.HasKey("XP"));
        Assert.Equal(0, s.GetInt("XP"));
    }

    [Fact]
    public void Values_survive_a_round_trip_through_the_file()
    {
        var dir = TestKit.TempDir();
        var path = Path.Combine(dir, "prefs.json");
        var a = new FilePreferenceStore(path);
        a.SetInt("cash", int.MaxValue);
        a.SetInt("levels", -3);
        a.SetFloat("traffic", 0.1f);
        a.SetFloat("odd", float.NaN);
        a.SetString("RaceType", "Lap Knockout \"quoted\" ünï");
        // An empty string is a stored value, unlike an absent key. GetString returns "" for both,
        // so only HasKey below can tell them apart.
        a.SetString("empty", "");
        a.Save();

        var b = new FilePreferenceStore(path);
        Assert.Equal(int.MaxValue, b.GetInt("cash"));
        Assert.Equal(-3, b.GetInt("levels"));
        Assert.Equal(0.1f, b.GetFloat("traffic"));
        Assert.True(float.IsNaN(b.GetFloat("odd")));
        Assert.Equal("Lap Knockout \"quoted\" ünï", b.GetString("RaceType"));
        Assert.True(b.HasKey("empty"));
        // Six keys were set, so equal counts show that none was dropped and none added on the way.
        Assert.Equal(a.Snapshot().Count, b.Snapshot().Count);
    }

    [Fact]
    public void Changes_are_written_shortly_after_they_happen_without_a_save_call()
    {
        var path = Path.Combine(TestKit.TempDir(), "prefs.json");
        var prefs = new FilePreferenceStore(path);
        using var e = TestKit.EngineWith(() => { }, new EngineOptions { Prefs = prefs });
        Rickshaw.Platform.Prefs.SetInt("cash", 700);
        // After a single frame of 0.1 s the write is still pending. The longer run below gives it
        // time to happen, with no call to Save.
        e.Frame(0.1);
        Assert.False(File.Exists(path));
        e.Run(1.0);
        Assert.Equal(700, new FilePreferenceStore(path).GetInt("cash"));
    }

    /// <summary>
    /// The cases cover broken syntax, a root that is not an object, a value and a section of the
    /// wrong kind, an empty file and repeated names. The surrogate is written as a JSON escape, so
    /// the file holds plain ASCII text and the bad character appears only when the JSON is decoded.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"cash\": \"lots\"}}")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("")]
    [InlineData("{\"ints\": {\"cash\": 1, \"cash\": 2}}")] // a name given twice
    [InlineData("{\"ints\": {}, \"ints\": {}}")]
    [InlineData("{\"strings\": {\"RaceType\": \"\\ud800\"}}")] // a lone surrogate
    public void A_damaged_file_is_set_aside_logged_and_the_game_starts_fresh(string content)
    {
        var dir = TestKit.TempDir();
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, content);
        var log = new DiagnosticLog();
        var s = new FilePreferenceStore(path, log);
        Assert.Empty(s.Snapshot());
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!)); // the old bytes are kept
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be read"));
        // Saving must still work after the damaged file has been moved away, and the new file must
        // be readable by a fresh store.
        s.SetInt("cash", 5);
        s.Save();
        Assert.Equal(5, new FilePreferenceStore(path).GetInt("cash"));
        // a second damaged file does not overwrite the first one set aside
        File.WriteAllText(path, "garbage");
        var again = new FilePreferenceStore(path, log);
        Assert.NotEqual(s.SetAsidePath, again.SetAsidePath);
        Assert.True(File.Exists(s.SetAsidePath!));
    }

    /// <summary>A disk that fills after <paramref name="failAfter"/> bytes, or while <paramref name="full"/> says so.</summary>
    private sealed class FailingStream(Stream inner, int failAfter, Func<bool>? full = null) : Stream
    {
        /// <summary>
        /// Bytes passed on to the inner stream so far, summed over the writes.
        /// </summary>
        private int _written;
        /// <summary>
        /// Both overloads meet in the span version, so the limit counts bytes whichever one the
        /// caller uses.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (full?.Invoke() == true) throw new IOException("No space left on device", 28);
            // Passes on only what still fits, then fails. With a limit of 40, a first write of 100
            // bytes sends 40 to the inner stream and throws, which leaves a truncated file as a
            // real full disk would. A write that lands exactly on the limit throws too.
            var take = Math.Min(buffer.Length, failAfter - _written);
            inner.Write(buffer[..Math.Max(0, take)]);
            _written += Math.Max(0, take);
            if (_written >= failAfter) throw new IOException("disk full");
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_write_interrupted_halfway_leaves_the_old_file_readable()
    {
        var path = Path.Combine(TestKit.TempDir(), "prefs.json");
        var s = new FilePreferenceStore(path);
        s.SetInt("cash", 100);
        s.Save();
        var before = File.ReadAllText(path);

        var log = new DiagnosticLog();
        var t = new FilePreferenceStore(path, log);
        t.SetInt("cash", 999);
        // The long string takes the output far past the 40 bytes allowed below, so the failure
        // comes in the middle of the data.
        t.SetString("RaceType", new string('x', 5000));
        t.StreamWrapper = inner => new FailingStream(inner, 40);
        // Save does not throw when the write fails. The failure shows only in the log, and the
        // values stay in memory.
        t.Save();
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(100, new FilePreferenceStore(path).GetInt("cash"));
        Assert.Contains(log.Lines, l => l.Text.Contains("Could not save"));

        // the change is not lost: the next save writes it
        t.StreamWrapper = null;
        t.Save();
        Assert.Equal(999, new FilePreferenceStore(path).GetInt("cash"));
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_moved_is_left_alone_and_nothing_is_saved_over_it()
    {
        var dir = TestKit.TempDir();
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "{ damaged");
        // The early return lets the test pass without checking anything where locking is not
        // possible.
        if (!TestKit.TryLock(path, true)) return; // this file system cannot lock a file: nothing to show
        // The finally block undoes the lock even when an assertion throws.
        try
        {
            // Each pass stands for a new start of the game that meets the same damaged file, so an
            // extra copy per start would show in the folder listing below.
            for (var start = 0; start < 3; start++)
            {
                var log = new DiagnosticLog();
                var s = new FilePreferenceStore(path, log);
                Assert.Null(s.SetAsidePath);
                Assert.False(s.SavingEnabled);
                Assert.Single(log.Lines, l => l.Text.Contains("nor set aside"));
                s.SetInt("cash", 10);
                s.Save();
                // Sixty ticks over 30 simulated seconds give a delayed save every chance to run.
                // The log must still hold just the one line from opening the file.
                for (var t = 0.0; t < 30; t += 0.5) s.Tick(t);
                Assert.Equal(10, s.GetInt("cash")); // the run plays on from memory
                Assert.Single(log.Lines);
            }
            Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName)); // no copies pile up
        }
        finally { TestKit.TryLock(path, false); }
        Assert.Equal("{ damaged", File.ReadAllText(path));
    }

    [Fact]
    public void A_full_disk_keeps_the_last_file_retries_ever_more_slowly_and_saves_when_space_returns()
    {
        var path = Path.Combine(TestKit.TempDir(), "prefs.json");
        var log = new DiagnosticLog();
        // The log's own file is on the same full disk: its failures must not reach the save.
        log.Sink = _ => throw new IOException("No space left on device");
        var s = new FilePreferenceStore(path, log);
        s.SetInt("cash", 100);
        // This save succeeds and counts as the first write attempt, which the range check below
        // subtracts.
        s.Save();
        var full = true;
        // The byte limit is out of reach here, so only the flag decides. The lambda reads the
        // variable at each write, so changing it later takes effect without a new wrapper.
        s.StreamWrapper = inner => new FailingStream(inner, int.MaxValue, () => full);
        var before = File.ReadAllText(path);

        var t = 0.0;
        // The clock t is shared by the calls, so each run continues where the last one ended and
        // Tick sees time that only grows.
        void RunFor(double seconds) { for (var end = t + seconds; t < end; t += 1.0 / 60) s.Tick(t); }
        s.SetInt("cash", 200);
        RunFor(60); // a minute of frames on a full disk
        s.SetInt("cash", 300); // progress earned meanwhile
        RunFor(60);
        // Two minutes at 60 ticks a second are 7200 chances to write. The upper bound allows one
        // attempt per longest delay, plus a few for the shorter waits at the start. At least two
        // attempts prove that it does retry.
        Assert.InRange(s.WriteAttempts - 1, 2, 1 + 120 / (int)FilePreferenceStore.MaxRetryDelay + 5);
        Assert.Single(log.Lines, l => l.Text.Contains("Could not save"));
        Assert.Equal(before, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(s.SaveFailing);
        Assert.True(log.SinkFailures > 0);

        full = false;
        // The next retry can be at most one longest delay away; the extra 0.1 s covers the
        // rounding to ticks.
        RunFor(FilePreferenceStore.MaxRetryDelay + 0.1);
        Assert.False(s.SaveFailing);
        // The value set during the outage is the one written, not the 200 that failed first.
        Assert.Equal(300, new FilePreferenceStore(path).GetInt("cash"));
        Assert.Contains(log.Lines, l => l.Text.Contains("saved to") && l.Text.Contains("again"));

        // A later failure is news again and is logged again.
        full = true;
        s.SetInt("cash", 400);
        RunFor(2);
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("Could not save")));
    }

    [Fact]
    public void A_folder_standing_at_the_saves_name_is_reported_retried_slowly_and_saves_once_removed()
    {
        var path = Path.Combine(TestKit.TempDir(), "prefs.json");
        Directory.CreateDirectory(path);
        var log = new DiagnosticLog();
        var s = new FilePreferenceStore(path, log);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("is a folder, not a file"));
        s.SetInt("cash", 7);
        var t = 0.0;
        for (; t < 60; t += 1.0 / 60) s.Tick(t);
        // No save has succeeded before this point, so nothing is subtracted from the count here.
        Assert.InRange(s.WriteAttempts, 2, 60 / (int)FilePreferenceStore.MaxRetryDelay + 5);
        Assert.Single(log.Lines); // the folder was reported once, at start
        // Without the recursive flag this throws if the folder holds anything, so it also shows
        // that the store put nothing inside.
        Directory.Delete(path);
        // The clock carries on from the loop above. Starting again at zero would put the ticks
        // before the retry that is due.
        for (var end = t + FilePreferenceStore.MaxRetryDelay + 0.1; t < end; t += 1.0 / 60) s.Tick(t);
        Assert.Equal(7, new FilePreferenceStore(path).GetInt("cash"));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_replaced_not_written_through()
    {
        var dir = TestKit.TempDir();
        var path = Path.Combine(dir, "prefs.json");
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The link sits at the temporary name used while saving. Opening it for writing would
        // follow the link and overwrite the victim's text.
        File.CreateSymbolicLink(path + ".tmp", victim);
        var s = new FilePreferenceStore(path);
        s.SetInt("cash", 5);
        s.Save();
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(5, new FilePreferenceStore(path).GetInt("cash"));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
