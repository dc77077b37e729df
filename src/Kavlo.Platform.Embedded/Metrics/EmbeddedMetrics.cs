/*
 * Passes metrics events and user profiles straight to the shared analytics journal, under a sink
 * name that tells them from the records of other services.
 */
using Kavlo.Platform.Embedded.Analytics;
using Kavlo.Platform.Metrics;

namespace Kavlo.Platform.Embedded.Metrics
{
    /// <summary>The second analytics service on a desktop: everything goes to the analytics journal.</summary>
    public sealed class EmbeddedMetrics : IMetricsSdk
    {
        public const string Sink = "metrics";
        readonly AnalyticsJournal _journal;

        public EmbeddedMetrics(AnalyticsJournal journal) { _journal = journal; }

        public void ReportEvent(string name) => _journal.Write(Sink, "event", name, null);
        public void ReportEvent(string name, IDictionary<string, object> parameters) => _journal.Write(Sink, "event", name, parameters);
        /// <summary>
        /// A null profile is still written, as a record with null attributes.
        /// </summary>
        public void ReportUserProfile(MetricsProfile profile) => _journal.Write(Sink, "profile", "user_profile", profile?.Attributes);
    }
}
