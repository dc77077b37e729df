/*
 * Answers device and app queries with constants: each method returns the same literal on every
 * call and reads nothing from the machine, so results do not depend on where or when it runs.
 */
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Enviroment
{
    /// <summary>Fixed placeholder values.</summary>
    public sealed class EmptyInfoProvider : BaseInfoProvider
    {
        public override string GetAttribution() => "0000-00-0000-0000";
        public override string GetAdvertiserId() => "0000-00-0000-0000";
        public override string GetAppPkgName() => "vesk.info.provider";
        /// <summary>
        /// A number carried as text, like the density and time zone below; a caller has to parse it
        /// before comparing, as "100" sorts before "99" as a string.
        /// </summary>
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
        /// <summary>
        /// Kept above the available size on the next line, so total minus available stays positive:
        /// 5 - 1 = 4.
        /// </summary>
        public override long GetExtStorageSize() => 5;
        public override long GetAvlStorageSize() => 1;
        public override string GetDevTimezone() => "0";
    }
}
