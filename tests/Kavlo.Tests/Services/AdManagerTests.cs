/*
 * Checks the advertisement manager and its consent flow against fake mediation and consent
 * services. The fixture builds one manager per test, replaces its two clocks with fields and turns
 * each manager event into a line of text, so that tests compare whole sequences. Calls going out
 * are read from Mediation.Calls, and answers coming in are played through the listeners that the
 * fakes hold. Answers may wait for the host's next frame, which is why many tests call Host.Step
 * before they assert. Settings and consent are also checked in PlayerPrefs, where the manager
 * keeps them.
 */
using System.Globalization;
using Kavlo.Platform.Ads;
using Kavlo.Platform.Consent;
using Kavlo.Runtime;
using Kavlo.Tests.Framework;
using Vesk.Ads;
using Vesk.Ads.Managers;
using Vesk.Ads.Model;

namespace Kavlo.Tests.Services
{
    /// <summary>An advertisement manager over hand-answered services, with its events written down.</summary>
    public abstract class AdManagerFixture : HostedTest
    {
        protected readonly FakeMediation Mediation = new();
        protected readonly FakeConsent Consent = new();
        protected readonly MediationAdsManager Ads;
        protected readonly List<string> Events = new();
        /// <summary>
        /// The clock lambdas in the constructor read this field and Utc at each call, so a test
        /// moves time by assigning to them. The ads-off period is checked against Local, the
        /// interval between consent requests against Utc.
        /// </summary>
        protected DateTime Local = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
        protected DateTime Utc = new DateTime(2026, 3, 10, 11, 0, 0, DateTimeKind.Utc);

        protected AdManagerFixture()
        {
            Ads = (MediationAdsManager)MediationAdsManager.Create("key-a", "key-i",
                new[] { AdType.Banner, AdType.Interstitial, AdType.Mrec, AdType.Rewarded }, Mediation, Consent);
            Ads.LocalNow = () => Local;
            Ads.UtcNow = () => Utc;
            // Subscribed before a test can act, and written as plain text such as "banner False",
            // so one list holds the order across the different events.
            Ads.OnBannerAdVisible += v => Events.Add("banner " + v);
            Ads.OnMrecAdVisible += v => Events.Add("mrec " + v);
            Ads.OnFullScreenAdVisible += (t, v) => Events.Add(t + " " + v);
            Ads.OnWatchRewardedAd += () => Events.Add("watched rewarded");
            Ads.OnWatchInterstitialAd += () => Events.Add("watched interstitial");
            Ads.OnRequestedAd += (t, ok) => Events.Add("requested " + t + " " + ok);
        }

    }

    public class AdManagerTests : AdManagerFixture
    {
        [Fact]
        public void The_requested_types_make_the_mask_and_an_unknown_type_is_refused()
        {
            // The mask is not simply built from the codes used for showing: a banner is shown with
            // code 8 in a later test, and 647 (512 + 128 + 4 + 2 + 1) does not contain that bit.
            Assert.Equal(647, Ads.RequestedAdTypes);
            var e = Assert.Throws<ArgumentException>(() => MediationAdsManager.MapAdTypeToMediationCode((AdType)9));
            Assert.Equal("undefind ad type", e.Message);
        }

        [Fact]
        public void With_the_switch_off_only_rewarded_ads_are_asked_for()
        {
            // -1 is the same value that SetAdsEnabled(false) stores.
            PlayerPrefs.SetInt(MediationAdsManager.PrefsKey_AdsEnabled, -1);
            using var log = new LogRecorder();
            Ads.ShowInterAd("inter-game-end");
            Ads.ShowBannerAd("banner-game");
            Ads.ShowMrecAd("mrec-pause-menu", new Vector2Int(10, 20));
            // Each of the three calls warns and stops before OnRequestedAd, so neither an event
            // nor a service call results. The rewarded request that follows ignores the switch.
            Assert.Equal(3, log.Lines.Count(l => l.level == LogLevel.Warning && l.line == "ads not enabled!"));
            Assert.Empty(Events);
            Ads.ShowRewardedAd("rewarded-get-conins");
            Assert.Equal(new[] { "requested Rewarded True" }, Events);
            Assert.Equal(new[] { "show 128 rewarded-get-conins" }, Mediation.Calls);
        }

