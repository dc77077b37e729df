/*
 * Guards the direction of dependencies in two ways: by the assemblies loaded once a host has run
 * frames, and by the references that the test assembly and its kit were built with.
 */
namespace Kavlo.Runtime.Tests
{
    public class IsolationTests
    {
        // The engine host is tested on its own: nothing here may pull the game in.
        [Fact]
        public void The_game_is_never_loaded()
        {
            // Frames run first, so assemblies loaded only on first use are in the list too.
            using (var host = new Kavlo.Testing.RuntimeTestHost()) host.Frames(2);
            Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Kavlo");
        }

        [Fact]
        public void These_tests_and_their_kit_reference_nothing_above_the_runtime()
        {
            foreach (var assembly in new[] { typeof(IsolationTests).Assembly, typeof(Kavlo.Testing.RuntimeTestHost).Assembly })
                Assert.All(assembly.GetReferencedAssemblies().Select(a => a.Name).Where(n => n.StartsWith("Kavlo")),
                    n => Assert.Contains(n, new[] { "Kavlo.Runtime", "Kavlo.Foundation", "Kavlo.Testing.Runtime" }));
        }
    }
}
