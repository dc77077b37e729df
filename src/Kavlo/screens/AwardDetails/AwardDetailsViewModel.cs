using System.Collections;
using System.IO;
using Kavlo.Faces;
using Kavlo.Platform.Notifications;
using Kavlo.Platform.Share;
using Kavlo.Runtime;
using Vesk.Core;
using Vesk.Threads;

namespace Kavlo.Presentation.AwardDetails
{
    /// <summary>
    /// Shares an award: the asked part of the drawn frame is saved as "RewardScreenshot" in the data folder (a toast
    /// says where once it is written, or that it was not) and the text with the share link goes to the share sheet. One share at a time.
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

        public AwardDetailsViewModel(IShareSheet shareSheet) { ShareSheet = shareSheet; }

        public void OnCreate()
        {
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

        /// <summary>Frames waited for the renderer to write the picture it was asked for (it writes at the end of a frame).</summary>
        public const int ScreenshotFrames = 10;

        public const string SavedTitle = "Screenshot saved";
        public const string NotSavedTitle = "Screenshot not saved";

        IEnumerator ShareTask(float x, float y, float width, float height, string message)
        {
            yield return null;
            if (IsProcessingScreenshot) yield break;
            IsProcessingScreenshot = true;
            yield return null; // the frame is drawn by now
            var text = (message ?? "") + "\n" + Config.Immutable.ShareUrl;
            LastSharedText = text;
            var path = ScreenshotPath;
            string problem = RequestScreenshot(path, new Rect(x, y, width, height));
            // The picture is written when a frame ends: it is reported once it is on disk, not when asked for.
            for (int i = 0; problem == null && !Written(path); i++)
            {
                if (i == ScreenshotFrames) { problem = "the picture was not written"; break; }
                yield return null;
            }
            if (problem == null) LastScreenshotPath = path;
            else Log.Warning("AwardDetails: screenshot not saved: " + problem);
            Toast(problem == null ? SavedTitle : NotSavedTitle, problem == null ? path : problem);
            try { ShareSheet?.ShareText(text, ""); }
            catch (Exception e) { Log.Warning("AwardDetails: share failed: " + e.Message); }
            IsProcessingScreenshot = false;
        }

        /// <summary>Asks the renderer for the picture: null when asked, else why it can't be taken.</summary>
        static string RequestScreenshot(string path, Rect region)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                // An older picture under the name would read as this one written.
                if (File.Exists(path)) File.Delete(path);
                var renderer = Engine.Current?.Renderer;
                if (renderer == null || !renderer.SaveScreenshot(path, region)) return "no screenshot can be taken here";
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return e.Message;
            }
        }

        static bool Written(string path)
        {
            try { return new FileInfo(path).Length > 0; }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return false; }
        }

        static void Toast(string title, string body) =>
            PlatformServicesHost.Instance?.Faces?.Notifications?.ShowNotification(new NotificationContent { Title = title, Body = body });
    }
}
