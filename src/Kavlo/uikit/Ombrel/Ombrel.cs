using System.Security.Cryptography;
using System.Text;
using Kavlo.Runtime;

namespace Vesk.Images
{
    /// <summary>
    /// Host of the remote image loader: runs the jobs' frame tasks on a persistent object and
    /// owns the file cache "ombrel/" in the data folder.
    /// </summary>
    public class Ombrel : Component
    {
        public static bool ENABLE_GLOBAL_LOGS = true;

        /// <summary>Largest download accepted, in bytes.</summary>
        public static long MaxDownloadBytes = DefaultMaxDownloadBytes;
        const long DefaultMaxDownloadBytes = 8L * 1024 * 1024;

        /// <summary>Longest a download may take, headers and body together.</summary>
        public static TimeSpan DownloadTimeout = DefaultDownloadTimeout;
        static readonly TimeSpan DefaultDownloadTimeout = TimeSpan.FromSeconds(30);

        internal static void ResetForTests() { MaxDownloadBytes = DefaultMaxDownloadBytes; DownloadTimeout = DefaultDownloadTimeout; }

        // Follows the data folder, which each engine instance may set anew.
        public static string filePath => Application.PersistentDataPath + "/ombrel/";

        public static Ombrel Instance { get; private set; }

        static HttpClient _http;
        internal static HttpClient Http => _http ??= new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

        public static Ombrel get()
        {
            if (!Instance.Alive())
            {
                var node = new Node("Ombrel");
                node.KeepAcrossScenes();
                Instance = node.AddComponent<Ombrel>();
            }
            return Instance;
        }

        public OmbrelJob CreateJob() => new OmbrelJob(Instance.Alive() ? Instance : this);

        public string GetCachePath() => filePath;

        public static string CreateMD5(string input)
        {
            // ASCII encoding turns every other character into "?".
            var hash = MD5.HashData(Encoding.ASCII.GetBytes(input ?? ""));
            return Convert.ToHexString(hash);
        }

        public void ClearCache(string url)
        {
            try
            {
                File.Delete(filePath + CreateMD5(url));
                if (ENABLE_GLOBAL_LOGS) Log.Info("[Ombrel] Cached file has been cleared: " + url);
            }
            catch (Exception e)
            {
                if (ENABLE_GLOBAL_LOGS) Log.Error("[Ombrel] Error while removing cached file: " + e.Message);
            }
        }

        public void ClearAllCachedFiles()
        {
            try
            {
                if (Directory.Exists(filePath)) Directory.Delete(filePath, recursive: true);
                if (ENABLE_GLOBAL_LOGS) Log.Info("[Ombrel] All Ombrel cached files has been cleared.");
            }
            catch (Exception e)
            {
                if (ENABLE_GLOBAL_LOGS) Log.Error("[Ombrel] Error while removing cached file: " + e.Message);
            }
        }

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }
    }
}
