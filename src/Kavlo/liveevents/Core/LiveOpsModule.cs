using Kavlo.Platform.Notifications;
using Quillbrook.LiveOps.Core.Data;
using Quillbrook.LiveOps.Core.Notification;

namespace Quillbrook.LiveOps.Core
{
    /// <summary>
    /// The live-events module, one per process: the event-database repository and the event
    /// notifications. Creating it builds them and starts nothing; no event is loaded.
    /// </summary>
    public sealed class LiveOpsModule
    {
        public static LiveOpsModule Instance { get; private set; }

        public LiveOpsDataRepository DataRepository { get; private set; }
        public LiveOpsNotificationManager NotificationManager { get; private set; }

        LiveOpsModule() { }

        public static LiveOpsModule Create() => Create(null);

        /// <summary>The module over the device's local notifications (none: nothing is scheduled).</summary>
        public static LiveOpsModule Create(ILocalNotifications notifications)
        {
            Instance = new LiveOpsModule();
            Instance.DataRepository = LiveOpsDataRepository.Create();
            Instance.NotificationManager = new LiveOpsNotificationManager(notifications);
            return Instance;
        }

        internal static void ResetForTests() => Instance = null;
    }
}
