/*
 * Describes one platform's app version; the record is valid when its name and required flag are
 * both filled.
 */
using System.Globalization;
using System.Text;
using Kavlo.Runtime;
using Vesk.Core;

namespace Kavlo
{
    public class AppVersionDetails
    {
        public int VersionCode;
        public string VersionName;
        public string Required;

        public bool IsValid => !string.IsNullOrEmpty(VersionName) && !string.IsNullOrEmpty(Required);
        public bool IsRequired => Required == "1";
    }
}