        [Fact]
        public void Showing_asks_even_without_fill_after_telling_the_subscribers()
        {
            // Missing fill only changes the flag in the event to False; the show call is still
            // made. The mrec position (120, 300) is recorded as "300,120", second component first.
            Mediation.Fill = false;
            Ads.ShowInterAd("inter-game-start");
            Ads.ShowBannerAd("banner-game");
            Ads.ShowMrecAd("mrec-new-game", new Vector2Int(120, 300));
            Assert.Equal(new[] { "requested Interstitial False", "requested Banner False", "requested Mrec False" }, Events);
            Assert.Equal(new[] { "show 3 inter-game-start", "show 8 banner-game", "mrec 300,120 mrec-new-game" }, Mediation.Calls);
        }

        [Fact]
        public void The_ads_off_period_only_grows_and_a_far_end_counts_as_none()
        {
            // The end is now one day after Local. The later calls with one hour, zero and minus
            // five hours would all end sooner, so they leave it where it is.
            Ads.DisableAds(TimeSpan.FromDays(1));
            Assert.False(Ads.IsAdsEnabled());
            Assert.Equal(new[] { "banner False", "mrec False" }, Events);
            Ads.DisableAds(TimeSpan.FromHours(1));
            Ads.DisableAds(TimeSpan.Zero);
            Ads.DisableAds(TimeSpan.FromHours(-5));
            Assert.Equal(Local.AddDays(1), Ads.DisableAdsEnd);
            // One second past the stored end is enough for ads to come back, with no call to
            // switch them on.
            Local = Local.AddDays(1).AddSeconds(1);
            Assert.True(Ads.IsAdsEnabled());

            // An end eleven days ahead is not believed and ads stay on, while the one-day end
            // above was honoured.
            PlayerPrefs.SetString(MediationAdsManager.PrefsKey_DisableAdsTime, Local.AddDays(11).Ticks.ToString(CultureInfo.InvariantCulture));
            Assert.True(Ads.IsAdsEnabled());
            // Each text fails in its own way: not a number, a tick count far in the past, a
            // negative tick count that no DateTime accepts, and a number too large for a long. All
            // of them must read as no ads-off period, without an exception.
            foreach (var bad in new[] { "garbage", "1", "-5", "99999999999999999999" })
            {
                PlayerPrefs.SetString(MediationAdsManager.PrefsKey_DisableAdsTime, bad);
                Assert.True(Ads.IsAdsEnabled());
            }
        }

        [Fact]
        public void Switching_ads_off_hides_banner_and_mrec_and_is_kept()
        {
            Ads.SetAdsEnabled(false);
            // Only the two ads that stay on screen are reported hidden; no full-screen event is
            // raised.
            Assert.Equal(new[] { "banner False", "mrec False" }, Events);
            Assert.Equal(-1, PlayerPrefs.GetInt(MediationAdsManager.PrefsKey_AdsEnabled, 0));
            Assert.False(Ads.IsAdsEnabled());
            Ads.SetAdsEnabled(true);
            Assert.True(Ads.IsAdsEnabled());
        }

        [Fact]
        public void Service_callbacks_become_events_on_the_main_thread_in_order()
        {
            // Initialize comes first, since the callbacks read on the next line are the ones the
            // manager hands to the service.
            Ads.Initialize();
            var cb = Mediation.Callbacks;
            // The callbacks are raised on another thread and joined, so all of them have arrived
            // before the empty check. Nothing may reach the subscribers until Host.Step runs the
            // main thread's frame.
            var worker = new Thread(() =>
            {
                cb.OnInterstitialShown();
                cb.OnInterstitialClosed();
                cb.OnRewardedVideoShown();
                cb.OnRewardedVideoFinished(1, "coins");
                cb.OnRewardedVideoClosed(false);
                cb.OnRewardedVideoShown();
                cb.OnRewardedVideoClosed(true);
                cb.OnBannerShown();
                cb.OnMrecShown();
                cb.OnBannerClicked();
            });
            worker.Start();
            worker.Join();
            Assert.Empty(Events);
            Host.Step();
            // A closed interstitial always adds "watched interstitial" here, but a rewarded video
            // counts as watched only when closed with true. The first one was finished and yet
            // closed with false, so it adds nothing. The banner click raises no event either.
            Assert.Equal(new[]
            {
                "Interstitial True", "Interstitial False", "watched interstitial",
                "Rewarded True", "Rewarded False",
                "Rewarded True", "Rewarded False", "watched rewarded",
                "banner True", "mrec True",
            }, Events);
        }

        [Fact]
        public void A_second_initialisation_does_not_double_the_events()
        {
            // If the second call subscribed again, the one banner callback would be written twice.
            Ads.Initialize();
            Ads.Initialize();
            ((IAdMediationCallbacks)Ads.EventsListener).OnBannerShown();
            Host.Step();
            Assert.Equal(new[] { "banner True" }, Events);
        }

