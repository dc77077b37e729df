/*
 * Takes the live event through the module and the player's cache from end to end. Load reads the
 * stored event and the stored level progress afresh and maps them into one LiveEventData, so a
 * call before and a call after a save give two readings that can be compared. The module's
 * repository has to be initialised before the first Load. The second class checks that application
 * start-up builds the module around the notification service it was given, without using that
 * service yet.
 */
using Kavlo.Tests.Data;
using Quillbrook.LiveOps.Core;
using Quillbrook.LiveOps.Core.Notification;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Data.Model;
using Quillbrook.LiveOps.Presentation.Model;

namespace Kavlo.Tests.LiveEvents
{
    /// <summary>The shipped event with progress stored in the cache, as the start-up and the end of a game use them.</summary>
    public class EventFlowTests : IDisposable
    {
        readonly DataFolder _folder = new DataFolder();

        public void Dispose() => _folder.Dispose();

        static LiveEventData Load(Kavlo.Runtime.HeadlessHost h, LiveOpsModule module, Kavlo.Core.Data.GameDataRepository data, int baseReward)
        {
            var model = LiveOps.Event(h, module.DataRepository, Config.Immutable.LiveEventID);
            var progress = LiveOps.One<List<LiveEventLevelProgressModel>>(h, data.GetLiveEventLevelProgress);
            return ModelDataMapper.MapLiveEventModelToData(model, baseReward, progress);
        }

        [Fact]
        public void Won_levels_stored_in_the_cache_complete_postcards_of_the_shipped_event_and_bring_the_reminders()
        {
            using var h = _folder.Start();
            var data = Frames.Repository(h);
            var module = LiveOpsModule.Create();
            Frames.Run(h, module.DataRepository.Initialize());

            var before = Load(h, module, data, 500);
            Assert.Equal(LiveEventPostcardState.Active, before.Postcards[0].State);
            var first = before.Postcards[0];
            // Only the first postcard's levels are saved, each with Progress 1, the value the
            // mapper counts as completed; the second postcard then becomes the active one.
            foreach (var level in first.Levels)
                Frames.Run(h, data.SaveLiveEventLevelProgress(new LiveEventLevelProgressModel { LevelID = level.ID, Progress = 1 }));
            var after = Load(h, module, data, 500);

            var completed = ModelDataMapper.GetLiveEventPostcardsDifference(before, after);
            // The first postcard pays the base reward undoubled, hence 500.
            Assert.Equal(("night-of-museum.postcard-1", "e-night-of-museums-1", 500), (completed.ID, completed.RewardID, completed.Reward));
            Assert.Equal("Complete Active Close Close", string.Join(" ", after.Postcards.Select(p => p.State)));

            // The start-up passes no base reward: it needs only dates and completion.
            var toolkit = new FakeNotifications();
            var notifications = new LiveOpsNotificationManager(toolkit);
            notifications.Initialize(Load(h, module, data, 0));
            notifications.LaunchLocalNotifications();
            Assert.True(notifications.IsPlayedEvent);
            // The saved levels make this a played event, so three reminders before the end join
            // the two start notifications: 2 + 3 = 5.
            Assert.Equal(5, toolkit.Pending.Count);
        }
    }
}

namespace Kavlo.Tests.LiveEvents
{
    public class LiveOpsCompositionTests : Kavlo.Tests.Framework.HostedTest
    {
        [Fact]
        public void The_composition_root_builds_the_module_over_the_devices_notifications()
        {
            var notifications = new FakeNotifications();
            var app = new KavloApplication(new Kavlo.Platform.PlatformServices { LocalNotifications = notifications });
            app.OnCreate();
            Assert.Same(LiveOpsModule.Instance, app.LiveOps);
            Assert.Same(notifications, app.LiveOps.NotificationManager.Notifications);
            // Composition only hands the service over; the manager initialises it and schedules
            // once it has an event.
            Assert.False(notifications.IsInitialized);
            Assert.Empty(notifications.Pending);
        }
    }
}
