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
        a.SetString("empty", "");
        a.Save();

        var b = new FilePreferenceStore(path);
        Assert.Equal(int.MaxValue, b.GetInt("cash"));
        Assert.Equal(-3, b.GetInt("levels"));
        Assert.Equal(0.1f, b.GetFloat("traffic"));
        Assert.True(float.IsNaN(b.GetFloat("odd")));
        Assert.Equal("Lap Knockout \"quoted\" ünï", b.GetString("RaceType"));
        Assert.True(b.HasKey("empty"));
        Assert.Equal(a.Snapshot().Count, b.Snapshot().Count);
    }

    [Fact]
    public void Changes_are_written_shortly_after_they_happen_without_a_save_call()
    {
        var path = Path.Combine(TestKit.TempDir(), "prefs.json");
        var prefs = new FilePreferenceStore(path);
        using var e = TestKit.EngineWith(() => { }, new EngineOptions { Prefs = prefs });
        Rickshaw.Platform.Prefs.SetInt("cash", 700);
        e.Frame(0.1);
        Assert.False(File.Exists(path));
        e.Run(1.0);
        Assert.Equal(700, new FilePreferenceStore(path).GetInt("cash"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"cash\": \"lots\"}}")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("")]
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
        s.SetInt("cash", 5);
        s.Save();
        Assert.Equal(5, new FilePreferenceStore(path).GetInt("cash"));
        // a second damaged file does not overwrite the first one set aside
        File.WriteAllText(path, "garbage");
        var again = new FilePreferenceStore(path, log);
        Assert.NotEqual(s.SetAsidePath, again.SetAsidePath);
        Assert.True(File.Exists(s.SetAsidePath!));
    }

    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        private int _written;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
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
        t.SetString("RaceType", new string('x', 5000));
        t.StreamWrapper = inner => new FailingStream(inner, 40);
        t.Save();
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(100, new FilePreferenceStore(path).GetInt("cash"));
        Assert.Contains(log.Lines, l => l.Text.Contains("Could not save"));

        // the change is not lost: the next save writes it
        t.StreamWrapper = null;
        t.Save();
        Assert.Equal(999, new FilePreferenceStore(path).GetInt("cash"));
    }
}
