/*
 * Runs one LogSink through opening, writing and closing a file, then checks the line format, the
 * event count and the allocations. The file lives in a directory named by a fresh GUID, so
 * parallel runs do not collide.
 */
using System.Text.RegularExpressions;

namespace Engine.Tests.Platform;

public class LogSinkTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gloop-log-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Lines_reach_the_file_as_stamp_level_and_message_and_a_line_logged_mid_run_allocates_nothing()
    {
        var sink = new LogSink { ConsoleEnabled = false };
        var path = Path.Combine(dir, "game.log");
        sink.OpenFile(path);
        var heard = 0;
        sink.Written += (_, _) => heard++;
        sink.Info("first");
        // Longer than the line buffer: it grows once and the line is whole.
        var long_ = new string('x', 700);
        sink.Warning(long_);

        // Measured after the first lines, so one-time costs such as the buffer growing for 700
        // characters stay out of the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) sink.Info("StartSwitch");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        sink.Error("last <b>é</b>");
        sink.CloseFile();
        var lines = File.ReadAllLines(path);
        // 1 INFO, 1 WARN, 50 repeats and 1 ERROR make 53. The repeats have indexes 2 to 51, as a
        // range's end is exclusive.
        Assert.Equal(53, lines.Length);
        Assert.Equal(53, heard);
        Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d INFO first$"), lines[0]);
        Assert.EndsWith(" WARN " + long_, lines[1]);
        Assert.All(lines[2..52], l => Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d INFO StartSwitch$"), l));
        Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d ERROR last <b>é</b>$"), lines[52]);
    }
}
