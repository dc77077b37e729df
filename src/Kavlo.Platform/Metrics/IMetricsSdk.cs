namespace Kavlo.Platform.Metrics
{
    /// <summary>The second analytics service's user profile: attributes set so far, reported whole.</summary>
    public sealed class MetricsProfile
    {
        readonly Dictionary<string, object> _attributes = new Dictionary<string, object>(StringComparer.Ordinal);

        public IReadOnlyDictionary<string, object> Attributes => _attributes;

        public void SetNumber(string name, double value) => _attributes[name] = value;
        public void SetString(string name, string value) => _attributes[name] = value;
    }

    /// <summary>The second analytics service: events and the user profile. Usable at any time.</summary>
    public interface IMetricsSdk
    {
        void ReportEvent(string name);
        void ReportEvent(string name, IDictionary<string, object> parameters);
        void ReportUserProfile(MetricsProfile profile);
    }
}
