using Kavlo.Platform.Ads;
using Kavlo.Platform.Attribution;
using Kavlo.Platform.Consent;
using Kavlo.Platform.MobileServices;
using Kavlo.Platform.Social;
using Vesk.Core;

namespace Kavlo.Tests.Services
{
    /// <summary>One shared record of what reached the analytics sinks, in order.</summary>
    public sealed class SinkRecord
    {
        public readonly List<(string sink, string name, Dictionary<string, object> args)> Calls = new();
        /// <summary>
        /// The query is lazy and runs again at each enumeration, so a result kept in a variable
        /// also shows calls recorded later.
        /// </summary>
        public IEnumerable<string> Names(string sink) => Calls.Where(c => c.sink == sink).Select(c => c.name);
    }

    /// <summary>
    /// Several sinks can write to one SinkRecord; the name tells them apart while the order between
    /// them is kept.
    /// </summary>
    public sealed class FakeSink : IEventsLogger
    {
        readonly string _name;
        readonly SinkRecord _record;
        public FakeSink(string name, SinkRecord record) { _name = name; _record = record; }
        /// <summary>
        /// The dictionary is stored by reference, so a caller that changes it afterwards changes
        /// the record too. Null arguments stay null.
        /// </summary>
        public void LogEvent(string eventName, Dictionary<string, object> args = null) => _record.Calls.Add((_name, eventName, args));
    }

    /// <summary>A platform whose answers the test gives by hand.</summary>
    public sealed class FakeMobilePlatform : IMobileAppPlatform
    {
        /// <summary>
        /// Holds the latest continuation until the test calls it. A second check replaces the
        /// first, whose continuation is then lost; PendingFetch works the same way.
        /// </summary>
        public Action<DependencyStatus> PendingDependencies;
        public Action<bool> PendingFetch;
        public int Fetches;
        public readonly List<(string name, List<KeyValuePair<string, string>> parameters)> Events = new();
        public readonly Dictionary<string, string> Properties = new();
        /// <summary>
        /// What the test offers as remote values. They reach ConfigValues only through
        /// ActivateConfig, so a test can tell fetched values from active ones.
        /// </summary>
        public Dictionary<string, string> Values = new();
        Dictionary<string, string> _active = new();

        public event Action<string> TokenReceived;
        /// <summary>
        /// The empty accessors satisfy the interface and discard handlers, so this fake cannot
        /// deliver a push message.
        /// </summary>
        public event Action<PushMessage> MessageReceived { add { } remove { } }
        public event Action<string> DynamicLinkReceived;

        public void CheckAndFixDependencies(Action<DependencyStatus> continuation) => PendingDependencies = continuation;
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void SetSessionTimeout(TimeSpan timeout) { }
        /// <summary>
        /// ToList copies the parameters, so later changes to the caller's list do not alter the
        /// record. A null list is kept as null.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Events.Add((name, parameters?.ToList()));
        public void SetUserProperty(string key, string value) => Properties[key] = value;
        public void FetchConfig(TimeSpan cacheExpiration, Action<bool> continuation) { Fetches++; PendingFetch = continuation; }
        /// <summary>
        /// Copies Values before calling the continuation, so code inside it already reads the new
        /// configuration. If Values["a"] changes from "1" to "2" afterwards, ConfigValues keeps "1"
        /// until the next activation.
        /// </summary>
        public void ActivateConfig(Action continuation) { _active = new Dictionary<string, string>(Values); continuation(); }
        public IReadOnlyDictionary<string, string> ConfigValues => _active;
        public void SendToken(string t) => TokenReceived?.Invoke(t);
        public void SendLink(string l) => DynamicLinkReceived?.Invoke(l);
    }

