/*
 * Checks when the event's notifications fire, what they say and which older ones they replace. A
 * test hands an event to LiveOpsNotificationManager.Initialize, then calls
 * LaunchLocalNotifications, and reads the result from the service. Most tests share one in-memory
 * fake per test, so a second manager over it stands for the next start of the game; one test does
 * the same over a folder on disk. Launch times are worked out from the event's UTC start and end,
 * turned into the player's zone and then moved out of the night.
 */
using Kavlo.Platform.Embedded.Notifications;
using Kavlo.Platform.Notifications;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Notification;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Localizations;

namespace Kavlo.Tests.LiveEvents
{
    public class EventNotificationTests : IDisposable
    {
        readonly FakeNotifications _toolkit = new FakeNotifications();

        public EventNotificationTests()
        {
            // Preferences and language are static and shared with other tests, so they are set
            // before each test and cleared again in Dispose; the texts compared below depend on
            // the language.
            PlayerPrefs.Store = PrefsStore.InMemory();
            LocalizationManager.UserLanguage = SystemLanguage.English;
        }

        public void Dispose()
        {
            LocalizationManager.ClearCache();
            PlayerPrefs.Store = PrefsStore.InMemory();
        }

        /// <summary>
        /// Custom zones with a fixed offset and no daylight saving give the same expected times on
        /// every machine and date.
        /// </summary>
        static readonly TimeZoneInfo UtcPlus3 = TimeZoneInfo.CreateCustomTimeZone("test+3", TimeSpan.FromHours(3), "test+3", "test+3");
        static readonly TimeZoneInfo UtcMinus5 = TimeZoneInfo.CreateCustomTimeZone("test-5", TimeSpan.FromHours(-5), "test-5", "test-5");

