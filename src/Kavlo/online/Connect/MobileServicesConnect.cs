/*
 * Links the game to a mobile platform service for analytics, user properties, remote configuration
 * and incoming messages. Initialization checks the platform's dependencies; the answer goes
 * through OnDependencies to InitializeWith, which sets Status, attaches the event handlers and
 * replays the held events. Status then steers the rest: events are queued while it is None and
 * dropped when it is Unavailable, and properties and fetches need Available. A configuration fetch
 * runs through OnFetched and OnActivated, which clear IsConfigLoading to release the waiting
 * GetRemoteConfig. Platform answers arrive as callbacks, while the waiting is done by frame tasks
 * that poll these fields.
 */
using System.Collections;
using System.Globalization;
using Vesk.Utils;
using Kavlo.Platform.MobileServices;
using Kavlo.Runtime;
using Vesk.Core;
using Vesk.Flow.Generic;

namespace Vesk.Connect
{
    /// <summary>
    /// The bridge to the mobile-app platform: brings it up, is an analytics sink (holding back
    /// events until the platform is known), sets user properties, fetches the remote
    /// configuration within a time limit, and republishes push tokens, messages and dynamic links.
    /// </summary>
    public class MobileServicesConnect : Component, IEventsLogger, IRemoteUser
    {
        const string Tag = "MobileServicesConnect: ";
        static readonly TimeSpan CacheExpiration = TimeSpan.FromHours(12);

        public ServiceStatus Status { get; private set; }
        /// <summary>Seconds of real time the configuration fetch may take.</summary>
        public float RequestsTimeout { get; set; }
        /// <summary>
        /// True while the platform's event handlers are attached. Kept apart from Status so that
        /// they are attached once and detached only if they were attached.
        /// </summary>
        public bool Connected { get; private set; }
        public DataSource<string> PushTokenObservable { get; private set; }
        public EventsSource<Uri> DynamicLinkObservable { get; private set; }
        public EventsSource<PushMessage> MessagingObservable { get; private set; }

        List<Pair<string, Dictionary<string, object>>> lazzyEventsQueue;
        Dictionary<string, string> lazzyRemoteConfig;

        public string AndroidBundle { get; private set; }
        public string iOSBundle { get; private set; }
        public string iOSAppID { get; private set; }
        public bool IsConfigLoading { get; private set; }

        /// <summary>The platform service; none means it is never available.</summary>
        public IMobileAppPlatform Platform { get; private set; }

        /// <summary>
        /// Created at the first use. InitializeWith tests the field instead, so a run with no early
        /// events never makes the list.
        /// </summary>
        public List<Pair<string, Dictionary<string, object>>> EventsQueue => lazzyEventsQueue ??= new List<Pair<string, Dictionary<string, object>>>();

        public Dictionary<string, string> RemoteConfig
        {
            get => lazzyRemoteConfig ??= new Dictionary<string, string>();
            // Null is ignored, so the getter never returns null. A dictionary given here is used
            // itself, not copied, and a later activation clears and refills it.
            set { if (value != null) lazzyRemoteConfig = value; }
        }

        public static MobileServicesConnect Create(string androidBundle, string iosBundle, string iosAppId, IMobileAppPlatform platform = null)
        {
            var node = new Node("VeskMobileServicesConnect");
            node.KeepAcrossScenes();
            var c = node.AddComponent<MobileServicesConnect>();
            // The sources are made here and not during initialization, so listeners can subscribe
            // before the platform is up.
            c.PushTokenObservable = new DataSource<string>();
            c.DynamicLinkObservable = new EventsSource<Uri>();
            c.MessagingObservable = new EventsSource<PushMessage>();
            c.AndroidBundle = androidBundle;
            c.iOSBundle = iosBundle;
            c.iOSAppID = iosAppId;
            c.Status = ServiceStatus.None;
            c.RequestsTimeout = 10f;
            c.Platform = platform;
            return c;
        }

        // ---- initialisation ----

        public void InitializeAsync(Action callback) => StartTask(Initialization(callback));

