/*
 * Checks how the data folder and report paths given by the user are accepted or refused.
 * PrepareDataDir creates the folder and returns its path, while CheckReport only examines the
 * path; both refuse with a UsageException.
 */
using Rickshaw.Desktop;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class UserPathsTests
{
    public static TheoryData<string> BadDataDirs()
    {
        var dir = TestKit.TempDir();
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        return new TheoryData<string>
        {
            file,                                        // a file, not a folder
            Path.Combine(file, "below"),                 // below a file
            "/proc/self/rickshaw",                       // the kernel's pseudo files
            "/sys/rickshaw",
            Path.Combine(dir, new string('n', 300)),     // a name too long
            dir + string.Concat(Enumerable.Repeat("/abcdefghij", 420)), // a path too long
        };
    }

    [Theory]
    [MemberData(nameof(BadDataDirs))]
    public void A_data_folder_that_cannot_hold_files_is_refused_with_one_short_line(string dir)
    {
        var e = Assert.Throws<UsageException>(() => UserPaths.PrepareDataDir(dir));
        Assert.StartsWith("--data-dir: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The longest path above has over 4,600 characters, so a message that quoted it whole
        // would fail here.
        Assert.True(e.Message.Length < 400, e.Message);
    }

    [Fact]
    public void A_good_data_folder_is_made_and_given_in_full()
    {
        // Two levels are missing, so the parent has to be created as well.
        var dir = Path.Combine(TestKit.TempDir(), "new", "deeper");
        Assert.Equal(dir, UserPaths.PrepareDataDir(dir));
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void A_report_must_name_a_file_in_a_folder_that_exists()
    {
        var dir = TestKit.TempDir();
        // No report asked for is valid and stays null. A file that does not exist yet is fine too,
        // as long as its folder does.
        Assert.Null(UserPaths.CheckReport(null));
        Assert.Equal(Path.Combine(dir, "r.json"), UserPaths.CheckReport(Path.Combine(dir, "r.json")));
        Assert.Contains("is a folder", Assert.Throws<UsageException>(() => UserPaths.CheckReport(dir)).Message);
        Assert.Contains("does not exist", Assert.Throws<UsageException>(() => UserPaths.CheckReport(Path.Combine(dir, "none", "r.json"))).Message);
        Assert.Contains("longer than", Assert.Throws<UsageException>(() => UserPaths.CheckReport(Path.Combine(dir, new string('r', 256)))).Message);
    }
}
