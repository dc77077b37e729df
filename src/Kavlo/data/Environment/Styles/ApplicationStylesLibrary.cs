/*
 * Loads the application styles library under its fixed resource name, calling the style assets'
 * registration first so that it precedes the lookup.
 */
using System.Text.Json;
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    public class ApplicationStylesLibrary : StylesLibrary<ApplicationStyle>
    {
        const string LibName = "ApplicationStylesLibrary";

        public static ApplicationStylesLibrary Load()
        {
            StyleAssets.EnsureRegistered();
            return Resources.Load<ApplicationStylesLibrary>(LibName);
        }
    }
}
