using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;

namespace Tavlo.Engine.Tests.Storage;

public sealed class LogSinkTests : IDisposable
{
    private static readonly ManualClock Clock = new(new DateTime(2025, 3, 4, 5, 6, 7, 89));

    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ConsoleSinkSendsInformationToOutputAndProblemsToErrorOutput()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var log = new Log(new ConsoleLogSink(output, errors, Clock));

        log.Info("Loaded 159 servants");
        log.Warning("Slow frame");
        log.Error("Check config fail: ", new InvalidDataException("bad"));

        Assert.Equal("[INFO] 05:06:07.089 Loaded 159 servants" + Environment.NewLine, output.ToString());
        string[] errorLines = errors.ToString().Split(Environment.NewLine);
        Assert.Equal("[WARNING] 05:06:07.089 Slow frame", errorLines[0]);
        Assert.StartsWith("[ERROR] 05:06:07.089 Check config fail: : System.IO.InvalidDataException: bad", errorLines[1]);
    }

    [Fact]
    public void FileSinkAppendsAcrossRunsAndKeepsEveryLineOfConcurrentWriters()
    {
        string path = Path.Combine(_folder, FileLogSink.DefaultFileName);
        using (var first = new FileLogSink(path, clock: Clock))
            first.Write(LogLevel.Info, "first run");

        using (var sink = new FileLogSink(path, clock: Clock))
        {
            Parallel.For(0, 8, writer =>
            {
                for (int i = 0; i < 200; i++)
                    sink.Write(LogLevel.Warning, $"writer {writer} line {i} 日本語");
            });

            // Flushed per line: readable while the sink is still open.
            string[] lines = File.ReadAllLines(path);
            Assert.Equal("[INFO] 2025-03-04 05:06:07.089 first run", lines[0]);
            Assert.Equal(1 + 8 * 200, lines.Length);
            Assert.All(lines.Skip(1), l => Assert.Matches(@"^\[WARNING\] 2025-03-04 05:06:07\.089 writer \d line \d+ 日本語$", l));
            Assert.Equal(8 * 200, lines.Distinct().Count() - 1);
        }
    }

    [Fact]
    public void EachRunStartsANewLogAndKeepsThePreviousRunsAsTheRotatedFile()
    {
        using (var first = FileLogSink.ForRun(_folder, clock: Clock))
            first.Write(LogLevel.Info, "first run");
        using (var second = FileLogSink.ForRun(_folder, clock: Clock))
            second.Write(LogLevel.Info, "second run");
        using var third = FileLogSink.ForRun(_folder, clock: Clock);
        third.Write(LogLevel.Info, "third run");

        Assert.EndsWith("third run", File.ReadAllLines(third.FilePath).Single());
        Assert.EndsWith("second run", File.ReadAllLines(third.RotatedPath).Single());
    }

    [Fact]
    public void DebugLinesGoToTheFileButNotTheConsole()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        string path = Path.Combine(_folder, "game.log");
        using var file = new FileLogSink(path, clock: Clock);
        var log = new Log(new ConsoleLogSink(output, errors, Clock), file);

        log.Debug("/data/servant1.bin");

        Assert.Equal("", output.ToString() + errors);
        Assert.Equal("[DEBUG] 2025-03-04 05:06:07.089 /data/servant1.bin", File.ReadAllLines(path).Single());
    }

    [Fact]
    public void ARepeatedLineIsWrittenOncePerRunWithItsLengthWhenTheRunEnds()
    {
        var sink = new MemoryLogSink();
        var log = new Log(sink);
        var waiting = new RepeatedLine(LogLevel.Info, "Waiting to get correct time...");

        for (int i = 0; i < 500; i++)
            waiting.Write(log);
        waiting.End(log);
        waiting.End(log);
        waiting.Write(log);
        waiting.End(log);

        Assert.Equal(
        [
            new LogEntry(LogLevel.Info, "Waiting to get correct time..."),
            new LogEntry(LogLevel.Info, "Waiting to get correct time... (500 frames in a row)"),
            new LogEntry(LogLevel.Info, "Waiting to get correct time..."),
        ], sink.Entries);
    }

    [Fact]
    public void FileSinkRotatesAtTheCapWithoutSplittingLines()
    {
        const long cap = 1000;
        string path = Path.Combine(_folder, "game.log");
        using var sink = new FileLogSink(path, cap, Clock);
        var written = Enumerable.Range(0, 25).Select(i => $"line {i:D2} " + new string('x', 40)).ToList();

        foreach (string line in written)
            sink.Write(LogLevel.Info, line);

        Assert.True(new FileInfo(path).Length <= cap);
        Assert.True(new FileInfo(sink.RotatedPath).Length <= cap);
        Assert.False(File.Exists(path + ".2"));
        var kept = File.ReadAllLines(sink.RotatedPath).Concat(File.ReadAllLines(path)).Select(l => l[31..]).ToList();
        // Everything from the oldest kept line onwards is there, in order; only whole older lines are gone.
        Assert.Equal(written.Skip(written.Count - kept.Count), kept);
        Assert.True(kept.Count > cap / 90);
    }

    [Fact]
    public void OneLineLargerThanTheCapIsStillWritten()
    {
        string path = Path.Combine(_folder, "game.log");
        using var sink = new FileLogSink(path, 50, Clock);

        sink.Write(LogLevel.Error, new string('e', 200));
        sink.Write(LogLevel.Info, "after");

        Assert.EndsWith(new string('e', 200), File.ReadAllLines(sink.RotatedPath).Single());
        Assert.EndsWith("after", File.ReadAllLines(path).Single());
    }

    [SkippableTheory]
    [InlineData("its folder's parent is a regular file")]
    [InlineData("the disk is full")]
    public void ALogThatCannotBeWrittenIsDroppedWithOneLineAndNeverThrows(string because)
    {
        string path;
        if (because == "the disk is full")
        {
            // Every write to it fails with "no space left on device".
            Skip.IfNot(File.Exists("/dev/full"), "no /dev/full on this system");
            path = "/dev/full";
        }
        else
        {
            File.WriteAllText(Path.Combine(_folder, "file"), "");
            path = Path.Combine(_folder, "file", "tavlo.log");
        }
        var errors = new StringWriter();
        var log = new Log();

        using (var sink = new FileLogSink(path, clock: Clock, errors: errors))
        {
            log.AddSink(sink);
            for (int i = 0; i < 3; i++)
                log.Info($"line {i}");
            Assert.True(sink.Dropped);
        }

        string line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written and is dropped", line);
    }
}
