using Spotless.Engine;

namespace Spotless.Desktop.Tests;

/// <summary>The log file: what a line looks like, and that a line logged every frame costs no garbage.</summary>
public class FileLogTests
{
    [Fact]
    public void Lines_read_stamp_level_and_text_in_the_file_and_the_crash_report_and_cost_nothing_to_write()
    {
        string dir = Directory.CreateTempSubdirectory("spotless-log-").FullName;
        try
        {
            string path = Path.Combine(dir, FileLog.FileName);
            using (var log = new FileLog(path))
            {
                log.Write(LogLevel.Info, "warm", echo: false); // the writer's first line

                // The bonus level logs its share every frame, with lines made ahead.
                const string line = "value : 0.4";
                long fewest = long.MaxValue;
                for (int round = 0; round < 3; round++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    for (int i = 0; i < 20; i++) log.Write(LogLevel.Info, line);
                    fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
                }
                log.Write(LogLevel.Error, "could not write", echo: false);

                Assert.Equal(0, fewest);
                var recent = log.Recent.ToArray();
                Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} Info    value : 0\.4$", recent[^2]);
                Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} Error   could not write$", recent[^1]);
            }
            using var shared = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var lines = new StreamReader(shared).ReadToEnd().Split(["\r\n", "\n"], StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(1 + 1 + 60 + 1, lines.Length); // the version line, the warm line, the frames, the error
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} Info    value : 0\.4$", lines[^2]);
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} Error   could not write$", lines[^1]);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
