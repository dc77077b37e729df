namespace Kavlo.Game { internal static class EngineAssembly { } }
