/*
 * Drives the desktop replacements for consent, social login, remote configuration, analytics,
 * attribution and notifications, mostly through the game's own connectors. A typical test puts a
 * JSON file in the host's data folder, calls Boot, starts a connector's task with Run, steps the
 * host's simulated time and then checks callbacks, on-screen faces or files. Settings have to be
 * on disk before Boot, which writes them ahead of starting the game. Faces and the app are reached
 * through static instances, so tests use them only after booting. The class is itself the consent
 * listener, and the notification store and the journal are also tested directly, without a booted
 * game.
 */
using System.Collections;
using System.Text.Json;
using Kavlo.Core.Notifications;
using Kavlo.Platform.Consent;
using Kavlo.Platform.Embedded.Analytics;
using Kavlo.Platform.Embedded.Notifications;
using Kavlo.Faces;
using Kavlo.Platform.Notifications;
using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Vesk.Ads.Model;
using Vesk.Connect;

namespace Kavlo.Tests.Services
{
    /// <summary>The desktop stand-ins behind the connectors, over the game as the desktop boots it.</summary>
    public class StandInTests : IDisposable, IConsentResultListener
    {
        readonly TestHost _host = new TestHost();
        /// <summary>
        /// Both listener callbacks append here, so one comparison checks their order and the answer
        /// together.
        /// </summary>
        readonly List<string> _heard = new();

        public void Dispose() => _host.Dispose();
        void IConsentResultListener.OnConsentFormOpen() => _heard.Add("open");
        void IConsentResultListener.OnConsentResult(bool hasConsent) => _heard.Add("result " + hasConsent);

        string Data(string file) => Path.Combine(_host.Engine.DataDir, file);

        KavloApplication Boot(string settings = null)
        {
            if (settings != null) File.WriteAllText(Data("platform-services.json"), settings);
            _host.BootGame();
            Assert.True(_host.StepUntil(() => _host.Engine.Scenes.GetActiveScene().Name == SceneRegistry.LauncherScene, 30));
            return Kavlo.Testing.TestGame.App;
        }

        /// <summary>
        /// Each task gets a component on a node of its own, so several can run side by side.
        /// Callers must step the host to move the task on, and can read IsRunning from the handle.
        /// </summary>
        TaskHandle Run(IEnumerator task) => new Node("task").AddComponent<Runner>().StartTask(task);
        sealed class Runner : Component { }

        static ServiceFaces Faces => PlatformServicesHost.Instance.Faces;

        /// <summary>
        /// Walks the whole consent path: status, form loading, opening, answer, stored file. The
        /// form has to be loaded before it reports waiting, and it is opened only after that.
        /// </summary>
        [Fact]
        public void The_consent_form_asks_the_player_and_keeps_the_answer_in_the_data_folder()
        {
            var app = Boot();
            var ads = app.AdManager;
            bool ask = false;
            Run(ads.RequestConsentStatus(a => ask = a));
            _host.StepSeconds(0.5f);
            Assert.True(ask); // nothing kept yet: the player must be asked
            Run(ads.LoadConsentAgreementForm());
            _host.StepSeconds(0.5f);
            Assert.True(ads.WaitingForConsentAgreement());
            ads.OpenConsentFormAgreement(this);
            _host.StepSeconds(0.3f);
            Assert.True(Faces.Consent.Open.Alive());
            _host.Tap(Faces.Consent.Buttons[1].Node); // only some partners
            _host.Step();
            // A partial choice still reaches the listener as True; the finer distinction is looked
            // for in the stored file.
            Assert.Equal(new[] { "open", "result True" }, _heard);
            Assert.False(Faces.Consent.Open.Alive());
            Assert.Contains("PartlyPersonalized", File.ReadAllText(Data("consent.json")));
        }

