/*
 * Scans the text of the sources under src/ line by line with one pattern for direct reads of the
 * machine's clock and for new System.Random objects, passing over two named files. A second test
 * checks that BannedSymbols.txt at the repository root lists the matching members, so the text
 * scan and the ban list cover the same ground.
 */
using System.Text.RegularExpressions;

namespace Kavlo.Tests.Architecture
{
    /// <summary>The game reads one clock and one random source; the build bans the others, and only their injection points are excused.</summary>
    public class ClockAndRandomTests
    {
        /// <summary>
        /// The word boundaries keep a longer name such as MyDateTime.Now from matching, while
        /// spaces around the dot and a System. prefix before Random are still caught.
        /// </summary>
        static readonly Regex MachineClockOrRandom = new Regex(
            @"\bDateTime(Offset)?\s*\.\s*(UtcNow|Now|Today)\b|\bTimeProvider\s*\.\s*System\b|\bnew\s+(System\.)?Random\s*\(",
            RegexOptions.Compiled);

        // The injection points: the machine's clock and the one maker of System.Random.
        static readonly string[] InjectionPoints = { "src/Kavlo.Foundation/Time/SystemClock.cs", "src/Kavlo.Foundation/Rng.cs" };

        [Fact]
        public void Only_the_injection_points_read_the_machines_clock_or_make_a_random()
        {
            var repo = TextFileTests.Repo();
            var found = TextFileTests.Sources(repo, "src")
                .Select(f => (f, rel: Path.GetRelativePath(repo.FullName, f).Replace('\\', '/')))
                .Where(x => !InjectionPoints.Contains(x.rel))
                .SelectMany(x => File.ReadLines(x.f).Select((line, i) => (x.rel, i, line)))
                .Where(x => !x.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && MachineClockOrRandom.IsMatch(x.line))
                .Select(x => x.rel + ":" + (x.i + 1) + ": " + x.line.Trim())
                .ToList();
            Assert.True(found.Count == 0, "reads the machine's clock or makes a random (take the game context's, or SystemClock / RandomSource):\n" + string.Join("\n", found));
            // Each excused file must still hold a match, so an exemption that is no longer needed,
            // or whose file has moved, fails here.
            Assert.All(InjectionPoints, p => Assert.Matches(MachineClockOrRandom, File.ReadAllText(Path.Combine(repo.FullName, p))));
        }

        [Fact]
        public void The_banned_list_names_every_machine_clock_and_random_constructor()
        {
            // Only the part before the first semicolon is compared, which is the symbol's
            // documentation id; the message after it may change freely.
            var banned = File.ReadAllLines(Path.Combine(TextFileTests.Repo().FullName, "BannedSymbols.txt")).Select(l => l.Split(';')[0]).ToHashSet();
            foreach (var symbol in new[]
            {
                "P:System.DateTime.Now", "P:System.DateTime.UtcNow", "P:System.DateTime.Today", "P:System.DateTimeOffset.Now",
                "P:System.DateTimeOffset.UtcNow", "P:System.TimeProvider.System", "M:System.Random.#ctor", "M:System.Random.#ctor(System.Int32)",
            })
                Assert.Contains(symbol, banned);
        }
    }
}
