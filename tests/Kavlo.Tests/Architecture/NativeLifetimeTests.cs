using System.Text.RegularExpressions;

namespace Kavlo.Tests.Architecture
{
    /// <summary>
    /// Native code reached after what it lives in is gone takes the whole process down. A window that
    /// failed to open leaves raylib's GL entry points pointing into the libraries the last window
    /// unloaded; a finaliser runs at any time, on its own thread, after the window closed; a delegate
    /// handed to native code as a callback can be collected while native code still holds it.
    /// </summary>
    public class NativeLifetimeTests
    {
        static readonly string[] Folders = { "src", "tests", "bench" };
        static readonly string Raylib = Path.Combine("src", "Kavlo.Runtime.Raylib");

        public static IEnumerable<object[]> Rules() => new[]
        {
            // Opened only where the display is asked first and a window that did not open is never drawn into.
            new object[] { "a window opened", @"\bInitWindow\s*\(", "", new[] { Path.Combine(Raylib, "RaylibWindow.cs"), Path.Combine(Raylib, "RaylibDriver.cs") } },
            new object[] { "a finaliser", @"~\s*[A-Z]\w*\s*\(\s*\)", Raylib, Array.Empty<string>() },
            new object[] { "a delegate as a native callback", @"GetFunctionPointerForDelegate", Raylib, Array.Empty<string>() },
        };

        [Theory]
        [MemberData(nameof(Rules))]
        public void Native_code_is_reached_only_while_what_it_lives_in_is_there(string what, string pattern, string under, string[] allowed)
        {
            var repo = TextFileTests.Repo();
            var re = new Regex(pattern);
            var found = Folders.SelectMany(folder => TextFileTests.Sources(repo, folder))
                .Select(f => (file: Path.GetRelativePath(repo.FullName, f), full: f))
                .Where(f => f.file.StartsWith(under, StringComparison.Ordinal) && !allowed.Contains(f.file))
                .SelectMany(f => File.ReadLines(f.full).Select((line, i) => (f.file, i, line)))
                .Where(x => re.IsMatch(x.line) && !x.line.TrimStart().StartsWith("//", StringComparison.Ordinal))
                .Select(x => x.file + ":" + (x.i + 1) + ": " + x.line.Trim())
                .ToList();
            Assert.True(found.Count == 0, what + " where native code may outlive it (open windows with RaylibWindow.Open, pass [UnmanagedCallersOnly] statics):\n" + string.Join("\n", found));
        }
    }
}
