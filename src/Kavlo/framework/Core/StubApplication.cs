using Kavlo.Runtime;

namespace Vesk.Core.Stub
{
    /// <summary>An application that builds nothing (the game never creates it).</summary>
    public class StubApplication : IApplication
    {
        public void OnCreate() => Log.Info("vesk stub application was created");
    }
}
