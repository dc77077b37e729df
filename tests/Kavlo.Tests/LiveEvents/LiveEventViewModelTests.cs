/*
 * Checks the bookkeeping of the event view model without a screen: which postcard is offered, when
 * it is paid, and how often completion is shown and logged. WinPostcard prepares saved progress
 * and session marks, then Open creates a view model, counts its requests in a Visit and loads it.
 * Tests simulate returning players by destroying one view model and opening another over the same
 * data folder. Passing the same session means the same run, while a new session means the game was
 * restarted and just the stored data remains.
 */
using Kavlo.Core.Data;
using Kavlo.Presentation.LiveEvent;
using Kavlo.Presentation.Model;
using Kavlo.Tests.Data;
using Kavlo.Tests.Services;
using Kavlo.Tests.Tutorial;
using Quillbrook.LiveOps.Core;
using Quillbrook.LiveOps.Data.Model;
using Quillbrook.LiveOps.Presentation.Model;

namespace Kavlo.Tests.LiveEvents
{
    /// <summary>The live-event screen's view model over the shipped event and a real data folder.</summary>
    public class LiveEventViewModelTests : IDisposable
    {
        /// <summary>
        /// WinPostcard stores this ID but marks the levels of Postcards[0] as done, so it has to
        /// stay the ID of the shipped event's first postcard.
        /// </summary>
        const string FirstPostcard = "night-of-museum.postcard-1";
        readonly DataFolder _folder = new DataFolder();
        public void Dispose() => _folder.Dispose();

        /// <summary>
        /// One opening of the view model together with what it asked the screen to do. A new Visit
        /// starts its counters at zero, so the numbers belong to that visit alone.
        /// </summary>
        sealed class Visit
        {
            public LiveEventViewModel Vm;
            public readonly List<LiveEventPostcardData> Offered = new();
            public int Tutorials, Completions, Paid;
        }

        /// <summary>
        /// Subscribes before LoadData, because requests raised during the load would otherwise go
        /// uncounted. The completed-postcard state can also deliver null, which is skipped so that
        /// Offered holds real offers. The two extra steps after the data arrives let requests that
        /// follow it reach their subscribers.
        /// </summary>
        static Visit Open(Kavlo.Testing.TestHost h, LiveOpsModule module, GameDataRepository data, Vesk.Core.ISession session, SinkRecord record)
        {
            var v = new Visit { Vm = new LiveEventViewModel(data, module.DataRepository, session, TutorialTestKit.Analytics(record)) { BaseReward = 500 } };
            v.Vm.OnCreate();
            v.Vm.RequestShowTutorial().Subscribe(_ => v.Tutorials++);
            v.Vm.RequestShowCompleteEvent().Subscribe(_ => v.Completions++);
            v.Vm.RequestCollectPostcardReward().Subscribe(_ => v.Paid++);
            v.Vm.GetCompletedPostcardDataState().Subscribe(p => { if (p != null) v.Offered.Add(p); });
            v.Vm.LoadData();
            h.StepUntil(() => v.Vm.LiveEventDataState.HasData, 600);
            h.Step(); h.Step();
            return v;
        }

        /// <summary>
        /// Leaves the state a won game leaves: progress 1 saved for each level of the first
        /// postcard, and two marks in the session. The progress outlives the run, but the marks
        /// live in the session passed in, which is why a test can drop them by opening with another
        /// one.
        /// </summary>
        static void WinPostcard(Kavlo.Testing.TestHost h, LiveOpsModule module, GameDataRepository data, Vesk.Core.ISession session, bool lastOfEvent = false)
        {
            var e = LiveOps.Event(h, module.DataRepository, Config.Immutable.LiveEventID);
            foreach (var level in e.Postcards[0].Levels)
                Frames.Run(h, data.SaveLiveEventLevelProgress(new LiveEventLevelProgressModel { LevelID = level.ID, Progress = 1 }));
            session.GetSessionData().Set(LiveEventViewModel.CompletedPostcardIdSessionKey, FirstPostcard);
            session.GetSessionData().Set(LiveEventViewModel.CompletedLiveEventSessionKey, lastOfEvent);
        }

        /// <summary>
        /// Counts logged names by prefix, so the part after it, which may vary, does not matter.
        /// The prefix has to match the logged name letter for letter, including its spelling.
        /// </summary>
        static int Finishes(SinkRecord r) => r.Names("metrics").Count(n => n.StartsWith("liveops_finish_postcartds_", StringComparison.Ordinal));

