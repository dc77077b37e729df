using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Enviroment
{
    public static class VeskEnviroment
    {
        static IInfoProvider _infoProvider;
        public static IInfoProvider Info => _infoProvider ??= new DesktopInfoProvider();
    }
}
