/*
 * Connects the game to an attribution SDK and keeps the install's conversion data. Create
 * registers the instance with the engine, and Initialize then passes it to the SDK as the receiver
 * of answers. Those answers set ConversationStatus, which ConversationDataTask polls until data
 * arrives, a failure is reported or the time runs out. Data that parsed to at least one entry is
 * also saved, so a later start can use it without waiting. Status is separate: it says whether the
 * SDK was started, and LogEvent sends nothing until it is Available.
 */
using System.Collections;
using Kavlo.Platform.Attribution;
using Kavlo.Runtime;
using Vesk.Core;

namespace Vesk.Connect
{
    /// <summary>
    /// The bridge to the install-attribution service: starts it, waits a bounded time for the
    /// install's conversion data (kept for later starts), gives its installation id, and
    /// forwards analytics events with a zero revenue. One per process.
    /// </summary>
    public class AttributionConnect : Component, IEventsLogger, IConversionDataReceiver
    {
        /// <summary>
        /// None means no answer yet and is the value that keeps the wait going. Available means an
        /// answer came, even one that was unreadable and left the data empty.
        /// </summary>
        public enum ConversationDataStatus : byte { None = 0, Available = 1, Unavailable = 2 }

        public const string PrefsKey_ConversationData = "vesk-app-fly-conversation-data";
        const string Tag = "AttributionConnect";

        /// <summary>
        /// Held by the running engine and not in a static field, so without a current engine the
        /// getter gives null and the setter does nothing.
        /// </summary>
        public static AttributionConnect Instance
        {
            get => Engine.Current?.Held<AttributionConnect>();
            private set => Engine.Current?.Hold(value);
        }

        /// <summary>Seconds of real time the conversion data may take.</summary>
        public float RequestsTimeout { get; set; }
        /// <summary>
        /// Never null: it starts empty, and each change puts in a new dictionary and leaves the
        /// earlier one as it was.
        /// </summary>
        public Dictionary<string, object> ConversationData { get; private set; } = new Dictionary<string, object>();
        public ConversationDataStatus ConversationStatus { get; private set; }
        public string DevKey { get; private set; }
        public string iosAppID { get; private set; }
        public ServiceStatus Status { get; private set; }
        /// <summary>Called whenever an answer arrives.</summary>
        public Action OnConversationDataResponse;
        public IAttributionSdk Sdk { get; private set; }

        public string AttributionID
        {
            get
            {
                if (Sdk == null) return null;
                try { return Sdk.GetAttributionId(); }
                catch (Exception e) { Log.Warning(Tag + ": " + e.Message); return null; }
            }
        }

        public static AttributionConnect Create(string devKey, string iosAppId, IAttributionSdk sdk = null)
        {
            // A living instance is returned as it is, and the arguments of this call are ignored.
            if (Instance.Alive()) return Instance;
            var node = new Node("VeskAttributionConnect");
            node.KeepAcrossScenes();
            var c = node.AddComponent<AttributionConnect>();
            c.DevKey = devKey;
            c.iosAppID = iosAppId;
            c.Status = ServiceStatus.None;
            c.RequestsTimeout = 10f;
            c.Sdk = sdk;
            Instance = c;
            return c;
        }

        protected override void OnDestroy()
        {
            // The check keeps a destroyed component from clearing an instance that has since taken
            // its place.
            if (Instance == this) Instance = null;
        }

        public void Initialize()
        {
            // Reset before Init, which hands over this object as receiver; resetting later could
            // wipe an answer that came during Init or Start.
            ConversationStatus = ConversationDataStatus.None;
            ConversationData = new Dictionary<string, object>();
            if (Sdk == null)
            {
                Log.Warning(Tag + ": no attribution service on this device");
                Status = ServiceStatus.Unavailable;
                return;
            }
            Sdk.Init(DevKey, iosAppID, this);
            Sdk.Start();
            Status = ServiceStatus.Available;
        }

        public void GetConversationDataAsync(Action<Dictionary<string, object>> callback) => StartTask(ConversationDataTask(callback));

        IEnumerator ConversationDataTask(Action<Dictionary<string, object>> callback)
        {
            float timer = RequestsTimeout;
            var stored = PlayerPrefs.GetString(PrefsKey_ConversationData, "");
            // Stored data takes the same path as a live answer: it sets the status to Available,
            // raises OnConversationDataResponse and makes the loop below end before its first
            // frame. It also overrides a failure reported earlier.
            if (!string.IsNullOrEmpty(stored)) OnConversionDataSuccess(stored);
            // Without a service no answer can come, so the wait would only delay the start.
            if (Sdk == null && ConversationStatus == ConversationDataStatus.None) ConversationStatus = ConversationDataStatus.Unavailable;
            // Unscaled time keeps the limit in real seconds when the game clock is slowed or
            // stopped. Because the test is >= 0, a timeout of 0 still waits one frame. When time
            // runs out the status stays None and the callback gets an empty dictionary; a later
            // answer is still taken in and announced through OnConversationDataResponse.
            while (timer >= 0f && ConversationStatus == ConversationDataStatus.None)
            {
                yield return null;
                timer -= Time.UnscaledDeltaTime;
            }
            callback?.Invoke(ConversationData);
        }

        public void OnConversionDataSuccess(string conversionData)
        {
            // Set before parsing, so that unreadable data ends the wait too.
            ConversationStatus = ConversationDataStatus.Available;
            var map = new Dictionary<string, object>();
            try
            {
                foreach (var kv in PlainJson.ParseObject(conversionData ?? "")) map[kv.Key] = kv.Value;
            }
            catch (FormatException e)
            {
                Log.Warning(Tag + ": unreadable conversion data (" + Log.Excerpt(e.Message) + ")");
                // Entries read before the error are dropped, so an answer counts whole or not at
                // all.
                map.Clear();
            }
            ConversationData = map;
            // Only an answer with entries replaces the saved one; an empty or unreadable answer
            // leaves the earlier text for the next start.
            if (map.Count > 0) PlayerPrefs.SetString(PrefsKey_ConversationData, conversionData);
            OnConversationDataResponse?.Invoke();
        }

        /// <summary>
        /// Changes only the status; data already taken from storage stays in ConversationData.
        /// </summary>
        public void OnConversionDataFail(string error)
        {
            ConversationStatus = ConversationDataStatus.Unavailable;
            Log.Info(Tag + ": no conversion data: " + Log.Excerpt(error));
            OnConversationDataResponse?.Invoke();
        }

        public void OnAppOpenAttribution(string attributionData) { }
        public void OnAppOpenAttributionFailure(string error) { }

        public void LogEvent(string eventName, Dictionary<string, object> args = null)
        {
            if (Status != ServiceStatus.Available)
            {
                Log.Warning(Tag + ": service is not available");
                return;
            }
            // The zero revenue is a default: arguments are copied over it, so an argument named
            // "af_revenue" with the value 5 sends "5".
            var values = new Dictionary<string, string> { ["af_revenue"] = "0" };
            if (args != null && args.Count > 0)
            {
                try
                {
                    // Arguments with a null value are skipped. If turning a value into text
                    // throws, the event is still sent with the entries copied so far.
                    foreach (var kv in args)
                        if (kv.Key != null && kv.Value != null) values[kv.Key] = MobileServicesConnect.TextOf(kv.Value);
                }
                catch (Exception e) { Log.Warning("VeskAppFly: cant apply event args " + e); }
            }
            Sdk.SendEvent(eventName, values);
        }
    }
}
