/*
 * Answers the device questions from the runtime, the operating system and the drive holding the
 * persistent data, with constants where the desktop has no such fact. Values are read anew on each
 * call, and the inherited GetExtInfo collects them.
 */
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Enviroment
{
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
        /// Turns the .NET form into the underscore form: en-GB becomes en_GB.
        /// </summary>
        public override string GetLocale() => System.Globalization.CultureInfo.CurrentCulture.Name.Replace('-', '_');
        public override string GetDevTimezoneAbv() => TimeZoneInfo.Local.StandardName;
        public override string GetCarrierName() => "NoCarrier";
        public override long GetScreenWidth() => Screen.Width;
        public override long GetScreenHeight() => Screen.Height;
        /// <summary>
        /// Density relative to 160 dpi, so 96 dpi gives "0.6"; the invariant culture keeps the
        /// decimal point whatever the system language.
        /// </summary>
        public override string GetScreenDensity() => (Screen.Dpi / 160f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        public override long GetCpuCores() => SystemInfo.ProcessorCount;
        public override long GetExtStorageSize() => DriveGb(d => d.TotalSize);
        public override long GetAvlStorageSize() => DriveGb(d => d.AvailableFreeSpace);
        /// <summary>
        /// Milliseconds from UTC without daylight saving: UTC+2 gives "7200000".
        /// </summary>
        public override string GetDevTimezone() => ((long)TimeZoneInfo.Local.BaseUtcOffset.TotalMilliseconds).ToString();

        /// <summary>
        /// Integer division drops the fraction, so 1.9 GiB counts as 1. Failure to read the drive
        /// gives 0 instead of an exception.
        /// </summary>
        static long DriveGb(Func<DriveInfo, long> size)
        {
            try { return size(new DriveInfo(Path.GetPathRoot(Application.PersistentDataPath) ?? "/")) / (1024L * 1024 * 1024); }
            catch { return 0; }
        }
    }
}
