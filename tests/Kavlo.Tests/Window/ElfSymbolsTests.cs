/*
 * Checks ElfSymbols.Functions from both ends: from raylib's Linux library it must return the
 * functions that exist and leave out a name that does not, and for a file that is no complete
 * library, or is not there, it must return null instead of throwing.
 */
using Kavlo.Runtime.Raylib;

namespace Kavlo.Tests.Window
{
    // The window driver finds the window library's unexported functions by name; without them it reads input by state.
    public class ElfSymbolsTests
    {
        static string RaylibFile() => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        [SkippableFact]
        public void The_window_librarys_own_functions_are_found_in_raylibs_symbol_table()
        {
            Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(RaylibFile()), "raylib's Linux library is not beside the tests");
            var found = ElfSymbols.Functions(RaylibFile(), new[] { "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwGetCurrentContext", "InitWindow", "no_such_function" });
            Assert.NotNull(found);
            Assert.Equal(new[] { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetScrollCallback" }, found.Keys.Order(StringComparer.Ordinal));
            // Four names with four different values: no two were resolved to the same place.
            Assert.Equal(4, found.Values.Distinct().Count());
        }

        [Theory]
        [InlineData("not an ELF file at all")]
        [InlineData("\u007FELF")] // cut short
        [InlineData("")]
        public void A_file_that_is_not_a_whole_library_gives_nothing(string content)
        {
            var path = Path.Combine(Path.GetTempPath(), "kavlo-elf-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(path, content);
            try { Assert.Null(ElfSymbols.Functions(path, new[] { "InitWindow" })); }
            finally { File.Delete(path); }
            Assert.Null(ElfSymbols.Functions(path, new[] { "InitWindow" })); // gone
        }
    }
}
