using System.Collections;
using System.IO;
using Kavlo.Platform.Faces;
using Kavlo.Platform.Notifications;
using Kavlo.Platform.Share;
using Kavlo.Runtime;
using Vesk.Core;
using Vesk.Threads;

namespace Kavlo.Presentation.AwardDetails
{
    /// <summary>
    /// Shares an award: the asked part of the drawn frame is saved as "RewardScreenshot" in the data folder (a toast
    /// says where) and the text with the share link goes to the share sheet. One share at a time.
    /// </summary>
    public class AwardDetailsViewModel : IAwardDetailsViewModel, IViewModel
    {
        public const string ScreenshotName = "RewardScreenshot";
        public const string ScreenshotFolder = "Screenshots";

        public CoroutinesHandler Handler;
        public bool IsProcessingScreenshot;
        public IShareSheet ShareSheet;
        /// <summary>The text last handed to the share sheet (also when there is none).</summary>
        public string LastSharedText;
        public string LastScreenshotPath;

        public void OnCreate(IApplication application)
        {
            ShareSheet = (application as KavloApplication)?.Services?.ShareSheet;
            Handler = CoroutinesHandler.Create();
        }

        public void OnDestroy()
        {
            if (Handler.Alive()) Handler.Destroy();
            Handler = null;
        }

        public static string ScreenshotPath => Path.Combine(Application.PersistentDataPath, ScreenshotFolder, ScreenshotName + ".png");

        public void ShareAward(float x, float y, float width, float height, string message)
        {
            if (!Handler.Alive()) return;
            Handler.StartTask(ShareTask(x, y, width, height, message));
        }

        IEnumerator ShareTask(float x, float y, float width, float height, string message)
        {
            yield return null;
            if (IsProcessingScreenshot) yield break;
            IsProcessingScreenshot = true;
            yield return null; // the frame is drawn by now
            var text = (message ?? "") + "\n" + Config.Immutable.ShareUrl;
            LastSharedText = text;
            SaveScreenshot(new Rect(x, y, width, height));
            try { ShareSheet?.ShareText(text, ""); }
            catch (Exception e) { Log.Warning("AwardDetails: share failed: " + e.Message); }
            IsProcessingScreenshot = false;
        }

        void SaveScreenshot(Rect region)
        {
            var path = ScreenshotPath;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                var renderer = Engine.Current?.Renderer;
                if (renderer == null || !renderer.SaveScreenshot(path, region))
                {
                    Log.Warning("AwardDetails: no screenshot could be taken");
                    return;
                }
                LastScreenshotPath = path;
                PlatformServicesHost.Instance?.Faces?.Notifications?.ShowNotification(new NotificationContent { Title = "Screenshot saved", Body = path });
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warning("AwardDetails: screenshot not saved: " + e.Message);
            }
        }
    }
}
