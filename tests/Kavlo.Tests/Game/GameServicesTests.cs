/*
 * Checks the game services against the real application wiring and a real event database instead
 * of the recording fakes. The first two tests start from KavloApplication: one looks at which
 * connectors it hands out, the other plays an offline start through the shared view model
 * registry. The last one runs a small live event level by level and follows what each completion
 * reports.
 */
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Model.Game;
using Kavlo.Tests.Data;
using Kavlo.Tests.Framework;
using Kavlo.Tests.LiveEvents;
using Vesk;

namespace Kavlo.Tests.Game
{
    public class GameServicesTests : HostedTest
    {
        [Fact]
        public void The_composition_roots_connectors_are_the_view_models_services()
        {
            var app = new KavloApplication();
            app.OnCreate();
            var services = app.BuildGameServices();
            // Same instances, not equal ones: a second repository or saver would hold its own
            // state beside the application's.
            Assert.Same(app.DataRepository, services.DataRepository);
            Assert.Same(app.GameSaver, services.GameSaver);
            Assert.IsType<RoomConnectGameRoom>(services.Room);
            Assert.IsType<AnalyticsManagerGameAnalytics>(services.Analytics);
            Assert.IsType<LiveOpsGameLiveEvents>(services.LiveEvents);
            Assert.IsType<BackendConnectRewardGrants>(services.Grants);
            Assert.False(services.Room.IsConnected);
        }

        [Fact]
        public void The_registry_shares_one_view_model_that_plays_offline_over_the_composition_root()
        {
            VeskApplication.Initialize<KavloApplication>();
            var screen = new object();
            var dialog = new object();
            // The registry keys by view model type and counts owners, so the screen and the dialog
            // work on one game.
            var vm = Kavlo.Testing.TestGame.Context.ViewModels.Get<GameViewModel>(screen);
            Assert.Same(vm, Kavlo.Testing.TestGame.Context.ViewModels.Get<GameViewModel>(dialog));
            // The repository is initialised before the match, which reads its data.
            Frames.Run(Host, Kavlo.Testing.TestGame.App.DataRepository.Initialize());
            var events = new List<GameEventData>();
            // Subscribed before the match is created, since GameStart is published during that
            // call.
            vm.OnGameEvent().Subscribe(events.Add);
            vm.CreateBotMatch(GameVariant.Classic, false, "");
            Assert.Equal(GameEventVariant.GameStart, Assert.Single(events).GameEvent);
            // Both owners have to release the view model before the storage is expected to be
            // empty.
            Kavlo.Testing.TestGame.Context.ViewModels.Release<GameViewModel>(screen);
            Kavlo.Testing.TestGame.Context.ViewModels.Release<GameViewModel>(dialog);
            Assert.Empty(Kavlo.Testing.TestGame.Context.ViewModels.Storage);
        }

        /// <summary>
        /// Postcard p1 needs two levels and p2 one. That shape gives the three different outcomes
        /// checked below: nothing finished, a postcard finished, the event finished.
        /// </summary>
        const string NightOfMuseum = @"
INSERT INTO LIVE_EVENTS VALUES ('NightOfMuseum', 1000, 2000, 'name', 'desc', 'ev-reward');
INSERT INTO STRINGS VALUES ('name', 'N', 'N', 'N', 'N', 'N', 'N', 'N');
INSERT INTO STRINGS VALUES ('desc', 'D', 'D', 'D', 'D', 'D', 'D', 'D');
INSERT INTO POSTCARDS VALUES ('p1', 'NightOfMuseum', 'u1', 'p1-reward');
INSERT INTO POSTCARDS VALUES ('p2', 'NightOfMuseum', 'u2', 'p2-reward');
INSERT INTO EVENT_LEVELS VALUES ('l1', 'NightOfMuseum', 'p1', 200);
INSERT INTO EVENT_LEVELS VALUES ('l2', 'NightOfMuseum', 'p1', 250);
INSERT INTO EVENT_LEVELS VALUES ('l3', 'NightOfMuseum', 'p2', 300);
";

        [Fact]
        public void A_won_level_reports_the_postcard_and_the_event_it_completed()
        {
            using var files = new EventFiles();
            var liveOps = LiveOps.Open(Host, files.Build(EventFiles.Schema + EventFiles.Strings + NightOfMuseum));
            var repository = Frames.Repository(Host);
            var events = new LiveOpsGameLiveEvents(liveOps, repository);

            var level = LiveOps.One<LiveEventLevelTarget>(Host, cb => events.GetLevel("l2", cb));
            Assert.Equal(("l2", 250), (level.ID, level.Score));
            // An unknown level is answered with null through the callback, not with an exception.
            Assert.Null(LiveOps.One<LiveEventLevelTarget>(Host, cb => events.GetLevel("gone", cb)));

            // Progress adds up in the repository between calls, so the order matters: l1 leaves p1
            // at one of two levels, l2 finishes it, and l3 finishes p2 and with it the event.
            LiveEventLevelOutcome Complete(string id) => LiveOps.One<LiveEventLevelOutcome>(Host, cb => events.CompleteLevel(id, cb));
            var first = Complete("l1");
            Assert.Equal(((string)null, false), (first.CompletedPostcardID, first.EventCompleted));
            var second = Complete("l2");
            Assert.Equal(("p1", "p1-reward", false), (second.CompletedPostcardID, second.PostcardRewardID, second.EventCompleted));
            var last = Complete("l3");
            Assert.Equal(("p2", true, "ev-reward"), (last.CompletedPostcardID, last.EventCompleted, last.EventRewardID));
        }
    }
}
