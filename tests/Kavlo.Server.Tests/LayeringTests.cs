using System.Reflection;

namespace Kavlo.Server.Tests
{
    public class LayeringTests
    {
        // Arrows point down: this layer may stand only on the assemblies listed here.
        [Fact]
        public void ReferencesOnlyLowerLayers()
        {
            var allowed = new HashSet<string> { "Kavlo.Foundation", "Kavlo.Rooms.Core", "Kavlo.Backend.Core" };
            var refs = Assembly.Load("KavloServer").GetReferencedAssemblies()
                .Select(a => a.Name)
                .Where(n => n.StartsWith("Kavlo", StringComparison.Ordinal))
                .ToList();
            Assert.All(refs, n => Assert.Contains(n, allowed));
        }
    }
}