    public sealed class FakeSocial : ISocialNetwork
    {
        public Action PendingInit;
        /// <summary>
        /// Starts as true, and Initialize does not touch it. To play a late start, a test sets it
        /// to false, then sets it to true itself and calls PendingInit.
        /// </summary>
        public bool Initialized = true;
        public bool LoggedIn;
        public int InitCalls, Activations, GraphCalls;
        public SocialGraphResult GraphAnswer;
        public readonly List<string> Events = new();
        public bool IsInitialized => Initialized;
        public bool IsLoggedIn => LoggedIn;
        public void Initialize(Action onInitialized) { InitCalls++; PendingInit = onInitialized; }
        public void ActivateApp() => Activations++;
        /// <summary>
        /// Answers at once with a default result and leaves LoggedIn alone; a test that needs a
        /// logged-in user sets the field.
        /// </summary>
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> answer) => answer(new SocialLoginResult());
        /// <summary>
        /// The answer is given before the method returns, so GraphAnswer must be set before the
        /// code under test asks.
        /// </summary>
        public void GraphGet(string query, Action<SocialGraphResult> answer) { GraphCalls++; answer(GraphAnswer); }
        public void LogAppEvent(string name, float? valueToSum, IDictionary<string, object> parameters) => Events.Add(name);
    }

    public sealed class FakeAttribution : IAttributionSdk
    {
        /// <summary>
        /// Kept so that the test can pass conversion data to the code under test; Start sends
        /// nothing by itself.
        /// </summary>
        public IConversionDataReceiver Receiver;
        public readonly List<(string name, Dictionary<string, string> values)> Events = new();
        public void Init(string devKey, string appId, IConversionDataReceiver receiver) => Receiver = receiver;
        public void Start() { }
        /// <summary>
        /// A fixed id, so tests can compare against a known value.
        /// </summary>
        public string GetAttributionId() => "1700000000000-42";
        public void SendEvent(string name, Dictionary<string, string> values) => Events.Add((name, values));
    }

    /// <summary>A mediation service that can show whatever the test allows and records every request.</summary>
    public sealed class FakeMediation : IAdMediation
    {
        public IAdMediationCallbacks Callbacks;
        /// <summary>
        /// One switch for all ad types and placements; CanShow looks at neither argument.
        /// </summary>
        public bool Fill = true;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Null until Initialize or UpdateConsent is called, which separates "never told" from a
        /// refusal.
        /// </summary>
        public bool? Consent;
        public void Initialize(string appKey, int adTypes, bool hasConsent) { Consent = hasConsent; Calls.Add("init " + adTypes); }
        public void UpdateConsent(bool hasConsent) { Consent = hasConsent; Calls.Add("consent " + hasConsent); }
        public void SetCallbacks(IAdMediationCallbacks callbacks) => Callbacks = callbacks;
        public bool CanShow(int adType, string placement) => Fill;
        /// <summary>
        /// Only records the request. No callback is raised, so the test must report shown, closed
        /// or failed through Callbacks.
        /// </summary>
        public void Show(int adType, string placement) => Calls.Add("show " + adType + " " + placement);
        public void Hide(int adType) => Calls.Add("hide " + adType);
        /// <summary>
        /// Takes y before x and records them in that order: ShowMrec(300, 120, "p") gives "mrec
        /// 300,120 p".
        /// </summary>
        public void ShowMrec(int y, int x, string placement) => Calls.Add("mrec " + y + "," + x + " " + placement);
        public void HideMrec() => Calls.Add("hide mrec");
        public void DisableNetwork(string network) => Calls.Add("disable " + network);
        public void SetLogLevel(int level) => Calls.Add("log " + level);
        public void SetTesting(bool testing) => Calls.Add("test " + testing);
        public void SetExtraData(string key, string value) => Calls.Add("extra " + key + "=" + value);
        public void SetCustomFilter(string key, string value) => Calls.Add("filter " + key + "=" + value);
        /// <summary>
        /// The text does not show which overload was used: 2f and 2 both end in "=2". A fraction is
        /// written with the decimal sign of the current culture.
        /// </summary>
        public void SetCustomFilter(string key, float value) => Calls.Add("filter " + key + "=" + value);
        public void SetCustomFilter(string key, int value) => Calls.Add("filter " + key + "=" + value);
    }

    /// <summary>A consent service answered by hand.</summary>
    public sealed class FakeConsent : IConsentService, IConsentForm
    {
        public IConsentInfoUpdateListener UpdateListener;
        public IConsentFormListener FormListener;
        public int Updates, Shows;
        public bool MustShow;
        public bool NoForm;
        public ConsentStorage Storage;
        public bool ShouldShowConsentDialog => MustShow;
        public void SetStorage(ConsentStorage storage) => Storage = storage;
        public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener) { Updates++; UpdateListener = listener; }
        /// <summary>
        /// The fake serves as its own form, so service and form share their state. With NoForm set
        /// it returns null and leaves FormListener as it was.
        /// </summary>
        public IConsentForm CreateForm(IConsentFormListener listener) { if (NoForm) return null; FormListener = listener; return this; }
        /// <summary>
        /// Load does nothing, so the test sets this itself and notifies FormListener when the form
        /// should count as loaded.
        /// </summary>
        public bool IsLoaded { get; set; }
        public bool IsShowing { get; set; }
        public void Load() { }
        /// <summary>
        /// IsShowing stays true until the test resets it, as nothing here closes the dialog.
        /// </summary>
        public void ShowAsDialog() { Shows++; IsShowing = true; }
    }
}
