using System.Net;
using System.Net.Sockets;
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
        public static readonly bool ENABLE_GLOBAL_LOGS = true;

        const long DefaultMaxDownloadBytes = 8L * 1024 * 1024;
        static readonly TimeSpan DefaultDownloadTimeout = TimeSpan.FromSeconds(30);

        /// <summary>The loader's limits and notices for one engine run.</summary>
        sealed class Run
        {
            public long MaxDownloadBytes = DefaultMaxDownloadBytes;
            public TimeSpan DownloadTimeout = DefaultDownloadTimeout;
            public bool AllowPrivateHosts;
            public string CacheWarnedFor;
        }

        static Run Current => Engine.Current?.Hold<Run>() ?? new Run();

        /// <summary>Largest download accepted, in bytes.</summary>
        public static long MaxDownloadBytes { get => Current.MaxDownloadBytes; set => Current.MaxDownloadBytes = value; }

        /// <summary>Longest a download may take, headers and body together.</summary>
        public static TimeSpan DownloadTimeout { get => Current.DownloadTimeout; set => Current.DownloadTimeout = value; }

        /// <summary>Largest picture side a job accepts unless it names its own cap.</summary>
        public static readonly int MaxPictureSide = 2048;

        /// <summary>Largest side of a player's picture: addresses that come from other players.</summary>
        public const int MaxAvatarSide = 512;

        // Digest -> the one texture of that address while some view shows it.
        static readonly Dictionary<string, Texture2D> SharedPictures = new(StringComparer.Ordinal);

        // Follows the data folder, which each engine instance may set anew.
        public static string filePath => Application.PersistentDataPath + "/ombrel/";

        public static Ombrel Instance
        {
            get => Engine.Current?.Held<Ombrel>();
            private set => Engine.Current?.Hold(value);
        }

        // One client each for the process, as HttpClient is meant to be used.
        static readonly Lazy<HttpClient> SharedHttp = new Lazy<HttpClient>(() => new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan });
        internal static HttpClient Http => SharedHttp.Value;

        static readonly Lazy<HttpClient> SharedPublicHttp = new Lazy<HttpClient>(() => new HttpClient(new SocketsHttpHandler { UseProxy = false, ConnectCallback = ConnectToPublicHost })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        });

        /// <summary>
        /// The client for addresses that other players gave: it connects only to public addresses,
        /// whatever a name resolves to or a redirect points at, and never through a proxy that
        /// would hide where it goes.
        /// </summary>
        internal static HttpClient PublicHttp => SharedPublicHttp.Value;

        /// <summary>Tests only: jobs that ask for public hosts also take the loopback test server.</summary>
        internal static bool AllowPrivateHosts { get => Current.AllowPrivateHosts; set => Current.AllowPrivateHosts = value; }

        static async ValueTask<Stream> ConnectToPublicHost(SocketsHttpConnectionContext context, CancellationToken cancel)
        {
            var host = context.DnsEndPoint.Host;
            var addresses = IPAddress.TryParse(host, out var literal) ? new[] { literal } : await Dns.GetHostAddressesAsync(host, cancel).ConfigureAwait(false);
            var allowed = addresses.Where(ProfileRules.IsPublicAddress).ToArray();
            if (allowed.Length == 0) throw new HttpRequestException("the host " + host + " is not on the public internet");
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(allowed, context.DnsEndPoint.Port, cancel).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }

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

        /// <summary>The texture of that digest that a view still shows, or null.</summary>
        internal static Texture2D Shared(string hash)
            => SharedPictures.TryGetValue(hash, out var t) && t.Alive() && t.Holders > 0 ? t : null;

        /// <summary>Keeps the texture for later jobs of its address until its last holder lets go; then its video memory is freed.</summary>
        internal static void Share(string hash, Texture2D texture)
        {
            SharedPictures[hash] = texture;
            texture.Unused = t =>
            {
                if (SharedPictures.TryGetValue(hash, out var current) && ReferenceEquals(current, t)) SharedPictures.Remove(hash);
                t.ReleaseNative();
            };
        }

        internal static int SharedCount => SharedPictures.Count;

        internal static void ForgetShared()
        {
            SharedPictures.Clear();
            Current.CacheWarnedFor = null;
        }

        /// <summary>False (warned once per folder) when the cache folder can't be made: pictures then come from memory only.</summary>
        internal static bool EnsureCacheFolder()
        {
            try
            {
                Directory.CreateDirectory(filePath);
                return true;
            }
            catch (Exception e)
            {
                WarnCacheOnce("the image cache folder " + filePath + " can't be created (" + e.Message + ")");
                return false;
            }
        }

        internal static void WarnCacheOnce(string why)
        {
            var run = Current;
            if (run.CacheWarnedFor == filePath) return;
            run.CacheWarnedFor = filePath;
            Log.Warning("[Ombrel] " + why + "; pictures are downloaded and shown from memory");
        }

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }
    }
}