        [Theory]
        [InlineData("fail", false, true)]       // the update fails: consent, no form
        [InlineData("timeout", false, true)]    // no answer within 5 s: the earlier (absent) answer
        [InlineData("form-error", true, false)] // asked, but the form never loads: nothing shown
        public void Forced_consent_outcomes_never_hold_the_start(string mode, bool mustAsk, bool waitingAfterLoad)
        {
            var ads = Boot("{ \"Consent\": { \"Mode\": \"" + mode + "\" } }").AdManager;
            // Nullable, so a callback that never ran (null) can't pass for an answer of false.
            bool? ask = null;
            Run(ads.RequestConsentStatus(a => ask = a));
            // Half a second past the five-second limit, so even the row that gets no answer must
            // have called back by now.
            _host.StepSeconds(5.5f);
            Assert.Equal(mustAsk, ask);
            // Without a question there is no form to load, so the two rows expecting false stop
            // here and only form-error goes on.
            if (!mustAsk) return;
            var load = Run(ads.LoadConsentAgreementForm());
            _host.StepSeconds(5.5f);
            // The load task must end by itself although no form arrived; otherwise a caller
            // yielding on it would wait forever.
            Assert.False(load.IsRunning);
            Assert.Equal(waitingAfterLoad, ads.WaitingForConsentAgreement());
        }

        [Fact]
        public void A_broken_consent_file_is_logged_and_read_as_no_answer()
        {
            File.WriteAllText(Data("consent.json"), "{ not json");
            // Recording starts before the boot, so the warning is caught whether the file is read
            // during start-up or at the request.
            using var log = new LogRecorder();
            var ads = Boot().AdManager;
            bool ask = false;
            Run(ads.RequestConsentStatus(a => ask = a));
            _host.StepSeconds(0.5f);
            // Same outcome as with no file at all: unreadable content counts as no answer, so the
            // player is asked.
            Assert.True(ask);
            Assert.True(log.Contains(LogLevel.Warning, "consent.json"));
        }

        /// <summary>
        /// The rows cover no account file, a player who allows, a player who refuses, and a file
        /// that isn't valid JSON. Only the second ends logged in with a name.
        /// </summary>
        [Theory]
        [InlineData(null, false, null)]
        [InlineData("{ \"name\": \"Ada Lovelace\", \"picture\": \"https://pics.example/ada.png\" }", true, "Ada Lovelace")]
        [InlineData("{ \"name\": \"Ada Lovelace\" }", false, null)]
        [InlineData("[1, 2", false, null)]
        public void Social_login_reads_the_account_file_and_asks_the_player(string account, bool allow, string expectName)
        {
            if (account != null) File.WriteAllText(Data("social-account.json"), account);
            var social = Boot().SocialBridge;
            social.InitializeAsync(null);
            _host.StepSeconds(0.5f);
            Assert.Equal(ServiceStatus.Available, social.Status);
            Run(social.Login(null));
            _host.StepSeconds(0.3f);
            bool asked = Faces.Social.Open.Alive();
            // The question appears just for the rows whose file begins as a JSON object; a missing
            // file and the cut-off array "[1, 2" must raise no dialog.
            Assert.Equal(account != null && account.StartsWith("{"), asked);
            // Button 1 allows and button 0 refuses.
            if (asked) _host.Tap(Faces.Social.Buttons[allow ? 1 : 0].Node);
            _host.StepSeconds(0.3f);
            Assert.Equal(expectName != null, social.IsLoggedIn);
            // A starting value that no row expects: GetUserName has to call back even when logged
            // out, delivering null, or "unset" stays and the comparison fails.
            string name = "unset";
            Run(social.GetUserName(n => name = n));
            _host.StepSeconds(0.3f);
            Assert.Equal(expectName, name);
        }

        /// <summary>
        /// Two fetches in one run. The first finds a readable override file, whose keys win over
        /// the shipped ones while the other shipped keys remain; the second finds a broken one.
        /// </summary>
        [Fact]
        public void Remote_configuration_comes_from_the_shipped_file_with_the_data_folder_on_top_and_a_broken_file_is_absent()
        {
            File.WriteAllText(Data("remote-config.json"), "{ \"start_balance\": \"900\", \"cohort_name\": \"desk\" }");
            var mobile = Boot().MobileServicesBridge;
            mobile.InitializeAsync(null);
            _host.StepSeconds(0.2f);
            Dictionary<string, string> got = null;
            // Copied inside the callback, so the assertions look at a snapshot whatever the
            // connector later does with its own map.
            Run(mobile.GetRemoteConfig(m => got = new Dictionary<string, string>(m)));
            _host.StepSeconds(1f);
            Assert.Equal("900", got["start_balance"]);
            Assert.Equal("desk", got["cohort_name"]);
            Assert.True(got.ContainsKey("turn_time")); // shipped with the game

            // Replaced while the game is running, so the second fetch passes only if the file is
            // read again and not kept from the first time.
            File.WriteAllText(Data("remote-config.json"), "{ broken");
            using var log = new LogRecorder();
            Run(mobile.GetRemoteConfig(m => got = new Dictionary<string, string>(m)));
            _host.StepSeconds(1f);
            Assert.Equal("default", got["cohort_name"]); // the shipped value again
            Assert.True(got.ContainsKey("turn_time"));
            Assert.True(log.Contains(LogLevel.Warning, "remote-config.json"));
        }

