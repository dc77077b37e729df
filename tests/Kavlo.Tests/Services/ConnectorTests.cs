/*
 * Checks the three connectors that link the game to mobile services, a social network and an
 * attribution service, each over a fake whose answers the test gives by hand. A typical test
 * starts an operation, shows that nothing has been answered yet, completes it through the fake and
 * steps the host so that the result is delivered. They treat early events differently: the mobile
 * connector queues them, the other two warn and drop them. Time limits are tested in real time, by
 * adding up steps of 0.25 seconds.
 */
using Kavlo.Platform.MobileServices;
using Kavlo.Platform.Social;
using Kavlo.Runtime;
using Kavlo.Tests.Framework;
using Vesk.Connect;

namespace Kavlo.Tests.Services
{
    public class MobileServicesConnectTests : HostedTest
    {
        readonly FakeMobilePlatform _platform = new();
        readonly MobileServicesConnect _connect;

        public MobileServicesConnectTests() => _connect = MobileServicesConnect.Create("a", "b", "c", _platform);

        [Fact]
        public void Events_logged_before_the_platform_is_known_are_sent_in_order_before_the_callback()
        {
            _connect.LogEvent("first");
            _connect.LogEvent("second", new Dictionary<string, object> { ["win"] = true, ["n"] = 3, ["none"] = null });
            _connect.SetRemoteUserProperty("cohort_name", "early"); // ignored until available
            // -1 marks a callback that has not run. Inside the callback the number of sent events
            // is taken, so a 2 proves that the queue was emptied first.
            int eventsAtCallback = -1;
            _connect.InitializeAsync(() => eventsAtCallback = _platform.Events.Count);
            // Frames alone must not finish the start: the dependency check is still open.
            Host.Frames(3);
            Assert.Equal(-1, eventsAtCallback);
            _platform.PendingDependencies(DependencyStatus.Available);
            Host.Step();
            Assert.Equal(2, eventsAtCallback);
            Assert.Equal(new[] { "first", "second" }, _platform.Events.Select(e => e.name));
            Assert.Null(_platform.Events[0].parameters);
            // A null value is kept as a parameter with nothing in it, unlike in the attribution
            // connector, which leaves it out.
            Assert.Equal(new[] { "win=True", "n=3", "none=" }, _platform.Events[1].parameters.Select(p => p.Key + "=" + p.Value));
            Assert.Empty(_connect.EventsQueue);
            Assert.Empty(_platform.Properties);
            // Once the platform is available a number is passed on as text.
            _connect.SetRemoteUserProperty("app_first_open_time", 1700000000);
            Assert.Equal("1700000000", _platform.Properties["app_first_open_time"]);
        }

        [Fact]
        public void After_a_failed_dependency_check_the_callback_runs_and_each_event_warns_once_and_is_dropped()
        {
            _connect.LogEvent("queued");
            bool called = false;
            _connect.InitializeAsync(() => called = true);
            // A failed check must still run the callback, or a start-up waiting for it would hang.
            _platform.PendingDependencies(DependencyStatus.UnavailableMissing);
            Host.Step();
            Assert.True(called);
            Assert.Equal(ServiceStatus.Unavailable, _connect.Status);
            // Recording starts only now, so the single warning belongs to "late". The empty list
            // below also covers "queued", which is dropped and not sent.
            using var log = new LogRecorder();
            _connect.LogEvent("late");
            Assert.Single(log.Lines, l => l.line == "MobileServicesConnect: service not available");
            Assert.Empty(_platform.Events);
        }

        [Fact]
        public void Without_a_platform_service_start_up_is_not_held()
        {
            // With no platform argument there is nothing to wait for: the callback runs inside
            // InitializeAsync, without a host step.
            var connect = MobileServicesConnect.Create("a", "b", "c");
            bool called = false;
            connect.InitializeAsync(() => called = true);
            Assert.True(called);
            Assert.Equal(ServiceStatus.Unavailable, connect.Status);
        }

        [Fact]
        public void Configuration_before_initialisation_is_the_empty_map_one_frame_later_without_a_fetch()
        {
            Dictionary<string, string> got = null;
            var host = new Node("h").AddComponent<Plain>();
            host.StartTask(_connect.GetRemoteConfig(m => got = m));
            // The empty map is not handed over during the start of the task but one frame later,
            // so callers can rely on an answer that is never immediate in this state.
            Assert.Null(got);
            Host.Step();
            Assert.NotNull(got);
            Assert.Empty(got);
            Assert.Equal(0, _platform.Fetches);
        }

        /// <summary>
        /// InitializeAsync has to come first, because it starts the check that the next line
        /// answers. It accepts a null callback.
        /// </summary>
        void Available()
        {
            _connect.InitializeAsync(null);
            _platform.PendingDependencies(DependencyStatus.Available);
        }

