using System.Text.RegularExpressions;

namespace Kavlo.Tests.Architecture
{
    /// <summary>Text files the system writes are read by strict readers: UTF-8 without a byte-order mark.</summary>
    public class TextFileTests
    {
        // A text writer handed the encoding that writes a byte-order mark at the start of a file.
        static readonly Regex MarkWriter = new Regex(
            @"(WriteAllText|AppendAllText|WriteAllLines|AppendAllLines|WriteAllTextAsync|AppendAllTextAsync|new\s+StreamWriter)\s*\([^;]*(Encoding\.UTF8\b|new\s+UTF8Encoding\s*\(\s*true)",
            RegexOptions.Compiled);

        /// <summary>The checkout these tests were built from.</summary>
        internal static DirectoryInfo Repo()
        {
            var repo = new DirectoryInfo(AppContext.BaseDirectory);
            while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Kavlo.slnx"))) repo = repo.Parent;
            Assert.NotNull(repo);
            return repo;
        }

        /// <summary>The C# sources under a folder of the checkout, build output left out.</summary>
        internal static IEnumerable<string> Sources(DirectoryInfo repo, string folder)
        {
            var sep = Path.DirectorySeparatorChar;
            return Directory.EnumerateFiles(Path.Combine(repo.FullName, folder), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains(sep + "obj" + sep) && !f.Contains(sep + "bin" + sep));
        }

        [Fact]
        public void No_writer_in_the_sources_starts_a_file_with_a_byte_order_mark()
        {
            var repo = Repo();
            var found = Sources(repo, "src")
                .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
                .Where(x => MarkWriter.IsMatch(x.line))
                .Select(x => Path.GetRelativePath(repo.FullName, x.f) + ":" + (x.i + 1) + ": " + x.line.Trim())
                .ToList();
            Assert.True(found.Count == 0, "writes a byte-order mark (use the default encoding or new UTF8Encoding(false)):\n" + string.Join("\n", found));
            Assert.Matches(MarkWriter, "File.AppendAllText(_path, line + \"\\n\", Encoding.UTF8);");
        }
    }
}
