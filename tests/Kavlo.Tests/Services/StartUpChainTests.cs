using System.Collections;
using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Vesk.Ads.Model;
using Vesk.Connect;

namespace Kavlo.Tests.Services
{
    /// <summary>
    /// The start-up waits on the outside services, run as the launcher runs them, over the desktop
    /// stand-ins: whatever the settings make them do, every wait ends, within the connectors' limits.
    /// </summary>
    public class StartUpChainTests : IDisposable, IConsentResultListener
    {
        readonly TestHost _host = new TestHost();
        /// <summary>
        /// Set by the listener callback and polled by Chain. It isn't reset, which is enough
        /// because xUnit creates a new instance for each test case.
        /// </summary>
        bool _answered;

        public void Dispose() => _host.Dispose();
        void IConsentResultListener.OnConsentFormOpen() { }
        /// <summary>
        /// Any answer releases the chain, a refusal included.
        /// </summary>
        void IConsentResultListener.OnConsentResult(bool hasConsent) => _answered = true;

        sealed class Runner : Component { }

        IEnumerator Chain(KavloApplication app, List<string> steps)
        {
            app.TavlorinNotifications.Initialize();
            app.AttributionBridge.Initialize();
            bool mobile = false, social = false, conversion = false, consent = false, mustAsk = false;
            app.MobileServicesBridge.InitializeAsync(() => mobile = true);
            app.SocialBridge.InitializeAsync(() => social = true);
            app.AttributionBridge.GetConversationDataAsync(_ => conversion = true);
            // Consent runs on a node of its own, so its waiting overlaps with that of the services
            // and doesn't add to it.
            var runner = new Node("consent").AddComponent<Runner>();
            runner.StartTask(ConsentTask(app, a => { mustAsk = a; consent = true; }));
            while (!(mobile && social && conversion)) yield return null;
            steps.Add("services");
            // Starts only after the service stage is over, so a slow fetch adds its whole time
            // limit to the total.
            yield return app.MobileServicesBridge.GetRemoteConfig(Config.Accept);
            steps.Add("configuration");
            while (!consent) yield return null;
            // False when no question is needed and also when the form failed to load; either way
            // the chain goes on without a form.
            if (mustAsk)
            {
                app.AdManager.OpenConsentFormAgreement(this);
                steps.Add("form");
                while (!_answered) yield return null;
            }
            steps.Add("consent");
            app.AdManager.Initialize();
            app.TavlorinNotifications.LaunchLocalNotifications();
            app.TavlorinNotifications.ClearAll();
            app.Analytics.LogAppOpen();
            steps.Add("done");
        }

        /// <summary>
        /// Calls done exactly once, at the end of both paths. Chain polls for that call, so a path
        /// that skipped it would hang the start.
        /// </summary>
        IEnumerator ConsentTask(KavloApplication app, Action<bool> done)
        {
            bool ask = false;
            yield return app.AdManager.RequestConsentStatus(a => ask = a);
            if (ask)
            {
                yield return app.AdManager.LoadConsentAgreementForm();
                yield return null;
                // Replaces "must ask" with "a form is ready". In form-error mode the first is true
                // and the second false, so Chain never opens a form that isn't there.
                ask = app.AdManager.WaitingForConsentAgreement();
            }
            done(ask);
        }

        /// <summary>Seconds of the simulated clock the chain took.</summary>
        float Run(string settings, List<string> steps, bool answerForm = true)
        {
            if (settings != null) File.WriteAllText(Path.Combine(_host.Engine.DataDir, "platform-services.json"), settings);
            _host.BootGame();
            Kavlo.Tests.Menu.MenuTestKit.HoldLauncher(_host); // these tests run the start-up's calls themselves
            Assert.True(_host.StepUntil(() => _host.Engine.Scenes.GetActiveScene().Name == SceneRegistry.LauncherScene, 30));
            var app = Kavlo.Testing.TestGame.App;
            // Taken after the launcher scene is up, so boot time doesn't count.
            double start = _host.RealTime;
            new Node("launcher").AddComponent<Runner>().StartTask(Chain(app, steps));
            // The cap is 1800 frames, 30 seconds at 60 a second. A chain that hangs leaves the
            // loop without "done" in the list, and the caller's comparison of steps then fails.
            for (int i = 0; i < 60 * 30 && !steps.Contains("done"); i++)
            {
                _host.Step();
                var form = Kavlo.Faces.PlatformServicesHost.Instance.Faces.Consent;
                // Holds back the answer for the first half second, so the chain really has to wait
                // on an open form.
                if (answerForm && form.Open.Alive() && _host.RealTime - start > 0.5) _host.Tap(form.Buttons[0].Node);
            }
            return (float)(_host.RealTime - start);
        }

        [Fact]
        public void A_first_start_with_the_default_stand_ins_asks_for_consent_and_ends_within_seconds()
        {
            var steps = new List<string>();
            float took = Run(null, steps);
            Assert.Equal(new[] { "services", "configuration", "form", "consent", "done" }, steps);
            // The lower bound comes from Run, which doesn't answer the form before half a second
            // has passed.
            Assert.InRange(took, 0.5f, 4f);
            Assert.Equal(ServiceStatus.Available, Kavlo.Testing.TestGame.App.MobileServicesBridge.Status);
            Assert.True(((Vesk.Ads.Managers.MediationAdsManager)Kavlo.Testing.TestGame.App.AdManager).HasConsent);
        }

        /// <summary>
        /// The first row makes services fail at once and the last only the form, so both end
        /// quickly. In the second the conversion wait and the fetch each run to a limit of about
        /// ten seconds, one after the other, giving about 20; the five-second consent limit passes
        /// alongside them.
        /// </summary>
        [Theory]
        [InlineData("{ \"MobilePlatform\": { \"Dependencies\": \"UnavailableMissing\" }, \"Social\": { \"InitFails\": true }, \"Attribution\": { \"ConversionFails\": true }, \"Consent\": { \"Mode\": \"fail\" } }", 0f, 3f)]
        [InlineData("{ \"MobilePlatform\": { \"FetchDelaySeconds\": 60 }, \"Attribution\": { \"ConversionDelaySeconds\": 60 }, \"Consent\": { \"Mode\": \"timeout\" } }", 19.5f, 22f)]
        [InlineData("{ \"Consent\": { \"Mode\": \"form-error\" } }", 0f, 3f)]
        public void Failing_or_silent_services_never_hold_the_start_beyond_their_limits(string settings, float least, float most)
        {
            var steps = new List<string>();
            float took = Run(settings, steps);
            // No row reaches "form": with fail and timeout the player isn't asked, and with
            // form-error no form is ready.
            Assert.Equal(new[] { "services", "configuration", "consent", "done" }, steps);
            Assert.InRange(took, least, most);
        }
    }
}
