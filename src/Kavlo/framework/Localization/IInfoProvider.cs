/*
 * Contract for querying facts about the device and the app. VeskEnviroment.Info hands out one
 * shared implementation, and since these are methods, an implementation can read a fact afresh on
 * each call.
 */
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Enviroment
{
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
        long GetExtStorageSize();
        long GetAvlStorageSize();
        string GetDevTimezone();
        string GetExtInfo();
    }
}
