/*
 * Counts two kinds of process-wide code in src/ by parsing the sources with Roslyn: statics that
 * can be reassigned, and module initializers. Each count is held under a fixed ceiling, and a
 * failure prints the full list so the newcomer can be spotted. Both counters take the repository
 * folder as a parameter, which lets the last test run them on a temporary tree with one sample
 * file.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Kavlo.Tests.Architecture
{
    /// <summary>
    /// Process-wide state lives in the objects the engine and the application own. A static that can
    /// be written is shared by every engine, scene and test of the process, so their number only falls.
    /// </summary>
    public class StaticStateTests
    {
        // Raise neither: move the state into the engine, the application or the services instead.
        const int MutableStaticsAllowed = 19;
        /// <summary>
        /// A ceiling and not an exact count: removing one passes without a change here, but the
        /// freed place stays open until the number is lowered.
        /// </summary>
        const int ModuleInitializersAllowed = 1;

        /// <summary>Every static field that is neither const nor readonly, and every static auto-property with a setter, in src/.</summary>
        internal static List<string> MutableStatics(DirectoryInfo repo)
        {
            var found = new List<string>();
            foreach (var (file, root) in Parsed(repo))
            {
                // The base class takes in field-like events as well as fields, since such an event
                // also keeps its handlers in a static field.
                foreach (var field in root.DescendantNodes().OfType<BaseFieldDeclarationSyntax>())
                {
                    var mods = field.Modifiers;
                    if (!mods.Any(SyntaxKind.StaticKeyword) || mods.Any(SyntaxKind.ConstKeyword) || mods.Any(SyntaxKind.ReadOnlyKeyword)) continue;
                    // Counted by variable and not by declaration: "static int One, Two;" adds two
                    // entries.
                    foreach (var v in field.Declaration.Variables) found.Add(file + ": " + v.Identifier.Text);
                }
                foreach (var prop in root.DescendantNodes().OfType<PropertyDeclarationSyntax>())
                {
                    // An expression-bodied property such as "Eight => 8" has no accessor list and
                    // stores nothing.
                    if (!prop.Modifiers.Any(SyntaxKind.StaticKeyword) || prop.AccessorList == null) continue;
                    var accessors = prop.AccessorList.Accessors;
                    // One accessor with a body is enough to leave the property out, as with Nine
                    // in the sample below.
                    bool auto = accessors.All(a => a.Body == null && a.ExpressionBody == null);
                    // The setter's visibility is not asked: a private set still lets the value
                    // change for the whole process.
                    bool writable = accessors.Any(a => a.IsKind(SyntaxKind.SetAccessorDeclaration) || a.IsKind(SyntaxKind.InitAccessorDeclaration));
                    if (auto && writable) found.Add(file + ": " + prop.Identifier.Text);
                }
            }
            found.Sort(StringComparer.Ordinal);
            return found;
        }

        /// <summary>
        /// Goes by the attribute's written name, because a parsed tree without a compilation has no
        /// symbols to resolve.
        /// </summary>
        internal static List<string> ModuleInitializers(DirectoryInfo repo)
        {
            var found = new List<string>();
            foreach (var (file, root) in Parsed(repo))
                foreach (var attr in root.DescendantNodes().OfType<AttributeSyntax>())
                {
                    var name = attr.Name.ToString();
                    // Accepts the short name, a qualified one such as
                    // System.Runtime.CompilerServices.ModuleInitializer, and the form with the
                    // Attribute suffix.
                    if (name == "ModuleInitializer" || name.EndsWith(".ModuleInitializer", StringComparison.Ordinal) || name.EndsWith("ModuleInitializerAttribute", StringComparison.Ordinal))
                        found.Add(file + ": " + (attr.FirstAncestorOrSelf<MethodDeclarationSyntax>()?.Identifier.Text ?? "?"));
                }
            found.Sort(StringComparer.Ordinal);
            return found;
        }

        /// <summary>
        /// Yields one tree at a time, so the whole of src/ is not held in memory at once. Paths are
        /// relative with forward slashes to keep the reports alike on each system.
        /// </summary>
        static IEnumerable<(string File, SyntaxNode Root)> Parsed(DirectoryInfo repo)
        {
            foreach (var path in TextFileTests.Sources(repo, "src"))
            {
                var tree = CSharpSyntaxTree.ParseText(File.ReadAllText(path), path: path);
                yield return (Path.GetRelativePath(repo.FullName, path).Replace('\\', '/'), tree.GetRoot());
            }
        }

        [Fact]
        public void The_sources_hold_no_more_mutable_statics_than_the_engine_host_needs()
        {
            var found = MutableStatics(TextFileTests.Repo());
            Assert.True(found.Count <= MutableStaticsAllowed,
                found.Count + " mutable statics (at most " + MutableStaticsAllowed + "):\n" + string.Join("\n", found));
        }

        [Fact]
        public void Only_the_registration_of_built_in_assets_runs_as_a_module_initializer()
        {
            var found = ModuleInitializers(TextFileTests.Repo());
            Assert.True(found.Count <= ModuleInitializersAllowed,
                found.Count + " module initializers (at most " + ModuleInitializersAllowed + "):\n" + string.Join("\n", found));
        }

        // The counter itself: it sees what it must and skips what is not state.
        [Fact]
        public void The_counter_tells_state_from_constants_and_computed_properties()
        {
            var dir = Directory.CreateTempSubdirectory("statics");
            try
            {
                // The counters look only under src/ of the folder they are given, so the sample
                // has to lie there.
                Directory.CreateDirectory(Path.Combine(dir.FullName, "src"));
                // The sample is only parsed, never compiled, so its members need nothing beyond
                // valid syntax.
                File.WriteAllText(Path.Combine(dir.FullName, "src", "A.cs"), """
                    using System.Runtime.CompilerServices;
                    static class A
                    {
                        public static int One, Two;
                        static Action Three;
                        public static event Action Four;
                        public static int Five { get; set; }
                        public static int Six { get; private set; }
                        public static int Seven { get; }
                        public static int Eight => 8;
                        public static int Nine { get => 9; set { } }
                        static readonly int Ten = 10;
                        const int Eleven = 11;
                        int _instance;
                        [ModuleInitializer] internal static void Init() { }
                    }
                    """);
                // Cuts the "src/A.cs: " in front of each entry and leaves the bare member name.
                var names = MutableStatics(dir).Select(s => s.Substring(s.IndexOf(": ", StringComparison.Ordinal) + 2)).ToList();
                // The names come in ordinal order, not in the order of declaration. Four is the
                // event and Six has a private setter; Seven has no setter, Eight and Nine are
                // computed, Ten is readonly, Eleven is const and _instance is not static.
                Assert.Equal(new[] { "Five", "Four", "One", "Six", "Three", "Two" }, names);
                Assert.Single(ModuleInitializers(dir));
            }
            finally { dir.Delete(true); }
        }
    }
}
