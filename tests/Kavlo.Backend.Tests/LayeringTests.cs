using System.Reflection;

namespace Kavlo.Backend.Tests
{
    public class LayeringTests
    {
        // Arrows point down: this layer may stand only on the assemblies listed here.
        [Fact]
        public void ReferencesOnlyLowerLayers()
        {
            var allowed = new HashSet<string> { "Kavlo.Foundation" };
            var refs = Assembly.Load("Kavlo.Backend.Core").GetReferencedAssemblies()
                .Select(a => a.Name)
                .Where(n => n.StartsWith("Kavlo", StringComparison.Ordinal))
                .ToList();
            Assert.All(refs, n => Assert.Contains(n, allowed));
        }
    }
}