        /// <summary>
        /// Waits for Status to leave None, with no time limit, so each path has to set it: at once
        /// when there is no platform, in the catch when the check throws, and otherwise in
        /// OnDependencies.
        /// </summary>
        IEnumerator Initialization(Action callback)
        {
            if (Status == ServiceStatus.Available)
            {
                Log.Warning(Tag + "already available");
            }
            else if (Platform == null)
            {
                Log.Warning(Tag + "no platform service on this device");
                InitializeWith(ServiceStatus.Unavailable);
            }
            else
            {
                // The catch covers only what the call itself throws; errors inside the later
                // answer are handled in OnDependencies.
                try { Platform.CheckAndFixDependencies(OnDependencies); }
                catch (Exception e)
                {
                    Log.Error(Tag + "dependency check failed: " + e);
                    Status = ServiceStatus.Unavailable;
                }
            }
            while (Status == ServiceStatus.None) yield return null;
            // Runs whether or not the platform came up; the caller reads Status for the outcome.
            callback?.Invoke();
        }

        void OnDependencies(DependencyStatus result)
        {
            try
            {
                if (result == DependencyStatus.Available) InitializeWith(ServiceStatus.Available);
                else
                {
                    Log.Warning(Tag + "could not resolve all platform dependencies: " + result);
                    InitializeWith(ServiceStatus.Unavailable);
                }
            }
            catch (Exception e)
            {
                // InitializeWith may already have set Available when attaching or replaying
                // throws, so it is taken back here; the waiting task ends either way.
                Status = ServiceStatus.Unavailable;
                Log.Error(Tag + e);
            }
        }

        void InitializeWith(ServiceStatus status)
        {
            // Must come before the replay: LogEvent would put the events back into the queue while
            // Status is None.
            Status = status;
            // An unavailable platform leaves the queue untouched, so events held so far are still
            // sent if a later initialization succeeds.
            if (status != ServiceStatus.Available) return;
            // Attaching a second time would deliver each token, message and link twice.
            if (!Connected)
            {
                Platform.SetAnalyticsCollectionEnabled(true);
                Platform.SetSessionTimeout(TimeSpan.FromHours(1));
                Platform.TokenReceived += OnTokenReceived;
                Platform.MessageReceived += OnMessageReceived;
                Platform.DynamicLinkReceived += OnDynamicLink;
                Connected = true;
            }
            if (lazzyEventsQueue != null && lazzyEventsQueue.Count > 0)
            {
                // The queue is copied and emptied before anything is sent, so an event is not
                // replayed a second time if one of the sends throws.
                var queued = lazzyEventsQueue.ToList();
                lazzyEventsQueue.Clear();
                foreach (var e in queued) LogEvent(e.ValueA, e.ValueB);
            }
        }

        /// <summary>
        /// The platform's events refer to this component through its handlers, so they are removed
        /// here; otherwise a platform that outlives the component would go on calling it.
        /// </summary>
        protected override void OnDestroy()
        {
            if (!Connected || Platform == null) return;
            Platform.TokenReceived -= OnTokenReceived;
            Platform.MessageReceived -= OnMessageReceived;
            Platform.DynamicLinkReceived -= OnDynamicLink;
            Connected = false;
        }

        void OnTokenReceived(string token)
        {
            if (!string.IsNullOrEmpty(token)) PushTokenObservable.Accept(token);
        }

        void OnMessageReceived(PushMessage message)
        {
            if (message != null) MessagingObservable.Accept(message);
        }

        void OnDynamicLink(string url)
        {
            // Text that is null, malformed or not an absolute address, such as "promo/summer", is
            // dropped without a message.
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) DynamicLinkObservable.Accept(uri);
        }

        // ---- analytics ----

