/*
 * Plays the part of a mobile-app platform on a desktop: analytics calls become journal records,
 * and slow operations are answered later through the DelayedCalls queue that Tick drives. Remote
 * configuration takes two steps: FetchConfig reads the files into _fetched, and ActivateConfig
 * makes that map the one ConfigValues returns. Values fetched but not activated are therefore not
 * visible to the game. Push messages and dynamic links have no source of their own here and arrive
 * through Deliver.
 */
using System.Text.Json;
using Kavlo.Platform.Embedded.Analytics;
using Kavlo.Platform.Embedded.Services;
using Kavlo.Platform.MobileServices;
using Kavlo.Platform.Services;

namespace Kavlo.Platform.Embedded.MobileServices
{
    /// <summary>
    /// The mobile-app platform on a desktop: analytics go to the journal; the remote configuration
    /// is the JSON file shipped with the game, with the values of a file in the data folder on top;
    /// settings delay or fail the fetch and choose what the dependency check reports.
    /// </summary>
    public sealed class EmbeddedMobileAppPlatform : IMobileAppPlatform, IFrameDriven
    {
        public const string Sink = "platform";
        public const string OverrideFileName = "remote-config.json";

        readonly DelayedCalls _later = new DelayedCalls();
        readonly AnalyticsJournal _journal;
        readonly MobilePlatformSettings _settings;
        readonly string _shippedPath, _overridePath;
        /// <summary>
        /// Null until a fetch succeeds; a later fetch that fails leaves the earlier result in
        /// place, so it can still be activated.
        /// </summary>
        Dictionary<string, string> _fetched;
        /// <summary>
        /// Starts empty rather than null, so ConfigValues can be read before any activation.
        /// Activation swaps in another map instead of changing this one, so a caller that held on
        /// to the old map keeps the old values.
        /// </summary>
        Dictionary<string, string> _active = new Dictionary<string, string>(StringComparer.Ordinal);
        bool _tokenSent;

        public event Action<string> TokenReceived;
        public event Action<PushMessage> MessageReceived;
        public event Action<string> DynamicLinkReceived;

        public EmbeddedMobileAppPlatform(AnalyticsJournal journal, MobilePlatformSettings settings, string shippedConfigPath, string dataFolder)
        {
            _journal = journal;
            _settings = settings ?? new MobilePlatformSettings();
            _shippedPath = shippedConfigPath;
            _overridePath = dataFolder == null ? null : Path.Combine(dataFolder, OverrideFileName);
        }

        public void Tick(double realSeconds) => _later.Tick(realSeconds);

        public IReadOnlyDictionary<string, string> ConfigValues => _active;

        public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
        {
            // A missing setting becomes "", which doesn't parse, so it is logged and reported as
            // UnavailableOther like a misspelt one. Case doesn't matter.
            if (!Enum.TryParse<DependencyStatus>(_settings.Dependencies ?? "", true, out var status))
            {
                Log.Warning("EmbeddedMobileAppPlatform: unknown dependency setting '" + _settings.Dependencies + "'");
                status = DependencyStatus.UnavailableOther;
            }
            _later.After(0.05, () => continuation?.Invoke(status));
        }

        public void SetAnalyticsCollectionEnabled(bool enabled) =>
            _journal.Write(Sink, "setting", "analytics_collection", new[] { new KeyValuePair<string, object>("enabled", enabled) });

        public void SetSessionTimeout(TimeSpan timeout)
        {
            // The cast drops fractions: a timeout of 90.7 seconds is written as 90.
            _journal.Write(Sink, "setting", "session_timeout", new[] { new KeyValuePair<string, object>("seconds", (long)timeout.TotalSeconds) });
            // The platform hands out a push token once it is set up.
            if (_tokenSent) return;
            // Set when the token is queued and not when it is sent, so a second call within the
            // half second doesn't queue another.
            _tokenSent = true;
            // The event is read when the delay ends, so handlers added in the meantime get the
            // token, while those added afterwards miss it. The token is a new random one for each
            // instance.
            _later.After(0.5, () => TokenReceived?.Invoke("desktop-" + Guid.NewGuid().ToString("N")));
        }

        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
            _journal.Write(Sink, "event", name, parameters?.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)));

        public void SetUserProperty(string key, string value) =>
            _journal.Write(Sink, "user_property", key, new[] { new KeyValuePair<string, object>("value", value) });

        public void FetchConfig(TimeSpan cacheExpiration, Action<bool> continuation)
        {
            // Taken at the call, so the outcome is settled before the delay starts; the files
            // themselves are read when it ends.
            bool fails = _settings.FetchFails;
            _later.After(_settings.FetchDelaySeconds, () =>
            {
                if (!fails) _fetched = ReadConfig();
                continuation?.Invoke(!fails);
            });
        }

        public void ActivateConfig(Action continuation)
        {
            _later.After(0.05, () =>
            {
                // Without a successful fetch the active values stay as they are, but the
                // continuation still runs, so it is no proof that anything changed.
                if (_fetched != null) _active = _fetched;
                continuation?.Invoke();
            });
        }

        /// <summary>The shipped values with the data folder's on top; a broken file counts as absent.</summary>
        Dictionary<string, string> ReadConfig()
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            // The order decides who wins: the override file comes second and replaces equal keys.
            // Shipped a=1, b=2 with an override of b=3 gives a=1, b=3.
            foreach (var path in new[] { _shippedPath, _overridePath })
                foreach (var kv in ReadFile(path)) map[kv.Key] = kv.Value;
            return map;
        }

        internal static Dictionary<string, string> ReadFile(string path)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return map;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
                // Strings lose their quotes and other values keep their raw JSON text: true
                // becomes "true", 1.50 stays "1.50" and an object stays JSON. When a name occurs
                // twice, the last one counts.
                foreach (var p in doc.RootElement.EnumerateObject())
                    map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
                return map;
            }
            catch (Exception e)
            {
                Log.Warning("EmbeddedMobileAppPlatform: unreadable remote configuration " + path + " (" + e.Message + "); read as absent");
                // A new map and not the one being filled, so a failure partway can't leave half a
                // file's values in use.
                return new Dictionary<string, string>(StringComparer.Ordinal);
            }
        }

        /// <summary>Delivers a push message or a dynamic link as the platform would (tools and tests).</summary>
        public void Deliver(PushMessage message) => MessageReceived?.Invoke(message);
        public void Deliver(string dynamicLink) => DynamicLinkReceived?.Invoke(dynamicLink);
    }
}