        /// <summary>
        /// The outer JSON is valid here; only the text held in app_version_info is broken. A parse
        /// failure in that one value must not cost the other keys, so turn_time still arrives,
        /// turned from the text "20000" into the number 20000.
        /// </summary>
        [Fact]
        public void A_broken_version_record_in_the_configuration_is_logged_and_the_rest_is_taken()
        {
            File.WriteAllText(Data("remote-config.json"), "{ \"turn_time\": \"20000\", \"app_version_info\": \"{not json\" }");
            var mobile = Boot().MobileServicesBridge;
            mobile.InitializeAsync(null);
            _host.StepSeconds(0.2f);
            using var log = new LogRecorder();
            Run(mobile.GetRemoteConfig(Config.Accept));
            _host.StepSeconds(1f);
            Assert.Equal(20000, Config.Application.TurnTime);
            Assert.True(log.Contains(LogLevel.Warning, "app_version_info"));
            Assert.False(Config.Meta.RemoteAppVersion.IsValid);
        }

        /// <summary>
        /// Validity needs both platform records, and VersionCode may be absent. Required counts
        /// only as exactly "1": "true" and "01" give false. The rows also show that CurrentPlatform
        /// is the Android record here: the first has no iOS record and the third has "0" there, yet
        /// both expect true.
        /// </summary>
        [Theory]
        [InlineData("{\"AndroidVersion\":{\"VersionCode\":3,\"VersionName\":\"2.0\",\"Required\":\"1\"}}", false, true)]
        [InlineData("{\"AndroidVersion\":{\"VersionName\":\"2.0\",\"Required\":\"true\"},\"iOSVersion\":{\"VersionName\":\"2.0\",\"Required\":\"01\"}}", true, false)]
        [InlineData("{\"AndroidVersion\":{\"VersionName\":\"2.0\",\"Required\":\"1\"},\"iOSVersion\":{\"VersionName\":\"2.0\",\"Required\":\"0\"}}", true, true)]
        public void A_version_record_is_valid_only_with_both_platforms_and_required_only_for_1(string json, bool valid, bool required)
        {
            var info = PlainJson.Deserialize<AppVersionInfo>(json);
            Assert.Equal(valid, info.IsValid);
            Assert.Equal(required, info.CurrentPlatform.IsRequired);
        }

        [Fact]
        public void A_slow_fetch_runs_into_the_time_limit_and_a_failed_one_keeps_the_map()
        {
            var mobile = Boot("{ \"MobilePlatform\": { \"FetchDelaySeconds\": 30 } }").MobileServicesBridge;
            mobile.InitializeAsync(null);
            _host.StepSeconds(0.2f);
            Dictionary<string, string> got = null;
            Run(mobile.GetRemoteConfig(m => got = m));
            _host.StepSeconds(9.5f);
            Assert.Null(got);
            _host.StepSeconds(1f);
            Assert.Empty(got);
        }

