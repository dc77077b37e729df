/*
 * Checks the direction of dependencies in the compiled assemblies. Inside the game, each type gets
 * a layer from the source file its PDB names, and each type it refers to is looked up in the
 * MayUse table; between projects, the assembly references are compared with a list of allowed
 * names. SourceFolders supplies the type-to-file map and TypeReferences the used types, so the
 * layer tests depend on a PDB lying beside the game's assembly.
 */
using System.Runtime.CompilerServices;

namespace Kavlo.Tests.Architecture
{
    public class LayeringTests
    {
        /// <summary>
        /// The declared order decides nothing; only MayUse does. Connectors, for instance, come
        /// after UIKit here but may not use it.
        /// </summary>
        enum Layer { Framework, Data, UIKit, Connectors, Screens, Composition }

        // What each layer of the game may use (besides the engine host, the rules engine and the platform contracts).
        static readonly Dictionary<Layer, Layer[]> MayUse = new()
        {
            [Layer.Framework] = new[] { Layer.Framework },
            [Layer.Data] = new[] { Layer.Framework, Layer.Data },
            [Layer.UIKit] = new[] { Layer.Framework, Layer.Data, Layer.UIKit },
            [Layer.Connectors] = new[] { Layer.Framework, Layer.Data, Layer.Connectors },
            [Layer.Screens] = new[] { Layer.Framework, Layer.Data, Layer.UIKit, Layer.Connectors, Layer.Screens },
            [Layer.Composition] = Enum.GetValues<Layer>(),
        };

        /// <summary>The layer of a source file of the game, by its folder under src/Kavlo.</summary>
        static Layer? LayerOf(string file)
        {
            var f = file.Replace('\\', '/');
            // The closing slash in the pattern keeps sibling projects such as src/Kavlo.Runtime
            // out, and the last match wins when the checkout itself lies under a path of the same
            // form.
            int at = f.LastIndexOf("/src/Kavlo/", StringComparison.Ordinal);
            if (at < 0) return null;
            var rel = f.Substring(at + "/src/Kavlo/".Length);
            int slash = rel.IndexOf('/');
            if (slash < 0) return Layer.Composition; // GameBoot and the like, beside the folders
            var top = rel.Substring(0, slash);
            // The live-events module: its stores and records sit with the data, the rest with the screens.
            if (top == "liveevents")
                return rel.StartsWith("liveevents/Data/", StringComparison.Ordinal) || rel.StartsWith("liveevents/Presentation/Model/", StringComparison.Ordinal)
                    ? Layer.Data : Layer.Screens;
            // An unknown folder gives null rather than a default layer, so a new top folder is
            // reported by Every_type_of_the_game_has_a_layer until it is placed here.
            return top switch
            {
                "framework" => Layer.Framework,
                "data" => Layer.Data,
                "uikit" => Layer.UIKit,
                "online" or "faces" => Layer.Connectors,
                "game" or "screens" or "liveevents" => Layer.Screens,
                "app" => Layer.Composition,
                _ => null,
            };
        }

        /// <summary>
        /// Lists each forbidden use as "layer type -&gt; layer type", going by the compiled
        /// references of a type and not by its using lines.
        /// </summary>
        static List<string> UpwardReferences()
        {
            var game = typeof(KavloApplication).Assembly;
            var files = SourceFolders.FilesOf(game);
            var layers = files.ToDictionary(kv => kv.Key, kv => LayerOf(kv.Value));
            var wrong = new List<string>();
            foreach (var (type, layer) in layers)
            {
                // A type with no layer is passed over here because the test for unplaced types
                // reports it.
                if (layer == null || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (var used in TypeReferences.Of(type))
                {
                    // Uses of the type itself, of other assemblies and of types with no known file
                    // or layer are not judged; references between projects have their own test
                    // below.
                    if (used == type || used.Assembly != game || !layers.TryGetValue(used, out var usedLayer) || usedLayer == null) continue;
                    // A Data type using a Screens type is reported, since MayUse[Data] holds only
                    // Framework and Data; a Screens type using Data passes.
                    if (!MayUse[layer.Value].Contains(usedLayer.Value))
                        wrong.Add(layer + " " + type.FullName + " -> " + usedLayer + " " + used.FullName);
                }
            }
            wrong.Sort(StringComparer.Ordinal);
            return wrong;
        }

        [Fact]
        public void No_layer_of_the_game_uses_a_higher_one()
        {
            var wrong = UpwardReferences();
            Assert.True(wrong.Count == 0, "upward references:\n" + string.Join("\n", wrong));
        }

        [Fact]
        public void Every_type_of_the_game_has_a_layer()
        {
            var files = SourceFolders.FilesOf(typeof(KavloApplication).Assembly);
            // Guards against an empty pass: with few or no files read from the PDB, this test and
            // the layering test would find nothing wrong simply because they looked at nothing.
            Assert.True(files.Count > 100, "the PDB named the files of only " + files.Count + " types");
            var unplaced = files.Where(kv => LayerOf(kv.Value) == null).Select(kv => kv.Key.FullName + " (" + kv.Value + ")").ToList();
            Assert.True(unplaced.Count == 0, "types outside the layer folders:\n" + string.Join("\n", unplaced));
        }
    
        // A namespace of a project below names that project: the game's own code never takes one.
        [Fact]
        public void No_type_of_the_game_sits_in_the_namespace_of_a_project_below_it()
        {
            var game = typeof(KavloApplication).Assembly;
            var below = game.GetReferencedAssemblies().Select(a => a.Name).Where(n => n.StartsWith("Kavlo.", StringComparison.Ordinal)).ToList();
            // Proves that the list of lower projects was really read; with an empty list no
            // namespace could clash and the test would pass unseen.
            Assert.Contains("Kavlo.Platform", below);
            var wrong = game.GetTypes().Where(t => t.Namespace != null && !t.IsDefined(typeof(CompilerGeneratedAttribute), false))
                .Where(t => below.Any(p => t.Namespace == p || t.Namespace.StartsWith(p + ".", StringComparison.Ordinal)))
                .Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal).ToList();
            Assert.True(wrong.Count == 0, "types in another project's namespace:\n" + string.Join("\n", wrong));
        }

        // The projects under the game, and what each may stand on.
        [Theory]
        [InlineData("Kavlo.Foundation", "")]
        [InlineData("Kavlo.Engine", "Kavlo.Foundation")]
        [InlineData("Kavlo.Platform", "Kavlo.Foundation")]
        [InlineData("Kavlo.Runtime", "Kavlo.Foundation")]
        [InlineData("Kavlo.Runtime.Raylib", "Kavlo.Foundation Kavlo.Runtime")]
        [InlineData("Kavlo.Rooms.Client", "Kavlo.Foundation Kavlo.Platform Kavlo.Rooms.Core")]
        [InlineData("Kavlo", "Kavlo.Foundation Kavlo.Runtime Kavlo.Engine Kavlo.Platform")]
        public void Each_project_references_only_the_layers_below_it(string project, string allowed)
        {
            // Empty entries are dropped so that "" becomes an empty set, which means
            // Kavlo.Foundation may reference no project of this family.
            var may = allowed.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
            // The references come from the built assembly, not the project file. The list is an
            // upper bound: an allowed project that is not referenced is no error.
            var refs = System.Reflection.Assembly.Load(project).GetReferencedAssemblies()
                .Select(a => a.Name).Where(n => n == "Kavlo" || n.StartsWith("Kavlo.", StringComparison.Ordinal)).ToList();
            Assert.All(refs, n => Assert.Contains(n, may));
        }
    }
}
