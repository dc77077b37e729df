/*
 * Holds the game's folders and files to one layout with two checks that return lists of
 * complaints. OffTheShape looks only at paths, while FilesWithSeveralTypes parses each file with
 * Roslyn, without compiling it. The tests run both over src/Kavlo, take away the known exceptions
 * and expect nothing to be left. The last test runs the same two checks over a small temporary
 * folder with planted mistakes, so a check that stops finding things fails as well.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Kavlo.Tests.Architecture
{
    /// <summary>
    /// A reader finds a type by its file and a screen's parts by one layout: XScene.cs, its layout in
    /// XScene.Build*.cs, XViewModel.cs, Views/, Dialogs/, and Build/ only for art and templates.
    /// </summary>
    public class ScreenFolderTests
    {
        /// <summary>
        /// Compared by exact, case-sensitive name, and only with the folders directly inside a
        /// screen; folders deeper down are not checked.
        /// </summary>
        static readonly string[] SubFolders = { "Views", "Dialogs", "Build" };

        // Not a screen: the presentation models the screens share.
        static readonly string[] NotScreens = { "game/Presentation" };

        /// <summary>What is off the one shape in each screen folder under game/ and screens/.</summary>
        internal static List<string> OffTheShape(string gameDir)
        {
            var off = new List<string>();
            foreach (var top in new[] { "game", "screens" })
            {
                // Each direct subfolder of game/ and screens/ counts as one screen, so a new
                // folder there falls under these rules unless NotScreens names it.
                foreach (var screen in Directory.GetDirectories(Path.Combine(gameDir, top)).OrderBy(d => d, StringComparer.Ordinal))
                {
                    var name = top + "/" + Path.GetFileName(screen);
                    if (NotScreens.Contains(name)) continue;
                    foreach (var dir in Directory.GetDirectories(screen))
                        if (!SubFolders.Contains(Path.GetFileName(dir))) off.Add(name + ": folder " + Path.GetFileName(dir) + "/");
                    foreach (var file in Directory.GetFiles(screen, "*.cs", SearchOption.AllDirectories))
                    {
                        // Made relative with forward slashes, so the Build/ prefix test and the
                        // reported text are the same on Windows and elsewhere.
                        var rel = Path.GetRelativePath(screen, file).Replace('\\', '/');
                        var fileName = Path.GetFileName(rel);
                        bool inBuild = rel.StartsWith("Build/", StringComparison.Ordinal);
                        bool artOrTemplates = Regex.IsMatch(fileName, @"(Art|Templates)\.cs$");
                        // The order of these branches matters, as a file gets one complaint at
                        // most. Build/BadSceneLayout.cs also breaks the Build/ rule, but is
                        // reported as a layout because that test comes first.
                        if (fileName.EndsWith("Layout.cs", StringComparison.Ordinal)) off.Add(name + ": " + rel + " (a layout is XScene.Build*.cs)");
                        else if (inBuild && !artOrTemplates) off.Add(name + ": " + rel + " (Build/ holds art and templates)");
                        else if (!rel.Contains('/') && artOrTemplates) off.Add(name + ": " + rel + " (art and templates go in Build/)");
                    }
                }
            }
            // Sorted by ordinal value because the self-test compares the whole list in order, and
            // directory listings promise no order.
            off.Sort(StringComparer.Ordinal);
            return off;
        }

        /// <summary>Files that hold more than one public type with behaviour (a member with a body).</summary>
        internal static List<string> FilesWithSeveralTypes(string gameDir)
        {
            var found = new List<string>();
            foreach (var path in Directory.GetFiles(gameDir, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(gameDir, path).Replace('\\', '/');
                // Build output may contain generated .cs files, which are not the game's own
                // sources.
                if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
                var root = CSharpSyntaxTree.ParseText(File.ReadAllText(path)).GetRoot();
                // Only types directly in a namespace or at the top of the file count, so nested
                // types are free. TypeDeclarationSyntax takes in classes, structs, records and
                // interfaces but not enums or delegates, and Distinct makes several partial
                // declarations of one name in a file count once.
                var types = root.DescendantNodes().OfType<TypeDeclarationSyntax>()
                    .Where(t => t.Parent is BaseNamespaceDeclarationSyntax || t.Parent is CompilationUnitSyntax)
                    .Where(t => t.Modifiers.Any(SyntaxKind.PublicKeyword) && !(t is InterfaceDeclarationSyntax) && HasBehaviour(t))
                    .Select(t => t.Identifier.Text).Distinct().ToList();
                if (types.Count > 1) found.Add(rel + ": " + string.Join(", ", types));
            }
            found.Sort(StringComparer.Ordinal);
            return found;
        }

        /// <summary>
        /// Behaviour is judged by syntax: a method, constructor or operator with a body, or a
        /// property or indexer with a written accessor, whatever its visibility. Fields,
        /// auto-properties and abstract methods do not count, so plain data types may share a file.
        /// </summary>
        static bool HasBehaviour(TypeDeclarationSyntax t) => t.Members.Any(m => m switch
        {
            BaseMethodDeclarationSyntax method => method.Body != null || method.ExpressionBody != null,
            PropertyDeclarationSyntax p => p.ExpressionBody != null || (p.AccessorList?.Accessors.Any(a => a.Body != null || a.ExpressionBody != null) ?? false),
            IndexerDeclarationSyntax i => i.ExpressionBody != null || (i.AccessorList?.Accessors.Any(a => a.Body != null || a.ExpressionBody != null) ?? false),
            _ => false,
        });

        static string GameDir() => Path.Combine(TextFileTests.Repo().FullName, "src", "Kavlo");

        // Still to be split or moved; the lists only shrink.
        static readonly string[] KnownOffShape = { };
        /// <summary>
        /// An entry must be the full text the check reports, such as "screens/Odd/Two.cs: P, R",
        /// since it is compared whole; adding a third type to a listed file would therefore fail
        /// again.
        /// </summary>
        static readonly string[] KnownSeveralTypes = { };

        [Fact]
        public void Every_screen_folder_has_the_one_shape()
        {
            var off = OffTheShape(GameDir()).Where(o => !KnownOffShape.Contains(o)).ToList();
            Assert.True(off.Count == 0, "off the screen folder shape:\n" + string.Join("\n", off));
        }

        [Fact]
        public void A_file_of_the_game_holds_one_public_type_with_behaviour()
        {
            var several = FilesWithSeveralTypes(GameDir()).Where(f => !KnownSeveralTypes.Contains(f)).ToList();
            Assert.True(several.Count == 0, "files with several public types with behaviour (one a file):\n" + string.Join("\n", several));
        }

        /// <summary>
        /// An exception that has been mended must leave its list: this fails as soon as a listed
        /// complaint is no longer reported. With an empty list there is nothing to check and it
        /// passes.
        /// </summary>
        [Fact]
        public void The_known_exceptions_are_still_there_to_mend()
        {
            var dir = GameDir();
            Assert.All(KnownOffShape, k => Assert.Contains(k, OffTheShape(dir)));
            Assert.All(KnownSeveralTypes, k => Assert.Contains(k, FilesWithSeveralTypes(dir)));
        }

        // The checks themselves, on a small game folder: they find each kind and pass the shape.
        [Fact]
        public void The_checks_find_a_folder_off_the_shape_and_a_file_of_two_types()
        {
            // The checks take the game folder as a parameter so that they can run here on a
            // made-up one, which the finally block deletes even when an assertion fails.
            var dir = Directory.CreateTempSubdirectory("shape");
            try
            {
                void Write(string rel, string text)
                {
                    var path = Path.Combine(dir.FullName, rel);
                    Directory.CreateDirectory(Path.GetDirectoryName(path));
                    File.WriteAllText(path, text);
                }
                // One public class with a method body, the least that counts as behaviour, so
                // these files can be at fault only by their place or name.
                const string one = "namespace A { public class X { public void Do() { } } }";
                Write("game/Good/GoodScene.cs", one);
                Write("game/Good/GoodScene.Build.cs", one);
                Write("game/Good/Build/GoodArt.cs", one);
                Write("game/Good/Views/GoodView.cs", one);
                Write("game/Good/Dialogs/GoodDialog.cs", one);
                Write("game/Bad/Build/BadSceneLayout.cs", one);
                Write("game/Bad/Build/Helpers.cs", one);
                Write("game/Bad/BadTemplates.cs", one);
                Write("screens/Odd/Stuff/Thing.cs", one);
                // Two offenders in one file: P counts through its expression-bodied property, R
                // through its methods with bodies.
                Write("screens/Odd/Two.cs", "namespace A { public class P { public int Q => 1; } public sealed class R { void S() { } public R() { } } }");
                // Only J counts here. D has just a field, the record's G is a parameter and not a
                // member in the syntax tree, and H is an enum, so the file passes.
                Write("screens/Odd/Data.cs", "namespace A { public class D { public int E; } public record F(int G); public enum H { I } public class J { public void K() { } } }");
                // Model/ is not an allowed subfolder, so this file would add a complaint if
                // game/Presentation were not left out.
                Write("game/Presentation/Model/Anything.cs", one);
                Assert.Equal(new[]
                {
                    "game/Bad: BadTemplates.cs (art and templates go in Build/)",
                    "game/Bad: Build/BadSceneLayout.cs (a layout is XScene.Build*.cs)",
                    "game/Bad: Build/Helpers.cs (Build/ holds art and templates)",
                    "screens/Odd: folder Stuff/",
                }, OffTheShape(dir.FullName));
                Assert.Equal(new[] { "screens/Odd/Two.cs: P, R" }, FilesWithSeveralTypes(dir.FullName));
            }
            finally { dir.Delete(true); }
        }
    }
}