        [Fact]
        public void A_fetch_that_never_ends_gives_up_after_ten_seconds_of_real_time()
        {
            Available();
            Dictionary<string, string> got = null;
            new Node("h").AddComponent<Plain>().StartTask(_connect.GetRemoteConfig(m => got = m));
            Time.TimeScale = 0f; // game time frozen: the limit is real time
            // 38 steps of 0.25 s make 9.5 s, still inside the limit. The single frame and four
            // more steps bring it past 10.5 s.
            for (int i = 0; i < 38; i++) Host.Step(0.25f);
            Assert.Null(got);
            Host.Frames(1);
            for (int i = 0; i < 4; i++) Host.Step(0.25f);
            Assert.NotNull(got);
            Assert.Empty(got);
            // Giving up ends only the caller's wait. The fetch is still open, so the loading flag
            // stays set.
            Assert.True(_connect.IsConfigLoading);
            Time.TimeScale = 1f;
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_finished_fetch_hands_over_the_activated_values_or_the_map_unchanged(bool succeeded)
        {
            Available();
            _platform.Values = new Dictionary<string, string> { ["start_balance"] = "750" };
            Dictionary<string, string> got = null;
            new Node("h").AddComponent<Plain>().StartTask(_connect.GetRemoteConfig(m => got = m));
            Host.Frames(2);
            // Completing the fetch clears the loading flag whether it succeeded or not; only a
            // success fills in the values.
            _platform.PendingFetch(succeeded);
            Assert.False(_connect.IsConfigLoading);
            Host.Frames(2);
            // The caller gets the connector's own map, not a copy, so changing it would change
            // RemoteConfig. After a failed fetch it lacks the key, which reads as null.
            Assert.Same(_connect.RemoteConfig, got);
            Assert.Equal(succeeded ? "750" : null, got.GetValueOrDefault("start_balance"));
        }

        [Fact]
        public void Push_tokens_and_links_are_republished_only_when_usable()
        {
            Available();
            var links = new List<Uri>();
            _connect.DynamicLinkObservable.Subscribe(links.Add);
            // An empty token must not count as a value, or subscribers would take it for a usable
            // one. In the same way the text that is no link is dropped, and the subscriber sees
            // one address.
            _platform.SendToken("");
            Assert.False(_connect.PushTokenObservable.HasValue());
            _platform.SendToken("tok");
            Assert.Equal("tok", _connect.PushTokenObservable.GetValue());
            _platform.SendLink("not a link");
            _platform.SendLink("https://kavlo.games/invite?x=1");
            Assert.Equal("https://kavlo.games/invite?x=1", Assert.Single(links).AbsoluteUri);
        }
    }

    public class SocialConnectTests : HostedTest
    {
        readonly FakeSocial _network = new();
        readonly SocialConnect _connect;

        public SocialConnectTests() => _connect = SocialConnect.Create(_network);

        [Fact]
        public void Events_before_initialisation_are_dropped_with_a_warning_and_then_sent()
        {
            using var log = new LogRecorder();
            // There is no queue here: app_open is lost, and after the start only main_menu_open
            // reaches the network.
            _connect.LogEvent("app_open");
            Assert.True(log.Contains(LogLevel.Warning, "SocialConnect: cant log event - status is None"));
            bool called = false;
            _connect.InitializeAsync(() => called = true);
            Host.Frames(2);
            Assert.False(called);
            // The network's own answer and one host step are both needed before the callback runs
            // and the activation is counted.
            _network.PendingInit();
            Host.Step();
            Assert.True(called);
            Assert.Equal(1, _network.Activations);
            _connect.LogEvent("main_menu_open");
            Assert.Equal(new[] { "main_menu_open" }, _network.Events);
        }

        [Fact]
        public void A_second_initialisation_warns_and_answers_at_once()
        {
            _connect.InitializeAsync(null);
            _network.PendingInit();
            Host.Step();
            using var log = new LogRecorder();
            bool called = false;
            // The second callback runs inside the call, without a host step, and the network is
            // not initialised again.
            _connect.InitializeAsync(() => called = true);
            Assert.True(called);
            Assert.Equal(1, _network.InitCalls);
            Assert.True(log.Contains(LogLevel.Warning, "already available"));
        }

        [Fact]
        public void A_network_that_stays_uninitialised_leaves_the_connector_unavailable()
        {
            // The network reports that it has finished but not that it is initialised; the
            // connector has to look at the second.
            _network.Initialized = false;
            _connect.InitializeAsync(null);
            _network.PendingInit();
            Host.Step();
            Assert.Equal(ServiceStatus.Unavailable, _connect.Status);
        }

        /// <summary>
        /// Starts a connector task, gives it one frame and returns what it handed over. "unset"
        /// differs from null, so a task that did not answer can't pass for one that answered with
        /// nothing.
        /// </summary>
        string Run(Func<Action<string>, System.Collections.IEnumerator> task)
        {
            string got = "unset";
            new Node("h").AddComponent<Plain>().StartTask(task(v => got = v));
            Host.Step();
            return got;
        }

