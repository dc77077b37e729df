/*
 * Checks that the analytics journal stays readable line by line whatever an earlier run left in
 * its file, and that a file it can't write is reported only once. Each test works in its own
 * temporary folder, writes through the journal and then reads the raw bytes back with StrictLines.
 * The journal is never closed in between, so each Write has to reach the disk by itself.
 */
using System.Text;
using System.Text.Json;
using Kavlo.Platform.Embedded.Analytics;

namespace Kavlo.Tests.Services
{
    /// <summary>The analytics journal as a strict JSON-lines reader and a broken disk see it.</summary>
    public class AnalyticsJournalTests : IDisposable
    {
        readonly string _dir = Path.Combine(Path.GetTempPath(), "kavlo-journal-" + Guid.NewGuid().ToString("N"));
        string FilePath => Path.Combine(_dir, AnalyticsJournal.FileName);

        public AnalyticsJournalTests() { Directory.CreateDirectory(_dir); }
        public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

        // Every line of the raw bytes is one JSON object: no mark before the first, no piece of one.
        List<JsonElement> StrictLines()
        {
            var bytes = File.ReadAllBytes(FilePath);
            // A file that ends inside a line is caught here, because the loop below would skip an
            // unfinished tail.
            Assert.Equal((byte)'\n', bytes[^1]);
            var lines = new List<JsonElement>();
            int start = 0;
            for (int i = 0; i < bytes.Length; i++)
            {
                if (bytes[i] != '\n') continue;
                // Parsing the bytes directly matters: a byte-order mark is not skipped and makes
                // the first line fail, where a text reader would have hidden it.
                using var doc = JsonDocument.Parse(new ReadOnlyMemory<byte>(bytes, start, i - start));
                Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
                // The element is tied to the document, which is disposed at the end of each turn,
                // so a copy is kept.
                lines.Add(doc.RootElement.Clone());
                start = i + 1;
            }
            return lines;
        }

        static readonly byte[] Mark = { 0xEF, 0xBB, 0xBF };

        /// <summary>
        /// A null array stands for no file. The cut pieces end without a line feed, and the tests
        /// expect them to vanish while the whole "old" line before them survives.
        /// </summary>
        public static TheoryData<string, byte[]> Leftovers() => new()
        {
            { "no file", null },
            { "a file from a build that wrote a byte-order mark", Mark.Concat(Encoding.UTF8.GetBytes("{\"name\":\"old\"}\n")).ToArray() },
            { "a run killed inside a line", Encoding.UTF8.GetBytes("{\"name\":\"old\"}\n{\"time\":\"2026-01-0") },
            { "both", Mark.Concat(Encoding.UTF8.GetBytes("{\"name\":\"old\"}\n{\"na")).ToArray() },
        };

        [Theory]
        [MemberData(nameof(Leftovers))]
        public void A_strict_reader_takes_every_line(string what, byte[] before)
        {
            if (before != null) File.WriteAllBytes(FilePath, before);
            var journal = new AnalyticsJournal(_dir);
            // The line feed and the quotes inside the value have to be escaped, or this one event
            // would break into two invalid lines.
            journal.Write("metrics", "event", "app_open", new Dictionary<string, object> { ["text"] = "Grüße\n\"quoted\"" });
            journal.Write("metrics", "event", "game_start", null);
            var names = StrictLines().Select(l => l.GetProperty("name").GetString()).ToList();
            var expected = (before == null ? new string[0] : new[] { "old" }).Concat(new[] { "app_open", "game_start" });
            Assert.True(expected.SequenceEqual(names), what + ": " + string.Join(",", names));
            Assert.NotEqual(0xEF, File.ReadAllBytes(FilePath)[0]);
        }

        [Fact]
        public void An_unwritable_journal_warns_once_and_does_not_copy_the_events_into_the_log()
        {
            Directory.CreateDirectory(FilePath); // a folder where the file should be: no user can write it
            var journal = new AnalyticsJournal(_dir);
            using (var log = new LogRecorder())
            {
                // Twenty failed writes may leave only one line about the journal, and no event
                // name may appear in the log.
                for (int i = 0; i < 20; i++) journal.Write("metrics", "event", "secret_event_" + i, null);
                Assert.Single(log.Lines, l => l.line.Contains("AnalyticsJournal", StringComparison.Ordinal));
                Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.line.Contains("can't write", StringComparison.Ordinal));
                Assert.DoesNotContain(log.Lines, l => l.line.Contains("secret_event_", StringComparison.Ordinal));
            }
            // The same journal object has to notice that the path is free again. The twenty failed
            // events are lost, not written late: Single below finds only "after".
            Directory.Delete(FilePath);
            using (var log = new LogRecorder())
            {
                journal.Write("metrics", "event", "after", null);
                Assert.Contains(log.Lines, l => l.line.Contains("can be written again", StringComparison.Ordinal));
            }
            Assert.Equal("after", StrictLines().Single().GetProperty("name").GetString());
        }
    }
}
