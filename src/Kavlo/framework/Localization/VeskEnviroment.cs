using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Enviroment
{
    public static class VeskEnviroment
    {
        // Reads the facts when asked, so one provider serves every engine.
        static readonly IInfoProvider Provider = new DesktopInfoProvider();
        public static IInfoProvider Info => Provider;
    }
}