        public void LogEvent(string eventName, Dictionary<string, object> args = null)
        {
            // Only Available gets past the switch. While the status is None the arguments
            // dictionary itself is queued, not a copy, so changes the caller makes to it before
            // the replay show up in the event.
            switch (Status)
            {
                case ServiceStatus.None:
                    EventsQueue.Add(new Pair<string, Dictionary<string, object>>(eventName, args));
                    return;
                case ServiceStatus.Unavailable:
                    Log.Warning(Tag + "service not available");
                    return;
            }
            if (args == null || args.Count == 0) { Platform.LogEvent(eventName, null); return; }
            var parameters = new List<KeyValuePair<string, string>>(args.Count);
            // Null values are kept as empty text, unlike in AttributionConnect, which leaves them
            // out: 1.5f is sent as "1.5", true as "True" and null as "".
            foreach (var kv in args) parameters.Add(new KeyValuePair<string, string>(kv.Key, TextOf(kv.Value)));
            Platform.LogEvent(eventName, parameters);
        }

        /// <summary>The standard text form: "" for none, "True"/"False", decimal digits.</summary>
        internal static string TextOf(object value) => value switch
        {
            null => "",
            string s => s,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString(),
        };

        public void SetRemoteUserProperty(string key, int value) => SetProperty(key, value.ToString(CultureInfo.InvariantCulture));
        public void SetRemoteUserProperty(string key, float value) => SetProperty(key, value.ToString(CultureInfo.InvariantCulture));
        public void SetRemoteUserProperty(string key, string value) => SetProperty(key, value);

        /// <summary>
        /// Unlike events, properties set before the platform is available are not held back, so
        /// they must be set again after initialization.
        /// </summary>
        void SetProperty(string key, string value)
        {
            if (Status != ServiceStatus.Available) return;
            Platform.SetUserProperty(key, value);
        }

        // ---- remote configuration ----

        /// <summary>The fetch as a frame task for the caller to run; the callback gets the configuration map.</summary>
        public IEnumerator GetRemoteConfig(Action<Dictionary<string, string>> callback)
        {
            float timer = RequestsTimeout;
            // Without the platform the callback still runs, one frame later, with whatever the map
            // holds, which may be empty.
            if (Status != ServiceStatus.Available)
            {
                Log.Warning(Tag + "service is not available");
                yield return null;
                callback?.Invoke(RemoteConfig);
                yield break;
            }
            // Raised before the fetch begins, because the answer may come during the call; raised
            // afterwards, it would overwrite that answer and the loop would run to its time limit.
            IsConfigLoading = true;
            try { Platform.FetchConfig(CacheExpiration, OnFetched); }
            catch (Exception e)
            {
                Log.Warning(Tag + e.Message);
                IsConfigLoading = false;
            }
            // Ends when the flag is cleared or the unscaled time drops below zero: with 10 seconds
            // and frames of 0.25, the 41st frame ends it at -0.25. After a timeout the callback
            // gets the map as it stands, and a late answer still refills that same dictionary.
            while (IsConfigLoading && timer >= 0f)
            {
                yield return null;
                timer -= Time.UnscaledDeltaTime;
            }
            yield return null;
            callback?.Invoke(RemoteConfig);
        }

        /// <summary>
        /// A failed fetch ends the wait and leaves the earlier values in place. After a successful
        /// one the flag stays up until OnActivated, so the time limit covers both steps.
        /// </summary>
        void OnFetched(bool lastFetchSucceeded)
        {
            try
            {
                if (!lastFetchSucceeded) { IsConfigLoading = false; return; }
                Platform.ActivateConfig(OnActivated);
            }
            catch (Exception e)
            {
                Log.Warning(Tag + e.Message);
                IsConfigLoading = false;
            }
        }

        void OnActivated()
        {
            try
            {
                // Refilled in place, so code that already holds the dictionary sees the new
                // values, and keys missing from the new configuration disappear.
                var map = RemoteConfig;
                map.Clear();
                foreach (var kv in Platform.ConfigValues) map[kv.Key] = kv.Value ?? "";
            }
            catch (Exception e) { Log.Warning(Tag + e.Message); }
            // Placed after the catch so that the wait also ends when reading the values throws.
            IsConfigLoading = false;
        }
    }
}
