/*
 * Checks `FileLogSink` by writing through it and reading the file back as text. The sinks are
 * disposed before the file is read, and each test has its own `TempFolder`. Between them the tests
 * cover the line format, appending, writes from several threads, use through the shared `Log`, and
 * rotation on opening.
 */
using System.Globalization;
using Zembo.Engine.Platform;

namespace Zembo.Engine.Tests.Platform;

public class FileLogSinkTests
{
    [Fact]
    public void Lines_carry_a_utc_timestamp_and_level_and_append_across_runs()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "logs", "zembo.log");
        // The stamp is cut to milliseconds and may fall just below an exact start time, so the
        // range gets a second of slack at both ends.
        var before = DateTime.UtcNow.AddSeconds(-1);

        using (var sink = new FileLogSink(path)) sink.Write(LogLevel.Warning, "first run");
        using (var sink = new FileLogSink(path)) sink.Write(LogLevel.Error, "second run");

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [Warning] first run", lines[0]);
        Assert.EndsWith(" [Error] second run", lines[1]);
        // The stamp is 24 characters: 10 for the date, the T, 12 for the time and the Z. The
        // quoted Z is plain text to the parser, so the styles must say that the time is UTC.
        var stamp = DateTime.ParseExact(lines[0][..24], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange(stamp, before, DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void Writes_from_many_threads_never_interleave_within_a_line()
    {
        using var dir = new TempFolder();
        var path = dir.File("zembo.log");
        using (var sink = new FileLogSink(path))
        {
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 500; i++) sink.Write(LogLevel.Info, $"thread {t} line {i} " + new string((char)('a' + t), 200));
            });
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(8 * 500, lines.Length);
        Assert.All(lines, line =>
        {
            // Split at spaces, a line gives the stamp, the level, "thread" and then the number,
            // hence index 3.
            var t = int.Parse(line.Split(' ')[3], CultureInfo.InvariantCulture);
            Assert.EndsWith(" " + new string((char)('a' + t), 200), line);
        });
    }

    [Fact]
    public void Works_as_a_log_sink_and_stops_writing_once_disposed()
    {
        using var dir = new TempFolder();
        var path = dir.File("zembo.log");
        var sink = new FileLogSink(path);
        Log.AddSink(sink);
        // `Log` is static and outlives this test, so the sink must come off even when the call
        // throws.
        try { Log.Error("file-sink-test-line"); }
        finally { Log.RemoveSink(sink); }
        sink.Dispose();
        sink.Write(LogLevel.Info, "after dispose");

        var text = File.ReadAllText(path);
        Assert.Contains("[Error] file-sink-test-line", text);
        Assert.DoesNotContain("after dispose", text);
    }

    [Fact]
    public void An_oversized_log_is_rotated_when_the_sink_opens()
    {
        using var dir = new TempFolder();
        var path = dir.File("zembo.log");
        // One byte over the limit is the smallest size that must rotate.
        File.WriteAllBytes(path, new byte[FileLogSink.RotateBytes + 1]);

        using (var sink = new FileLogSink(path)) sink.Write(LogLevel.Info, "fresh");

        // The old content moves whole to ".1", and the new file starts with the fresh line.
        Assert.Equal(FileLogSink.RotateBytes + 1, new FileInfo(path + ".1").Length);
        Assert.EndsWith("[Info] fresh", File.ReadAllText(path).TrimEnd());
    }
}