        [Fact]
        public void Name_and_picture_need_a_login_and_a_well_formed_answer()
        {
            // Without a login the answer is null and the network is not asked at all.
            Assert.Null(Run(_connect.GetUserName));
            Assert.Equal(0, _network.GraphCalls);

            _network.LoggedIn = true;
            _network.GraphAnswer = new SocialGraphResult { ResultDictionary = new Dictionary<string, object> { ["name"] = "Ada" } };
            Assert.Equal("Ada", Run(_connect.GetUserName));
            // The url is a number here, so the answer has the right shape but the wrong type. It
            // has to become null and not an exception.
            _network.GraphAnswer = new SocialGraphResult { ResultDictionary = new Dictionary<string, object> { ["data"] = new Dictionary<string, object> { ["url"] = 42 } } };
            Assert.Null(Run(_connect.GetUserAvatar));
            _network.GraphAnswer = new SocialGraphResult { ResultDictionary = new Dictionary<string, object> { ["data"] = new Dictionary<string, object> { ["url"] = "https://p/x.png" } } };
            Assert.Equal("https://p/x.png", Run(_connect.GetUserAvatar));
            using var log = new LogRecorder();
            // An error result gives null as well, and its text goes into the warning.
            _network.GraphAnswer = new SocialGraphResult { Error = "offline" };
            Assert.Null(Run(_connect.GetUserName));
            Assert.True(log.Contains(LogLevel.Warning, "offline"));
        }
    }

    public class AttributionConnectTests : HostedTest
    {
        readonly FakeAttribution _sdk = new();
        readonly AttributionConnect _connect;

        public AttributionConnectTests() => _connect = AttributionConnect.Create("dev-key", "id1", _sdk);

        [Fact]
        public void Create_twice_gives_the_first_instance()
        {
            // The arguments of the second call are ignored, so the key of the first stays in
            // force.
            Assert.Same(_connect, AttributionConnect.Create("other", "id2"));
            Assert.Equal("dev-key", _connect.DevKey);
        }

        [Fact]
        public void Conversion_data_arrives_stored_for_the_next_start_and_a_second_start_has_it_at_once()
        {
            _connect.Initialize();
            Dictionary<string, object> got = null;
            _connect.GetConversationDataAsync(m => got = m);
            Host.Frames(5);
            Assert.Null(got);
            // The answer arrives as JSON text. It fills the map for the waiting caller and is also
            // stored for the next start.
            _sdk.Receiver.OnConversionDataSuccess("{\"af_status\":\"Non-organic\",\"media_source\":\"ads\"}");
            Host.Step();
            Assert.Equal("Non-organic", got["af_status"]);

            // Initialising again reads the stored answer, so the callback runs inside the call,
            // with no new answer from the service and no host step.
            _connect.Initialize(); // the next start
            got = null;
            _connect.GetConversationDataAsync(m => got = m);
            Assert.Equal("ads", got["media_source"]);
        }

        [Fact]
        public void An_empty_answer_is_not_stored_and_the_earlier_one_stays()
        {
            PlayerPrefs.SetString(AttributionConnect.PrefsKey_ConversationData, "{\"af_status\":\"Organic\"}");
            _connect.Initialize();
            // An empty object and text that is not JSON are treated alike: the map stays empty,
            // and the stored answer from the earlier run is not overwritten.
            _sdk.Receiver.OnConversionDataSuccess("{}");
            _sdk.Receiver.OnConversionDataSuccess("not json");
            Assert.Empty(_connect.ConversationData);
            Assert.Equal("{\"af_status\":\"Organic\"}", PlayerPrefs.GetString(AttributionConnect.PrefsKey_ConversationData, ""));
        }

        [Fact]
        public void No_answer_within_ten_seconds_of_real_time_gives_the_empty_map()
        {
            _connect.Initialize();
            Dictionary<string, object> got = null;
            _connect.GetConversationDataAsync(m => got = m);
            // 39 steps of 0.25 s make 9.75 s, just inside the limit; three more make 10.5 s, and
            // the caller gets an empty map instead of null.
            for (int i = 0; i < 39; i++) Host.Step(0.25f);
            Assert.Null(got);
            for (int i = 0; i < 3; i++) Host.Step(0.25f);
            Assert.NotNull(got);
            Assert.Empty(got);
        }

        [Fact]
        public void Events_carry_a_zero_revenue_and_skip_empty_values()
        {
            using var log = new LogRecorder();
            // Before Initialize the event is dropped, which is why the list below starts with
            // app_open.
            _connect.LogEvent("early");
            Assert.True(log.Contains(LogLevel.Warning, "AttributionConnect: service is not available"));
            _connect.Initialize();
            _connect.LogEvent("app_open");
            _connect.LogEvent("game_end", new Dictionary<string, object> { ["win"] = false, ["none"] = null, ["af_revenue"] = 5 });
            Assert.Equal(new[] { "app_open", "game_end" }, _sdk.Events.Select(e => e.name));
            // Each event carries af_revenue, "0" unless the caller gives one; the 5 passed for
            // game_end replaces it. Values are sent as text, so false becomes "False", and the
            // null entry is left out.
            Assert.Equal(new Dictionary<string, string> { ["af_revenue"] = "0" }, _sdk.Events[0].values);
            Assert.Equal(new Dictionary<string, string> { ["af_revenue"] = "5", ["win"] = "False" }, _sdk.Events[1].values);
        }
    }
}
