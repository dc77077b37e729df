using System.Globalization;
using System.Text.Json;
using Kavlo.Platform.Attribution;
using Kavlo.Platform.Embedded.Analytics;
using Kavlo.Platform.Embedded.Services;
using Kavlo.Platform.Services;

namespace Kavlo.Platform.Embedded.Attribution
{
    /// <summary>
    /// The attribution service on a desktop: a per-install id kept in the data folder, the
    /// conversion record from the settings (an organic install unless told otherwise), delivered
    /// late or failed as the settings say; events go to the analytics journal.
    /// </summary>
    public sealed class EmbeddedAttribution : IAttributionSdk, IFrameDriven
    {
        public const string Sink = "attribution";
        public const string IdFileName = "attribution-id";

        readonly DelayedCalls _later = new DelayedCalls();
        readonly AnalyticsJournal _journal;
        readonly AttributionSettings _settings;
        readonly string _idPath;
        IConversionDataReceiver _receiver;
        string _id;
        bool _started;

        public EmbeddedAttribution(AnalyticsJournal journal, AttributionSettings settings, string dataFolder)
        {
            _journal = journal;
            _settings = settings ?? new AttributionSettings();
            _idPath = Path.Combine(dataFolder ?? ".", IdFileName);
        }

        public void Tick(double realSeconds) => _later.Tick(realSeconds);

        public void Init(string devKey, string appId, IConversionDataReceiver receiver) => _receiver = receiver;

        public void Start()
        {
            if (_started) return;
            _started = true;
            _journal.Write(Sink, "start", "start", null);
            _later.After(_settings.ConversionDelaySeconds, () =>
            {
                if (_receiver == null) return;
                if (_settings.ConversionFails) _receiver.OnConversionDataFail("conversion data unavailable (simulated)");
                else _receiver.OnConversionDataSuccess(JsonSerializer.Serialize(_settings.Conversion ?? new Dictionary<string, string>()));
            });
        }

        /// <summary>Made once per data folder, in the service's form: milliseconds since 1970, a dash, digits.</summary>
        public string GetAttributionId()
        {
            if (_id != null) return _id;
            try
            {
                if (File.Exists(_idPath))
                {
                    var text = File.ReadAllText(_idPath).Trim();
                    if (text.Length > 0 && text.Length < 64 && text.All(c => char.IsDigit(c) || c == '-')) return _id = text;
                    Log.Warning("EmbeddedAttribution: unreadable install id, making a new one");
                }
                var ms = SystemClock.Provider.GetUtcNow().ToUnixTimeMilliseconds();
                var id = ms.ToString(CultureInfo.InvariantCulture) + "-" + Rng.Shared.NextLong(1_000_000_000L, 9_999_999_999L).ToString(CultureInfo.InvariantCulture);
                Directory.CreateDirectory(Path.GetDirectoryName(_idPath) ?? ".");
                // Beside and moved over, so a run killed while writing leaves no empty id behind.
                var tmp = _idPath + ".tmp";
                File.WriteAllText(tmp, id);
                File.Move(tmp, _idPath, overwrite: true);
                return _id = id;
            }
            catch (Exception e)
            {
                Log.Warning("EmbeddedAttribution: can't keep the install id: " + e.Message);
                return _id = "0-0";
            }
        }

        public void SendEvent(string name, Dictionary<string, string> values) =>
            _journal.Write(Sink, "event", name, values?.Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value)));
    }
}