        [Fact]
        public void User_data_passes_through_and_empty_values_are_refused()
        {
            using var log = new LogRecorder();
            // Each refused value gives one warning and no service call: the list at the end starts
            // with the first non-empty attribution id.
            Ads.PassAttributionId("");
            Ads.PassSearchKeywords(null);
            Ads.SetUserExtraData("k", "");
            Assert.Equal(3, log.Lines.Count(l => l.level == LogLevel.Warning));
            Ads.PassAttributionId("af-1");
            Ads.PassSearchKeywords("dice;board");
            Ads.SetUserProperty("games_played", 4);
            Ads.SetUserProperty("app_version", "v2");
            // The log switch reaches the service as the number 2, not as a boolean.
            Ads.EnableAdsLog(true);
            Ads.EnableTestMode(false);
            Ads.DisableNetwork("vungle");
            Assert.Equal(new[] { "extra attribution_id=af-1", "extra keywords=dice;board", "filter games_played=4", "filter app_version=v2", "log 2", "test False", "disable vungle" }, Mediation.Calls);
        }

        /// <summary>
        /// The size is 300 x 250 scaled by dpi / 160, with the fraction cut off. At 440 dpi the
        /// factor is 2.75, which gives 825 and 687.5, stored as 687. A density of 0 gives an empty
        /// size and must not throw.
        /// </summary>
        [Theory]
        [InlineData(160f, 300, 250)]
        [InlineData(320f, 600, 500)]
        [InlineData(440f, 825, 687)]
        [InlineData(480f, 900, 750)]
        [InlineData(0f, 0, 0)]
        public void Mrec_pixel_size_follows_the_screen_density(float dpi, int w, int h)
        {
            Screen.Dpi = dpi;
            Assert.Equal(new Vector2Int(w, h), AdStandarts.MrecRectPx);
            Assert.Equal(new Vector2Int(300, 250), AdStandarts.MrecRect);
        }
    }

    /// <summary>
    /// The test class is itself the consent listener and writes what it hears into _heard.
    /// </summary>
    public class ConsentFlowTests : AdManagerFixture, IConsentResultListener
    {
        readonly List<string> _heard = new();
        void IConsentResultListener.OnConsentFormOpen() => _heard.Add("open");
        void IConsentResultListener.OnConsentResult(bool hasConsent) => _heard.Add("result " + hasConsent);

        /// <summary>
        /// Returns only what was answered while the task was starting. An answer that comes in a
        /// later frame is set after the return, so the caller sees null.
        /// </summary>
        bool? Request()
        {
            bool? answer = null;
            new Kavlo.Runtime.Node("h").AddComponent<Plain>().StartTask(Ads.RequestConsentStatus(a => answer = a));
            return answer;
        }

        /// <summary>
        /// Both personalised statuses mean consent and NonPersonalized means none. Unknown depends
        /// on the dialog: consent if it need not be shown, no consent if it must.
        /// </summary>
        [Theory]
        [InlineData(ConsentStatus.Personalized, true, true)]
        [InlineData(ConsentStatus.PartlyPersonalized, true, true)]
        [InlineData(ConsentStatus.Unknown, false, true)]
        [InlineData(ConsentStatus.Unknown, true, false)]
        [InlineData(ConsentStatus.NonPersonalized, false, false)]
        [InlineData(ConsentStatus.NonPersonalized, true, false)]
        public void The_status_answer_sets_the_stored_consent(ConsentStatus status, bool mustShow, bool consent)
        {
            bool? answer = null;
            new Kavlo.Runtime.Node("h").AddComponent<Plain>().StartTask(Ads.RequestConsentStatus(a => answer = a));
            Assert.Equal(ConsentStorage.SharedPreferences, Consent.Storage);
            Consent.MustShow = mustShow;
            Consent.UpdateListener.OnConsentInfoUpdated(new ConsentRecord(status));
            Host.Step();
            // The callback reports whether the dialog must be shown, not whether consent was
            // given.
            Assert.Equal(mustShow, answer);
            Assert.Equal(consent, Ads.HasConsent);
            // The default of -7 can be neither stored value, so a key that was not written fails
            // the check.
            Assert.Equal(consent ? 1 : 0, PlayerPrefs.GetInt(MediationAdsManager.PrefsKey_ConsentStatus, -7));
        }

