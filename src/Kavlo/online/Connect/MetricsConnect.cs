using Kavlo.Platform.Metrics;
using Vesk.Core;

namespace Vesk.Connect
{
    /// <summary>
    /// The bridge to the second analytics service: events, and user attributes reported as the
    /// whole profile each time. A plain object; the service is usable whenever it is called.
    /// </summary>
    public class MetricsConnect : IEventsLogger, IRemoteUser
    {
        public MetricsProfile MetricsProfile { get; } = new MetricsProfile();
        public IMetricsSdk Sdk { get; }

        public MetricsConnect() : this(null) { }

        public MetricsConnect(IMetricsSdk sdk) { Sdk = sdk; }

        public void LogEvent(string eventName, Dictionary<string, object> args = null)
        {
            if (Sdk == null) return;
            if (args == null || args.Count == 0) Sdk.ReportEvent(eventName);
            else Sdk.ReportEvent(eventName, new Dictionary<string, object>(args));
        }

        public void SetRemoteUserProperty(string key, int value) { MetricsProfile.SetNumber(key, value); Report(); }
        public void SetRemoteUserProperty(string key, float value) { MetricsProfile.SetNumber(key, value); Report(); }
        public void SetRemoteUserProperty(string key, string value) { MetricsProfile.SetString(key, value); Report(); }

        void Report() => Sdk?.ReportUserProfile(MetricsProfile);
    }
}
