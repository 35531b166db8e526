/*
 * Tests RollingFileLogSink against real files: line format, rolling by size, concurrent writers
 * and recovery from a blocked folder. Each test case works in its own temporary directory, and its
 * using blocks close the sink before Dispose deletes that directory.
 */
namespace Gatefall.Platform.Tests.Behaviour;

public sealed class StorageLogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Lines_carry_level_and_message_and_land_in_the_data_folder()
    {
        using (var sink = RollingFileLogSink.InDataFolder(_dir))
        {
            sink.Write(LogLevel.Warning, "store moved aside");
            // The non-ASCII characters check that the text encoding survives the trip to disk and
            // back.
            sink.Write(LogLevel.Info, "second \u6309\u94ae");
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, "logs", "gatefall.log"));
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Warning\] store moved aside$", lines[0]);
        Assert.EndsWith("[Info] second \u6309\u94ae", lines[1]);
    }

    [Fact]
    public void The_file_rolls_at_the_limit_and_keeps_only_the_newest_files()
    {
        var path = Path.Combine(_dir, "logs", "gatefall.log");
        using var sink = new RollingFileLogSink(path, maxBytes: 1000, keepFiles: 3);
        // Each line is about 80 bytes, so some 12 fit under the limit and 100 lines need more than
        // three files, which forces the oldest to be dropped.
        for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i:D3} " + new string('x', 40));

        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)!).Order().ToArray();
        // The count of 3 includes the file being written, leaving two rolled ones.
        Assert.Equal(["gatefall.1.log", "gatefall.2.log", "gatefall.log"], files);
        foreach (var f in files) Assert.InRange(new FileInfo(Path.Combine(_dir, "logs", f)).Length, 1, 1000);

        // Newest last: the current file ends with the last line, and each older file ends just before the next begins.
        var current = File.ReadAllLines(path);
        var older = File.ReadAllLines(sink.RolledPath(1));
        var oldest = File.ReadAllLines(sink.RolledPath(2));
        Assert.Contains("line 099", current[^1]);
        // Consecutive numbers across the boundary prove that rolling neither loses nor repeats a
        // line.
        Assert.Equal(Number(older[^1]) + 1, Number(current[0]));
        Assert.Equal(Number(oldest[^1]) + 1, Number(older[0]));
    }

    private static int Number(string line) => int.Parse(line.Split("line ")[1][..3]);

    [Fact]
    public void Writers_on_many_threads_never_interleave_lines()
    {
        var path = Path.Combine(_dir, "t.log");
        // The limit is far above what 8 times 200 messages need, so no roll happens and one file
        // holds all 1600 lines.
        using (var sink = new RollingFileLogSink(path, maxBytes: 10_000_000))
            Parallel.For(0, 8, t => { for (int i = 0; i < 200; i++) sink.Write(LogLevel.Debug, $"thread {t} message {i} end"); });
        var lines = File.ReadAllLines(path);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"\[Debug\] thread \d message \d+ end$", l));
    }

    [Fact]
    public void An_unwritable_location_never_throws()
    {
        // A file where the log folder should be: the directory cannot be created.
        var blocker = Path.Combine(_dir, "logs");
        File.WriteAllText(blocker, "in the way");
        using var sink = RollingFileLogSink.InDataFolder(_dir);
        sink.Write(LogLevel.Error, "first");
        sink.Write(LogLevel.Error, "second");
        // With the obstacle gone, the same sink must try the folder again on its next write.
        File.Delete(blocker);
        sink.Write(LogLevel.Error, "after the disk came back");
        // Single shows that the two failed lines were dropped, not held back and written later.
        Assert.EndsWith("after the disk came back", File.ReadAllLines(sink.FilePath).Single());
    }
}