        [Fact]
        public void A_completed_postcard_pays_once_for_a_double_tap_and_not_again_on_later_visits()
        {
            using var h = _folder.Start();
            var data = Frames.Repository(h);
            var module = LiveOpsModule.Create();
            Frames.Run(h, module.DataRepository.Initialize());
            var session = new Vesk.Core.Generic.VeskGameSession();
            var record = new SinkRecord();
            // A starting balance other than zero shows that the reward is added: 100 plus one
            // payment of 500 gives 600, where a double payment would give 1100.
            data.SetUserBalance(100);
            WinPostcard(h, module, data, session);

            var first = Open(h, module, data, session, record);
            Assert.Equal(1, first.Tutorials);
            Assert.Equal(FirstPostcard, Assert.Single(first.Offered).ID);
            // The load consumes the session's id before any claim is made, so the offer no longer
            // depends on it.
            Assert.Equal("", session.GetSessionData().Get<string>(LiveEventViewModel.CompletedPostcardIdSessionKey, null));
            first.Vm.CollectPostcardReward();
            first.Vm.CollectPostcardReward();
            Assert.Equal(600, data.GetUserBalance());
            Assert.Equal(1, first.Paid);
            first.Vm.OnDestroy();

            var second = Open(h, module, data, session, record);
            Assert.Equal(0, second.Tutorials);
            Assert.Empty(second.Offered);
            // Claiming with nothing offered must change nothing; the balance stays at the 600 left
            // by the first visit.
            second.Vm.CollectPostcardReward();
            Assert.Equal(600, data.GetUserBalance());
        }

        [Theory]
        [InlineData(false)] // closed without claiming
        [InlineData(true)]  // the run ended before the screen opened: the session lost the id
        public void An_unclaimed_postcard_is_offered_and_paid_at_the_next_visit(bool newRun)
        {
            using var h = _folder.Start();
            var data = Frames.Repository(h);
            var module = LiveOpsModule.Create();
            Frames.Run(h, module.DataRepository.Initialize());
            var session = new Vesk.Core.Generic.VeskGameSession();
            var record = new SinkRecord();
            WinPostcard(h, module, data, session);

            // In the first case the player sees the offer and leaves without claiming. In the
            // second no visit happens and the next one gets an empty session, so the offer can
            // come from saved progress alone.
            if (!newRun) Open(h, module, data, session, record).Vm.OnDestroy();
            var next = Open(h, module, data, newRun ? new Vesk.Core.Generic.VeskGameSession() : session, record);
            Assert.Equal(FirstPostcard, Assert.Single(next.Offered).ID);
            next.Vm.CollectPostcardReward();
            // No balance was set in this test, so 500 is exactly one payment on top of an empty
            // account.
            Assert.Equal(500, data.GetUserBalance());
            Assert.Contains(FirstPostcard, LiveEventViewModel.PaidPostcards());
        }

        [Fact]
        public void An_event_completed_in_a_run_that_ended_before_the_event_screen_is_shown_and_logged_at_the_next_visit_once()
        {
            using var h = _folder.Start();
            var data = Frames.Repository(h);
            var module = LiveOpsModule.Create();
            Frames.Run(h, module.DataRepository.Initialize());
            var record = new SinkRecord();
            // The game stored the mark, then the run ended: the next run's session knows nothing.
            Kavlo.Runtime.PlayerPrefs.SetInt(LiveEventViewModel.CompletedLiveEventMarkKey, 1);
            // An empty session makes the stored preference the one trace of the finished event
            // that this visit can find.
            var session = new Vesk.Core.Generic.VeskGameSession();

            var next = Open(h, module, data, session, record);
            Assert.Equal(1, next.Completions);
            Assert.Equal(1, Finishes(record));
            // The visit clears the mark as it shows the completion; a mark left at 1 would bring
            // the dialog and the log entry back on the next start.
            Assert.Equal(0, Kavlo.Runtime.PlayerPrefs.GetInt(LiveEventViewModel.CompletedLiveEventMarkKey, 0));
            next.Vm.OnDestroy();

            // Another new session rules out that the first one remembers the event was shown: the
            // stored mark being gone has to be enough.
            var later = Open(h, module, data, new Vesk.Core.Generic.VeskGameSession(), record);
            Assert.Equal(0, later.Completions);
            Assert.Equal(1, Finishes(record));
        }

        [Fact]
        public void The_finish_is_logged_once_when_the_event_completes_and_not_on_plain_visits()
        {
            using var h = _folder.Start();
            var data = Frames.Repository(h);
            var module = LiveOpsModule.Create();
            Frames.Run(h, module.DataRepository.Initialize());
            var session = new Vesk.Core.Generic.VeskGameSession();
            var record = new SinkRecord();

            // A visit with nothing won comes first, to show that merely opening the screen logs no
            // finish.
            Open(h, module, data, session, record).Vm.OnDestroy();
            Assert.Equal(0, Finishes(record));

            WinPostcard(h, module, data, session, lastOfEvent: true);
            var won = Open(h, module, data, session, record);
            Assert.Equal(1, won.Completions);
            Assert.Equal(1, Finishes(record));
            // The fallback is true, so this passes only if the key is really stored as false; a
            // missing key would fail.
            Assert.False(session.GetSessionData().Get(LiveEventViewModel.CompletedLiveEventSessionKey, true));
            won.Vm.OnDestroy();

            // Uses the same session after the win, so a completion mark that had not been reset
            // would raise the count to 2 here.
            Open(h, module, data, session, record).Vm.OnDestroy();
            Assert.Equal(1, Finishes(record));
        }
    }
}
