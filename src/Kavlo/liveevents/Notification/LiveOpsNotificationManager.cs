using Kavlo.Platform.Notifications;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Localizations;

namespace Quillbrook.LiveOps.Core.Notification
{
    /// <summary>
    /// Up to five local notifications about the live event: two when it starts, for everybody, and
    /// three reminders before it ends for players who completed a level. Each start of the
    /// application replaces the ones the previous start scheduled.
    /// </summary>
    public sealed class LiveOpsNotificationManager
    {
        public LiveEventData LiveEvent { get; private set; }
        public bool IsPlayedEvent { get; private set; }

        public readonly string[] NotificationID;
        public readonly StringID[] Titles;
        public readonly StringID[] Bodies;

        public TimeSpan PrimeTime => new TimeSpan(18, 58, 0);
        public TimeSpan SilenceTimeStart => new TimeSpan(22, 0, 0);
        public TimeSpan SilenceTimeEnd => new TimeSpan(10, 0, 0);

        /// <summary>The device's local notifications; none means nothing is ever scheduled.</summary>
        public ILocalNotifications Notifications { get; set; }

        /// <summary>The device's time zone: the service takes local times, and quiet hours are the player's night.</summary>
        public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

        // Ids this manager scheduled in this run; a pending list that arrives late must not cancel them.
        readonly HashSet<string> _scheduledThisRun = new HashSet<string>(StringComparer.Ordinal);

        public LiveOpsNotificationManager() : this(null) { }

        public LiveOpsNotificationManager(ILocalNotifications notifications)
        {
            Notifications = notifications;
            NotificationID = new[]
            {
                "liveOps.event.notification_1", "liveOps.event.notification_2", "liveOps.event.notification_3",
                "liveOps.event.notification_4", "liveOps.event.notification_5",
            };
            Titles = new[]
            {
                StringID.liveopsNotifficationStart1, StringID.liveopsNotifficationStart2, StringID.liveopsNotiffication5daysUntilTitle,
                StringID.liveopsNotiffication3daysUntilTitle, StringID.liveopsNotiffication1dayUntilTitle,
            };
            Bodies = new[]
            {
                StringID.liveopsNotifficationStartBody, StringID.liveopsNotifficationSecondDayBody, StringID.liveopsNotiffication5daysUntilBody,
                StringID.liveopsNotiffication3daysUntilBody, StringID.liveopsNotiffication1dayUntilBody,
            };
        }

        public void Initialize(LiveEventData liveEventData)
        {
            if (liveEventData == null) return;
            var toolkit = Notifications;
            if (toolkit != null && !toolkit.IsInitialized) toolkit.Initialize();
            Log.Info(liveEventData.ToString());
            LiveEvent = liveEventData;
            CheckUserEventActivity();
        }

        public void CheckUserEventActivity()
        {
            if (LiveEvent?.Postcards == null) return;
            foreach (var postcard in LiveEvent.Postcards)
            {
                if (postcard?.Levels == null) continue;
                foreach (var level in postcard.Levels)
                {
                    if (level == null || !level.IsCompleted) continue;
                    IsPlayedEvent = true;
                    return;
                }
            }
        }

        /// <summary>The five fire times in the device's local time (the reminders are computed whether or not they are scheduled).</summary>
        public DateTime[] LaunchTimes()
        {
            var e = LiveEvent;
            return new[]
            {
                LaunchTime(e.StartDate),
                LaunchTime(e.StartDate.AddHours(24)),
                LaunchTime(e.EndDate.AddHours(-120)),
                LaunchTime(e.EndDate.AddHours(-72)),
                LaunchTime(e.EndDate.AddHours(-48)),
            };
        }

        public void LaunchLocalNotifications()
        {
            if (LiveEvent == null) return;
            var toolkit = Notifications;
            if (toolkit == null)
            {
                Log.Warning("LiveOpsNotificationManager: no local-notification service; nothing scheduled");
                return;
            }
            var times = LaunchTimes();
            CancelAllLiveOpsNotifications();
            int count = IsPlayedEvent ? 5 : 2;
            for (int i = 0; i < count; i++)
            {
                var id = toolkit.Schedule(BuildDailyNotificationContent(i), times[i]);
                if (id != null) _scheduledThisRun.Add(id);
            }
        }

        /// <summary>Cancels the pending event notifications scheduled before this call; others are left alone.</summary>
        public void CancelAllLiveOpsNotifications()
        {
            Log.Info("Cancel live ops pending notifications");
            var toolkit = Notifications;
            if (toolkit == null) return;
            toolkit.GetPendingNotificationRequests(pending =>
            {
                if (pending == null) return;
                foreach (var request in pending)
                {
                    var id = request?.Id;
                    if (id == null || _scheduledThisRun.Contains(id)) continue;
                    if (Array.IndexOf(NotificationID, request.Content?.CategoryId) >= 0) toolkit.CancelPending(id);
                }
            });
        }

        /// <summary>
        /// The event's dates hold UTC wall-clock values, while the service takes the device's local
        /// time and the quiet hours are the player's night: the value is moved into the device's
        /// zone first and corrected there.
        /// </summary>
        public DateTime LaunchTime(DateTime utcValue)
        {
            var zone = TimeZone ?? TimeZoneInfo.Local;
            var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcValue, DateTimeKind.Utc), zone);
            if (!IsBadNotificationTime(local)) return local;
            var corrected = CorrectLaunchTime(local);
            // 18:58 can only fall into a clock change in odd zones; step past the gap.
            while (zone.IsInvalidTime(DateTime.SpecifyKind(corrected, DateTimeKind.Unspecified))) corrected = corrected.AddMinutes(30);
            return corrected;
        }

        /// <summary>A time from 22:00 or up to 10:59 moves to 18:58 of the same calendar day; others stay.</summary>
        public DateTime CorrectLaunchTime(DateTime time) => IsBadNotificationTime(time) ? time.Date + PrimeTime : time;

        public bool IsBadNotificationTime(DateTime time) => time.Hour >= 22 || time.Hour <= 10;

        public NotificationContent BuildDailyNotificationContent(int index) => new NotificationContent
        {
            Title = LocalizationUtils.ToText(Titles[index]),
            Body = LocalizationUtils.ToText(Bodies[index]),
            Badge = 1,
            CategoryId = NotificationID[index],
            UserInfo = new Dictionary<string, string>(),
        };
    }
}
