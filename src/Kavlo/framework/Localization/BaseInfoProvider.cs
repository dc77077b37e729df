/*
 * Leaves each device value to a subclass and adds the one shared step, GetExtInfo, which calls
 * those getters and packs the results into a JSON array. The array has no keys, so a value is
 * known only by its position.
 */
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Enviroment
{
    public abstract class BaseInfoProvider : IInfoProvider
    {
        [Serializable]
        public class Extinfo
        {
            /// <summary>
            /// Only this list is serialized, not the class around it; the key is written by hand in
            /// GetExtInfo.
            /// </summary>
            public List<string> extinfo = new List<string>();
        }

        public abstract string GetAttribution();
        public abstract string GetAdvertiserId();
        public abstract string GetAppPkgName();
        public abstract string GetPkgVerCode();
        public abstract string GetPkgInfoVerName();
        public abstract string GetExtInfoVer();
        public abstract string GetOsVersion();
        public abstract string GetDevModelName();
        public abstract string GetLocale();
        public abstract string GetDevTimezoneAbv();
        public abstract string GetCarrierName();
        public abstract long GetScreenWidth();
        public abstract long GetScreenHeight();
        public abstract string GetScreenDensity();
        public abstract long GetCpuCores();
        public abstract long GetExtStorageSize();
        public abstract long GetAvlStorageSize();
        public abstract string GetDevTimezone();

        /// <summary>The sixteen device values as a bare JSON array of strings.</summary>
        public string GetExtInfo()
        {
            var info = new Extinfo();
            // The order is the format: swapping two entries changes their meaning for a reader.
            // Numbers become text, so a width of 1920 is written as "1920". Attribution and
            // advertiser id are not included.
            info.extinfo.AddRange(new[]
            {
                GetExtInfoVer(), GetAppPkgName(), GetPkgVerCode(), GetPkgInfoVerName(), GetOsVersion(), GetDevModelName(),
                GetLocale(), GetDevTimezoneAbv(), GetCarrierName(), GetScreenWidth().ToString(), GetScreenHeight().ToString(),
                GetScreenDensity(), GetCpuCores().ToString(), GetExtStorageSize().ToString(), GetAvlStorageSize().ToString(), GetDevTimezone(),
            });
            var json = "{\"extinfo\":" + JsonSerializer.Serialize(info.extinfo) + "}";
            const string opening = "{\"extinfo\":";
            // Cuts the wrapper off again: {"extinfo":["v0","100"]} first loses its opening,
            // leaving ["v0","100"]}, and then the closing brace.
            return json.Substring(opening.Length).Replace("}", "");
        }
    }
}
