/*
 * Describes the device to the rest of the program through IInfoProvider. BaseInfoProvider leaves
 * the single values to its subclasses and builds the combined GetExtInfo array from them; one
 * subclass returns constants, the other asks the desktop system. Callers go through
 * VeskEnviroment.Info, which creates the desktop provider on first use and then keeps it.
 */
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Enviroment
{
    /// <summary>
    /// The contract for device facts. Sizes and counts are numbers, while version code, density and
    /// time zone offset are text, so an implementation must format those itself and independently
    /// of the system language.
    /// </summary>
    public interface IInfoProvider
    {
        string GetAttribution();
        string GetAdvertiserId();
        string GetAppPkgName();
        string GetPkgVerCode();
        string GetPkgInfoVerName();
        string GetExtInfoVer();
        string GetOsVersion();
        string GetDevModelName();
        string GetLocale();
        string GetDevTimezoneAbv();
        string GetCarrierName();
        long GetScreenWidth();
        long GetScreenHeight();
        string GetScreenDensity();
        long GetCpuCores();
        /// <summary>
        /// The desktop implementation returns whole GiB, and 0 when the drive cannot be read, so 0
        /// does not have to mean an empty drive.
        /// </summary>
        long GetExtStorageSize();
        long GetAvlStorageSize();
        /// <summary>
        /// Offset from UTC as text; the desktop implementation gives it in milliseconds.
        /// </summary>
        string GetDevTimezone();
        string GetExtInfo();
    }

    /// <summary>
    /// A new provider needs only the abstract getters. GetExtInfo is not virtual, so the array
    /// keeps the same layout for every subclass.
    /// </summary>
    public abstract class BaseInfoProvider : IInfoProvider
    {
        [Serializable]
        public class Extinfo
        {
            /// <summary>
            /// Serialized on its own by GetExtInfo, which writes the key around it by hand.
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
            // Position is the only label a value has, so entries must not be reordered, and a new
            // one in the middle would shift those after it. EmptyInfoProvider yields
            // ["v0","vesk.info.provider","100","v1","VeskOS","vesk","en_GB","GMT","NoCarrier","1020","1980","2.0","8","5","1","0"]:
            // the version of the layout comes first and the numbers are quoted like the rest.
            info.extinfo.AddRange(new[]
            {
                GetExtInfoVer(), GetAppPkgName(), GetPkgVerCode(), GetPkgInfoVerName(), GetOsVersion(), GetDevModelName(),
                GetLocale(), GetDevTimezoneAbv(), GetCarrierName(), GetScreenWidth().ToString(), GetScreenHeight().ToString(),
                GetScreenDensity(), GetCpuCores().ToString(), GetExtStorageSize().ToString(), GetAvlStorageSize().ToString(), GetDevTimezone(),
            });
            var json = "{\"extinfo\":" + JsonSerializer.Serialize(info.extinfo) + "}";
            const string opening = "{\"extinfo\":";
            // The opening is cut by its length and the closing brace by Replace, which leaves the
            // text from the first square bracket to the last.
            return json.Substring(opening.Length).Replace("}", "");
        }
    }

    /// <summary>Fixed placeholder values.</summary>
    public sealed class EmptyInfoProvider : BaseInfoProvider
    {
        /// <summary>
        /// Nothing here reads the system, so GetExtInfo gives the same text on any machine.
        /// </summary>
        public override string GetAttribution() => "0000-00-0000-0000";
        public override string GetAdvertiserId() => "0000-00-0000-0000";
        public override string GetAppPkgName() => "vesk.info.provider";
        public override string GetPkgVerCode() => "100";
        public override string GetPkgInfoVerName() => "v1";
        public override string GetExtInfoVer() => "v0";
        public override string GetOsVersion() => "VeskOS";
        public override string GetDevModelName() => "vesk";
        public override string GetLocale() => "en_GB";
        public override string GetDevTimezoneAbv() => "GMT";
        public override string GetCarrierName() => "NoCarrier";
        public override long GetScreenWidth() => 1020;
        public override long GetScreenHeight() => 1980;
        public override string GetScreenDensity() => "2.0";
        public override long GetCpuCores() => 8;
        public override long GetExtStorageSize() => 5;
        public override long GetAvlStorageSize() => 1;
        public override string GetDevTimezone() => "0";
    }

    /// <summary>The device facts of the desktop host (there is no maker's plugin on the desktop).</summary>
    public sealed class DesktopInfoProvider : BaseInfoProvider
    {
        public override string GetAttribution() => "0000-00-0000-0000";
        public override string GetAdvertiserId() => "0000-00-0000-0000";
        public override string GetAppPkgName() => Application.Identifier;
        public override string GetPkgVerCode() => "100";
        public override string GetPkgInfoVerName() => Application.Version;
        public override string GetExtInfoVer() => "v0";
        public override string GetOsVersion() => SystemInfo.OperatingSystem;
        public override string GetDevModelName() => SystemInfo.DeviceModel;
        /// <summary>
        /// Follows the current culture of the calling thread, with the hyphen replaced: en-GB
        /// becomes en_GB.
        /// </summary>
        public override string GetLocale() => System.Globalization.CultureInfo.CurrentCulture.Name.Replace('-', '_');
        /// <summary>
        /// The system's name for standard time, which stays the same while daylight saving is in
        /// force.
        /// </summary>
        public override string GetDevTimezoneAbv() => TimeZoneInfo.Local.StandardName;
        public override string GetCarrierName() => "NoCarrier";
        public override long GetScreenWidth() => Screen.Width;
        public override long GetScreenHeight() => Screen.Height;
        /// <summary>
        /// Scale against 160 dpi: 320 dpi gives "2" and 96 dpi gives "0.6". Without the invariant
        /// culture some systems would write a decimal comma.
        /// </summary>
        public override string GetScreenDensity() => (Screen.Dpi / 160f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        public override long GetCpuCores() => SystemInfo.ProcessorCount;
        public override long GetExtStorageSize() => DriveGb(d => d.TotalSize);
        /// <summary>
        /// Counts the space available to the current user, which a quota can make smaller than the
        /// drive's total free space.
        /// </summary>
        public override long GetAvlStorageSize() => DriveGb(d => d.AvailableFreeSpace);
        /// <summary>
        /// The base offset ignores daylight saving, so UTC+2 is "7200000" all year; the cast to
        /// long removes any fraction before formatting.
        /// </summary>
        public override string GetDevTimezone() => ((long)TimeZoneInfo.Local.BaseUtcOffset.TotalMilliseconds).ToString();

        /// <summary>
        /// The callback picks which size to read, so both storage getters share the drive lookup
        /// and the error handling.
        /// </summary>
        static long DriveGb(Func<DriveInfo, long> size)
        {
            // Takes the drive from the root of the persistent data path, or "/" when the path is
            // null. Dividing by 1,073,741,824 in whole numbers rounds down: 500,107,862,016 bytes
            // give 465.
            try { return size(new DriveInfo(Path.GetPathRoot(Application.PersistentDataPath) ?? "/")) / (1024L * 1024 * 1024); }
            catch { return 0; }
        }
    }

    public static class VeskEnviroment
    {
        static IInfoProvider _infoProvider;
        /// <summary>
        /// Created at the first read and reused for later ones. The field is private and has no
        /// setter, so using another provider means changing this line.
        /// </summary>
        public static IInfoProvider Info => _infoProvider ??= new DesktopInfoProvider();
    }
}
