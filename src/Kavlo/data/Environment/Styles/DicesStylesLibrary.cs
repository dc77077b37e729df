/*
 * Gives access to the dice style library by name, registering the style assets first because the
 * load needs that entry.
 */
using System.Text.Json;
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    public class DicesStylesLibrary : StylesLibrary<DicesStyle>
    {
        const string LibName = "DicesStylesLibrary";

        public static DicesStylesLibrary Load()
        {
            StyleAssets.EnsureRegistered();
            return Resources.Load<DicesStylesLibrary>(LibName);
        }
    }
}