        static DateTime At(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// The first postcard is Complete yet has no levels, so it proves that a finished state
        /// alone does not make an event played; only a completed level of the second postcard does.
        /// Each flag passed in becomes one level, "l0", "l1" and so on.
        /// </summary>
        static LiveEventData Event(string start, string end, params bool[] completed) => new LiveEventData
        {
            StartDate = At(start), EndDate = At(end), Name = "Night",
            Postcards = new List<LiveEventPostcardData>
            {
                new() { ID = "empty", State = LiveEventPostcardState.Complete },
                new() { ID = "p", Levels = completed.Select((c, i) => new LiveEventLevelData { ID = "l" + i, IsCompleted = c }).ToList() },
            },
        };

        /// <summary>
        /// Without a zone the manager works in UTC, so times come out as they went in unless the
        /// night rule moves them.
        /// </summary>
        LiveOpsNotificationManager Manager(TimeZoneInfo zone = null) => new LiveOpsNotificationManager(_toolkit) { TimeZone = zone ?? TimeZoneInfo.Utc };

        [Fact]
        public void A_player_who_completed_no_level_gets_the_two_start_notifications_and_one_completed_level_adds_the_reminders()
        {
            var m = Manager();
            m.Initialize(Event("2027-01-10 12:00", "2027-02-10 12:00", false, false));
            Assert.False(m.IsPlayedEvent);
            m.LaunchLocalNotifications();
            Assert.Equal(new[] { "liveOps.event.notification_1", "liveOps.event.notification_2" }, _toolkit.Categories);

            var next = Manager();
            // One completed level is enough, and it need not be the first one.
            next.Initialize(Event("2027-01-10 12:00", "2027-02-10 12:00", false, true));
            Assert.True(next.IsPlayedEvent);
            next.LaunchLocalNotifications();
            // The previous start's two are replaced, not doubled.
            Assert.Equal(Enumerable.Range(1, 5).Select(i => "liveOps.event.notification_" + i), _toolkit.Categories);
            // The five times are the start, one day after it, then five, three and two days before
            // the end: an end on 10 February gives the 5th, 7th and 8th.
            Assert.Equal(new[] { At("2027-01-10 12:00"), At("2027-01-11 12:00"), At("2027-02-05 12:00"), At("2027-02-07 12:00"), At("2027-02-08 12:00") },
                _toolkit.Pending.Select(p => p.FireTime));
            // Two managers used the same service, but it was initialised only once.
            Assert.Equal(1, _toolkit.InitializeCalls);
        }

        [Theory]
        // Start 23:00, end 09:00 (UTC clock): night times move to 18:58 of the same day.
        [InlineData("utc", "2027-01-10 23:00", "2027-02-10 09:00", "2027-01-10 18:58", "2027-01-11 18:58", "2027-02-08 18:58")]
        [InlineData("utc", "2027-01-10 11:00", "2027-02-10 12:00", "2027-01-10 11:00", "2027-01-11 11:00", "2027-02-08 12:00")]
        [InlineData("utc", "2027-01-10 21:59", "2027-02-10 10:45", "2027-01-10 21:59", "2027-01-11 21:59", "2027-02-08 18:58")]
        // UTC+3: 23:00 UTC is 02:00 the next day there, moved to 18:58 of that day; 12:00 UTC is 15:00, kept.
        [InlineData("+3", "2027-01-10 23:00", "2027-02-10 12:00", "2027-01-11 18:58", "2027-01-12 18:58", "2027-02-08 15:00")]
        // 20:00 UTC is 23:00 in UTC+3, moved back to 18:58 of that day; 06:00 UTC is 09:00 there, moved on to 18:58.
        [InlineData("+3", "2027-01-10 20:00", "2027-02-10 06:00", "2027-01-10 18:58", "2027-01-11 18:58", "2027-02-08 18:58")]
        // UTC-5: 12:00 UTC is 07:00 there, moved to 18:58; 23:00 UTC is 18:00 there, kept.
        [InlineData("-5", "2027-01-10 12:00", "2027-02-10 23:00", "2027-01-10 18:58", "2027-01-11 18:58", "2027-02-08 18:00")]
        public void Quiet_hours_are_the_players_night_and_the_service_gets_the_devices_local_time(string zone, string start, string end, string first, string second, string fifth)
        {
            // Attribute arguments must be constants, so the rows name the zone and it is looked up
            // here. Conversion has to come before the night rule: at UTC-5 a start of 12:00 UTC
            // would pass as a good hour if checked first, but is 07:00 for the player and so moves
            // to 18:58.
            var m = Manager(zone switch { "+3" => UtcPlus3, "-5" => UtcMinus5, _ => TimeZoneInfo.Utc });
            m.Initialize(Event(start, end, true));
            m.LaunchLocalNotifications();
            Assert.Equal(At(first), _toolkit.TimeOf("liveOps.event.notification_1"));
            Assert.Equal(At(second), _toolkit.TimeOf("liveOps.event.notification_2"));
            Assert.Equal(At(fifth), _toolkit.TimeOf("liveOps.event.notification_5"));
        }

        /// <summary>
        /// The date is kept in both directions: 22:30 goes back to 18:58 and 03:00 goes forward to
        /// it. 11:00 and 21:59 are still good hours, while 10:45 is already too early.
        /// </summary>
        [Theory]
        [InlineData("2027-01-10 22:30", "2027-01-10 18:58")]
        [InlineData("2027-01-10 03:00", "2027-01-10 18:58")]
        [InlineData("2027-01-10 10:45", "2027-01-10 18:58")]
        [InlineData("2027-01-10 11:00", "2027-01-10 11:00")]
        [InlineData("2027-01-10 21:59", "2027-01-10 21:59")]
        public void A_bad_time_of_day_moves_to_prime_time_of_the_same_day(string time, string corrected)
            => Assert.Equal(At(corrected), Manager().CorrectLaunchTime(At(time)));

        [Fact]
        public void Cancelling_reaches_only_event_notifications_pending_before_the_call_even_when_the_list_comes_late()
        {
            // One pending notification of another feature and one left from an earlier event
            // start; only the second may be cancelled.
            var otherId = _toolkit.Schedule(new NotificationContent { CategoryId = "tavlorin.daily.notification_2" }, At("2027-01-12 18:58"));
            var oldId = _toolkit.Schedule(new NotificationContent { CategoryId = "liveOps.event.notification_1" }, At("2027-01-01 12:00"));
            // The service now holds back its list of pending notifications until Answer is called,
            // so scheduling happens before the list arrives.
            _toolkit.AnswerLater = true;

            var m = Manager();
            // The recorder has to exist before Initialize and LaunchLocalNotifications, whose log
            // lines it must catch.
            using var log = new LogRecorder();
            m.Initialize(Event("2027-01-10 12:00", "2027-02-10 12:00", true));
            m.LaunchLocalNotifications();
            Assert.True(log.Contains(LogLevel.Info, "Cancel live ops pending notifications"));
            Assert.Contains(log.Lines, l => l.level == LogLevel.Info && l.line.Contains("Name - Night") && l.line.Contains("ID - l0 IsCompleted - True"));
            // Nothing is cancelled yet: the two old notifications and the five new ones make 7.
            Assert.Equal(7, _toolkit.Pending.Count);

            _toolkit.Answer();
            // The five new notifications carry event categories as well, so category alone cannot
            // decide what goes. Only the id that was pending before the launch is cancelled, which
            // leaves 7 - 1 = 6.
            Assert.Equal(new[] { oldId }, _toolkit.Cancelled);
            Assert.Contains(_toolkit.Pending, p => p.Id == otherId);
            Assert.Equal(6, _toolkit.Pending.Count);
        }

        [Fact]
        public void On_the_desktop_service_a_new_start_replaces_the_event_notifications_and_keeps_the_others()
        {
            // A folder name unique to this run keeps parallel or aborted runs from seeing each
            // other's stored notifications.
            var dir = Path.Combine(Path.GetTempPath(), "kavlo-notifications-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var service = new FileLocalNotifications(dir);
                service.Schedule(new NotificationContent { Title = "Come back", CategoryId = "tavlorin.daily.notification_3" }, At("2027-01-20 18:58"));
                var first = new LiveOpsNotificationManager(service) { TimeZone = TimeZoneInfo.Local };
                first.Initialize(Event("2027-01-10 12:00", "2027-02-10 12:00", true));
                first.LaunchLocalNotifications();

                // The next start, on a fresh service over the same file, for a player of the same event.
                var again = new FileLocalNotifications(dir);
                var second = new LiveOpsNotificationManager(again) { TimeZone = TimeZoneInfo.Local };
                second.Initialize(Event("2027-01-10 12:00", "2027-02-10 12:00", true));
                second.LaunchLocalNotifications();
                var pending = new List<PendingNotification>();
                // The list has to be filled before this call returns, because the count is checked
                // straight after it.
                again.GetPendingNotificationRequests(p => pending.AddRange(p));
                // One daily notification plus five for the event; without the replacement there
                // would be eleven.
                Assert.Equal(6, pending.Count);
                Assert.Contains(pending, p => p.Content.CategoryId == "tavlorin.daily.notification_3");
                // The expected time comes from the manager, as it depends on the machine's own
                // zone. The "s" format compares down to whole seconds and ignores the kind of the
                // DateTime.
                Assert.Equal(second.LaunchTimes()[0].ToString("s"), pending.Single(p => p.Content.CategoryId == "liveOps.event.notification_1").FireTime.ToString("s"));
            }
            finally
            {
                // An exception thrown here would hide a failed assertion, so a folder that cannot
                // be deleted is left behind.
                try { Directory.Delete(dir, true); } catch { }
            }
        }

        [Fact]
        public void The_content_is_the_localised_title_and_body_with_badge_1_and_its_category()
        {
            // The index counts from 0 while categories count from 1, so 4 gives "notification_5".
            var c = Manager().BuildDailyNotificationContent(4);
            Assert.Equal((LocalizationUtils.ToText(StringID.liveopsNotiffication1dayUntilTitle), LocalizationUtils.ToText(StringID.liveopsNotiffication1dayUntilBody)), (c.Title, c.Body));
            Assert.False(string.IsNullOrEmpty(c.Title));
            Assert.Equal((1, "liveOps.event.notification_5"), (c.Badge, c.CategoryId));
            Assert.Empty(c.UserInfo);
        }

        [Fact]
        public void Without_an_event_or_a_service_nothing_happens()
        {
            var m = Manager();
            // A null event leaves the manager idle: a later launch schedules nothing and does not
            // even initialise the service.
            m.Initialize(null);
            m.LaunchLocalNotifications();
            Assert.Empty(_toolkit.Pending);
            Assert.Equal(0, _toolkit.InitializeCalls);

            // With an event but no service, launching logs a warning instead of throwing.
            var lonely = new LiveOpsNotificationManager();
            using var log = new LogRecorder();
            lonely.Initialize(Event("2027-01-10 12:00", "2027-02-10 12:00", true));
            lonely.LaunchLocalNotifications();
            Assert.True(log.Contains(LogLevel.Warning, "nothing scheduled"));
        }
    }
}
