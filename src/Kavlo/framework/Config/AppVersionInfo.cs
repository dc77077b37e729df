/*
 * Pairs the Android and iOS version records; it is valid only when both are present and themselves
 * valid.
 */
using System.Globalization;
using System.Text;
using Kavlo.Runtime;
using Vesk.Core;

namespace Kavlo
{
    public class AppVersionInfo
    {
        public AppVersionDetails AndroidVersion;
        public AppVersionDetails iOSVersion;

        public bool IsValid => AndroidVersion != null && AndroidVersion.IsValid && iOSVersion != null && iOSVersion.IsValid;
        public AppVersionDetails CurrentPlatform => AndroidVersion;
    }
}
