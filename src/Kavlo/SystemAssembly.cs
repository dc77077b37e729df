namespace Kavlo { internal static class SystemAssembly { } }