        [Fact]
        public void Analytics_calls_become_lines_of_the_journal()
        {
            var app = Boot();
            app.MobileServicesBridge.InitializeAsync(null);
            app.SocialBridge.InitializeAsync(null);
            app.AttributionBridge.Initialize();
            // The connectors were only asked to initialise; these frames let them finish before
            // the first event is logged.
            _host.StepSeconds(0.5f);
            app.Analytics.LogAppOpen();
            app.Analytics.LogGameEnd("Classic", false, true);
            app.MetricsBridge.SetRemoteUserProperty("app_version", "v2");
            // Each line must be a complete JSON object of its own, as any other line makes Parse
            // throw.
            var lines = File.ReadAllLines(Data(AnalyticsJournal.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var appOpen = lines.Where(l => l.GetProperty("name").GetString() == "app_open").Select(l => l.GetProperty("sink").GetString()).ToList();
            // One LogAppOpen call fans out to four sinks, each writing its own line, in this
            // order.
            Assert.Equal(new[] { "metrics", "platform", "social", "attribution" }, appOpen);
            var end = lines.First(l => l.GetProperty("name").GetString() == "game_end" && l.GetProperty("sink").GetString() == "platform");
            // Parameter values are stored as JSON strings, numbers and flags included; GetString
            // would throw on a bare true.
            Assert.Equal("True", end.GetProperty("parameters").GetProperty("win").GetString());
            Assert.Equal("event", end.GetProperty("kind").GetString());
            Assert.True(DateTime.TryParse(end.GetProperty("time").GetString(), out _));
            var revenue = lines.First(l => l.GetProperty("sink").GetString() == "attribution" && l.GetProperty("name").GetString() == "app_open");
            Assert.Equal("0", revenue.GetProperty("parameters").GetProperty("af_revenue").GetString());
            Assert.Contains(lines, l => l.GetProperty("kind").GetString() == "profile");
        }

        /// <summary>
        /// Twelve events are more than 600 bytes can hold, so the journal has to rotate at least
        /// once. The current file must stay within the limit, and the event that triggers a move
        /// must not be lost.
        /// </summary>
        [Fact]
        public void The_journal_moves_a_full_file_aside()
        {
            var dir = _host.Engine.DataDir;
            var journal = new AnalyticsJournal(dir, maxBytes: 600);
            for (int i = 0; i < 12; i++) journal.Write("metrics", "event", "e" + i, null);
            Assert.True(new FileInfo(Path.Combine(dir, AnalyticsJournal.FileName)).Length <= 600);
            Assert.True(File.Exists(Path.Combine(dir, AnalyticsJournal.OldFileName)));
            // The newest event is the last line of the current file, and null parameters are
            // written as an empty object.
            Assert.EndsWith("\"e11\",\"parameters\":{}}", File.ReadAllLines(Path.Combine(dir, AnalyticsJournal.FileName)).Last());
        }

        /// <summary>
        /// Boots without settings, so this covers the default record.
        /// </summary>
        [Fact]
        public void The_conversion_record_comes_from_the_settings_and_is_organic_by_default()
        {
            var attribution = Boot().AttributionBridge;
            attribution.Initialize();
            Dictionary<string, object> got = null;
            attribution.GetConversationDataAsync(m => got = m);
            _host.StepSeconds(1f);
            Assert.Equal("Organic", got["af_status"]);
            var id = attribution.AttributionID;
            // Two groups of digits joined by a hyphen. The file must hold exactly this text, as a
            // trailing line break would fail the next comparison.
            Assert.Matches("^[0-9]+-[0-9]+$", id);
            Assert.Equal(id, File.ReadAllText(Data("attribution-id")));
        }

        [Fact]
        public void Notifications_due_while_running_show_as_toasts_and_the_badge_shows_in_the_window_title()
        {
            var app = Boot();
            var notifications = (FileLocalNotifications)app.Services.LocalNotifications;
            var now = new DateTime(2026, 6, 1, 15, 0, 0, DateTimeKind.Local);
            // The lambda captures the variable, so assigning now moves the service's clock.
            // Stepping the host doesn't, which keeps the due time under the test's control.
            notifications.Now = () => now;
            notifications.Schedule(new NotificationContent { Title = "Your dice are waiting!", Body = "Come back.", Badge = 1, CategoryId = "a" }, now.AddMinutes(5));
            // Frames pass but the service's clock still reads 15:00, five minutes before the
            // notification is due.
            _host.StepSeconds(1.5f);
            Assert.Empty(Faces.Notifications.Toasts);
            // 15:06, one minute past the due time of 15:05.
            now = now.AddMinutes(6);
            _host.StepSeconds(1.5f);
            Assert.Single(Faces.Notifications.Toasts);
            Assert.Equal("Kavlo (1)", Application.WindowTitle);
            // Outlasts the toast's display time by a second, so it must have been taken down by
            // itself.
            _host.StepSeconds(NotificationToastFace.ShowSeconds + 1f);
            Assert.Empty(Faces.Notifications.Toasts);

            // Clearing has to drop the badge from the window title as well as empty the delivered
            // list.
            app.TavlorinNotifications.ClearAll();
            Assert.Equal("Kavlo", Application.WindowTitle);
            Assert.Empty(notifications.Delivered);
        }

        /// <summary>
        /// Guards the per-frame path: each object ticked every frame must do its idle work without
        /// touching the managed heap.
        /// </summary>
        [Fact]
        public void Every_stand_in_stepped_each_frame_allocates_nothing_while_nothing_is_due()
        {
            var app = Boot();
            _host.StepSeconds(2f);
            var services = app.Services;
            var driven = typeof(Kavlo.Platform.PlatformServices).GetProperties().Where(p => p.GetIndexParameters().Length == 0)
                .Select(p => p.GetValue(services)).OfType<Kavlo.Platform.Services.IFrameDriven>().Distinct().ToList();
            // Without a minimum, an empty list would let the loops below pass without checking
            // anything.
            Assert.True(driven.Count >= 5, driven.Count + " stand-ins step each frame");
            // Far on: whatever was waiting answers now, outside the count.
            double t = Time.RealtimeSinceStartup + 3600;
            foreach (var d in driven) d.Tick(t);
            foreach (var d in driven)
            {
                // The counter is per thread, so work on other threads doesn't disturb it. The
                // failure message is built only after the second reading and stays out of the
                // count.
                long before = GC.GetAllocatedBytesForCurrentThread();
                // 600 frames at 60 a second run from t + 1/60 to t + 10, so time keeps rising
                // after the warm-up tick at t.
                for (int frame = 1; frame <= 600; frame++) d.Tick(t + frame / 60.0);
                Assert.True(GC.GetAllocatedBytesForCurrentThread() - before == 0, d.GetType().Name + " allocated in ten seconds of frames");
            }
        }

        [Fact]
        public void Notifications_due_while_the_game_was_closed_show_at_the_next_start()
        {
            // A separate instance over the same data folder, used before the boot, plays the
            // earlier session. Its clock stands at 09:00, so 18:58 that day is still ahead when it
            // is stored.
            var file = new FileLocalNotifications(_host.Engine.DataDir) { Now = () => new DateTime(2026, 6, 1, 9, 0, 0) };
            file.Schedule(new NotificationContent { Title = "Back for a roll?", Body = "Three rolls, thirteen boxes.", Badge = 1, CategoryId = "tavlorin.daily.notification_2" }, new DateTime(2026, 6, 1, 18, 58, 0));
            // Counted from the real clock, so this one is still pending after the boot.
            file.Schedule(new NotificationContent { Title = "Later", Badge = 1, CategoryId = "tavlorin.daily.notification_3" }, DateTime.Now.AddDays(30));

            var app = Boot();
            app.TavlorinNotifications.Initialize();
            _host.Step();
            Assert.Single(Faces.Notifications.Toasts);
            Assert.Equal("Kavlo (1)", Application.WindowTitle);
            var pending = new List<PendingNotification>();
            app.Services.LocalNotifications.GetPendingNotificationRequests(p => pending.AddRange(p));
            // The shown notification has left the pending list and the later one has stayed.
            Assert.Equal("tavlorin.daily.notification_3", Assert.Single(pending).Content.CategoryId);
        }

        // The notifications file as the reflection serializer wrote it before: the same members in the same order.
        sealed class StoredEntry
        {
            public string Id { get; set; }
            public string Title { get; set; }
            public string Body { get; set; }
            public int Badge { get; set; }
            public string Category { get; set; }
            /// <summary>
            /// Null leaves the member out of the file, while an empty dictionary is written as an
            /// empty object; the cases below contain both.
            /// </summary>
            public Dictionary<string, string> UserInfo { get; set; }
            /// <summary>
            /// Kept as text, so the comparison covers the exact characters and no date formatting
            /// by the serializer comes into play.
            /// </summary>
            public string FireTime { get; set; }
        }

        sealed class StoredFile
        {
            /// <summary>
            /// The lists must exist from the start: the initialisers in Stored add to them and
            /// don't assign them, so a null list would throw. It also makes the empty case write
            /// empty arrays.
            /// </summary>
            public List<StoredEntry> Pending { get; set; } = new();
            public List<StoredEntry> Delivered { get; set; } = new();
            public int Badge { get; set; }
        }

        /// <summary>
        /// These options define the expected bytes: camel-case names, indentation and no null
        /// members. Integers are still written when zero, and the default encoder turns non-ASCII
        /// and HTML-sensitive characters into escapes.
        /// </summary>
        static readonly JsonSerializerOptions StoredForm = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            WriteIndented = true,
            DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
        };

        /// <summary>
        /// Cases travel as names and Stored builds a new object for each, so a test may change its
        /// copy without affecting another case.
        /// </summary>
        public static TheoryData<string> StoredFiles => new()
        {
            "none",
            "nulls",
            "escapes",
            "both lists",
        };

        /// <summary>
        /// "both lists" has no arm of its own and falls through to the last one, as would a
        /// mistyped name.
        /// </summary>
        static StoredFile Stored(string kind) => kind switch
        {
            "none" => new StoredFile(),
            "nulls" => new StoredFile { Pending = { new StoredEntry { Id = "a", FireTime = "2099-01-01T10:00:00" } } },
            "escapes" => new StoredFile
            {
                Pending =
                {
                    new StoredEntry
                    {
                        // Accents, a dash, quotes, HTML characters, Cyrillic, a line break, a tab
                        // and a control character each need the right escape. The die lies outside
                        // the basic plane, so it becomes two escapes, a surrogate pair.
                        Id = "tavlorin.daily.notification_1", Title = "Les dés t'attendent — \"<b>&</b>\"", Body = "Ждут кости 🎲\n\ttab",
                        Badge = 1, Category = "tavlorin.daily.notification_1", FireTime = "2099-02-03T18:58:00",
                        UserInfo = new Dictionary<string, string> { ["k'"] = "v\u0001", ["empty"] = "" },
                    },
                },
                Badge = 2,
            },
            _ => new StoredFile
            {
                Pending = { new StoredEntry { Id = "p", Title = "T", Body = "B", Badge = 1, Category = "p", UserInfo = new(), FireTime = "2099-05-06T12:00:00" } },
                Delivered = { new StoredEntry { Id = "d", Title = "Old", Badge = 3, UserInfo = new() { ["x"] = "1" }, FireTime = "2020-05-06T12:00:00" } },
                Badge = 7,
            },
        };

        /// <summary>
        /// The file is planted with the reflection serializer, read and rewritten by
        /// FileLocalNotifications, then compared with what the serializer would write for the same
        /// data.
        /// </summary>
        [Theory]
        [MemberData(nameof(StoredFiles))]
        public void The_notifications_file_reads_and_writes_as_the_reflection_serializer_wrote_it(string kind)
        {
            var stored = Stored(kind);
            File.WriteAllText(Data(FileLocalNotifications.FileName), JsonSerializer.Serialize(stored, StoredForm));
            var file = new FileLocalNotifications(_host.Engine.DataDir) { Now = () => new DateTime(2026, 6, 1, 9, 0, 0) };
            // A changed badge writes the whole file again: everything read comes back out, byte for byte.
            file.SetBadge(stored.Badge + 1);
            // The same change in the expected object, to the file's own badge only: 7 becomes 8 in
            // the last case while the entries keep 1 and 3.
            stored.Badge++;
            Assert.Equal(JsonSerializer.Serialize(stored, StoredForm), File.ReadAllText(Data(FileLocalNotifications.FileName)));
        }

        /// <summary>
        /// The planted text breaks off inside an entry, and its id is a number where text belongs.
        /// </summary>
        [Fact]
        public void A_broken_notifications_file_is_logged_and_read_as_none()
        {
            File.WriteAllText(Data(FileLocalNotifications.FileName), "{\"pending\": [ {\"id\": 5 ");
            using var log = new LogRecorder();
            var app = Boot();
            app.TavlorinNotifications.Initialize();
            app.TavlorinNotifications.LaunchLocalNotifications();
            var pending = new List<PendingNotification>();
            app.Services.LocalNotifications.GetPendingNotificationRequests(p => pending.AddRange(p));
            // Nothing could be read from the file, so these come from the app's own scheduling,
            // which must still work after the failed read.
            Assert.InRange(pending.Count, 8, 9);
            Assert.True(log.Contains(LogLevel.Warning, FileLocalNotifications.FileName));
        }
    }
}