        [Fact]
        public void A_failed_update_gives_consent_and_the_next_request_comes_three_days_later()
        {
            // An absent value already reads as consent, so a stored 0 is needed to show that the
            // failed update itself turned it to true.
            PlayerPrefs.SetInt(MediationAdsManager.PrefsKey_ConsentStatus, 0);
            Request();
            Consent.UpdateListener.OnFailedToUpdateConsentInfo("offline");
            Host.Step();
            Assert.True(Ads.HasConsent);
            Assert.Equal(Utc, Ads.LastConsentRequestTime);

            // A failed request also starts the waiting time. One minute short of three days no
            // update is asked for, and Updates stays at 1; two minutes later, at three days and
            // one minute, the second goes out.
            Utc = Utc.AddDays(3).AddMinutes(-1);
            Assert.Null(Request());
            Host.Step();
            Assert.Equal(1, Consent.Updates);
            Utc = Utc.AddMinutes(2);
            Request();
            Assert.Equal(2, Consent.Updates);
        }

        [Fact]
        public void No_answer_within_five_seconds_of_real_time_keeps_the_earlier_value_and_a_late_answer_still_counts()
        {
            bool? answer = null;
            new Kavlo.Runtime.Node("h").AddComponent<Plain>().StartTask(Ads.RequestConsentStatus(a => answer = a));
            // Game time is stopped, so only real time can end the wait. 19 steps of 0.25 s make
            // 4.75 s, still under five; three more make 5.5 s.
            Time.TimeScale = 0f;
            for (int i = 0; i < 19; i++) Host.Step(0.25f);
            Assert.Null(answer);
            for (int i = 0; i < 3; i++) Host.Step(0.25f);
            Time.TimeScale = 1f;
            Assert.False(answer);
            // The callback has already been given its answer, but the late record still updates
            // the dialog flag and the consent.
            Consent.MustShow = true;
            Consent.UpdateListener.OnConsentInfoUpdated(new ConsentRecord(ConsentStatus.Unknown));
            Assert.True(Ads.ShouldShowConsentDialog);
            Assert.False(Ads.HasConsent);
        }

        void LoadForm()
        {
            new Kavlo.Runtime.Node("f").AddComponent<Plain>().StartTask(Ads.LoadConsentAgreementForm());
        }

        [Theory]
        [InlineData(ConsentStatus.PartlyPersonalized, true)]
        [InlineData(ConsentStatus.Personalized, true)]
        [InlineData(ConsentStatus.NonPersonalized, false)]
        public void The_form_opens_once_and_its_answer_is_kept_and_heard(ConsentStatus choice, bool consent)
        {
            // Starting the load is not enough. The form waits for the player only once it is
            // loaded and the listener has been told, and stops waiting as soon as it is opened.
            LoadForm();
            Assert.False(Ads.WaitingForConsentAgreement());
            Consent.IsLoaded = true;
            Consent.FormListener.OnConsentFormLoaded();
            Assert.True(Ads.WaitingForConsentAgreement());
            Ads.OpenConsentFormAgreement(this);
            Ads.OpenConsentFormAgreement(this); // already showing
            Assert.Equal(1, Consent.Shows);
            Consent.FormListener.OnConsentFormOpened();
            Assert.False(Ads.WaitingForConsentAgreement());
            Consent.FormListener.OnConsentFormClosed(new ConsentRecord(choice));
            Assert.Equal(new[] { "open", "result " + consent }, _heard);
            Assert.Equal(consent, Ads.HasConsent);
            // The manager lets go of the listener once the result is delivered.
            Assert.Null(Ads.ConsentResultListener);
        }

        [Fact]
        public void A_form_that_fails_or_is_missing_is_never_shown()
        {
            // Two ways to end without a form: the load reports an error, or the service has none
            // to offer. In both the manager must not report a waiting form, or a caller would wait
            // for a dialog that cannot open.
            LoadForm();
            Consent.FormListener.OnConsentFormError("no network");
            Assert.False(Ads.WaitingForConsentAgreement());
            Ads.OpenConsentFormAgreement(this);
            Assert.Equal(0, Consent.Shows);
            Consent.NoForm = true;
            LoadForm();
            Assert.False(Ads.WaitingForConsentAgreement());
            Assert.Empty(_heard);
        }

        [Fact]
        public void Consent_reaches_the_mediation_service_at_initialisation_and_on_change()
        {
            Assert.True(Ads.HasConsent); // absent reads as consent
            // Before Initialize a change is only kept by the manager, so the service has heard
            // nothing and its value is null. Initialize passes the kept value on, and later
            // changes go through at once.
            Ads.SetUserConsent(false);
            Assert.Null(Mediation.Consent);
            Ads.Initialize();
            // Assert.False on a nullable value fails for null too, so this also proves that a
            // value was delivered.
            Assert.False(Mediation.Consent);
            Ads.SetUserConsent(true);
            Assert.True(Mediation.Consent);
        }
    }
}
