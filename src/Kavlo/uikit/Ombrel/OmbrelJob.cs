/*
 * Fetches one web picture for a caller. Setters fill in the request, and start takes the picture
 * from memory, from another job's running transfer, from the cache file or from the network, in
 * that order. Jobs for the same address share one transfer through the static underProcessOmbreles
 * table: the first is registered there, later ones wait in its joined list. Download and Decode
 * run as tasks on the host Ombrel, with the decoding on a worker thread. Success goes through
 * Deliver, Show and Present to finish, failure through error to finish, which runs the end
 * callbacks and releases the texture.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Images
{
    /// <summary>One image request, built with chained setters and run once by <see cref="start"/>.</summary>
    public partial class OmbrelJob
    {
        /// <summary>
        /// start takes none as "no target chosen" and refuses the job while checkInto is on.
        /// </summary>
        public enum RendererType { none = 0, uiImage = 1, renderer = 2 }

        /// <summary>Digest -> the job downloading that address.</summary>
        static readonly Dictionary<string, OmbrelJob> underProcessOmbreles = new(StringComparer.Ordinal);

        bool enableLog;
        float fadeTime;
        /// <summary>
        /// When false, finish deletes the cache file; the download still writes it, and start still
        /// reads one that is already there.
        /// </summary>
        bool cached = true;
        /// <summary>
        /// True puts the picture on the target; false needs no target and hands the picture to the
        /// end actions as loadedSprite.
        /// </summary>
        bool checkInto = true;
        bool publicOnly;
        RendererType rendererType = RendererType.none;
        EngineObject targetObj;
        string url;
        Texture2D loadingPlaceholder;
        Texture2D errorPlaceholder;
        /// <summary>
        /// Stays null while checkInto is on or when nothing was presented, so end actions must
        /// expect null.
        /// </summary>
        Sprite loadedSprite;
        Action onStartAction;
        Action onDownloadedAction;
        Action OnLoadedAction;
        Action<Sprite> OnEndAction;
        Action<int> onDownloadProgressChange;
        Action<Sprite> onDownloadedSpriteAction;
        Action<string> onErrorAction;
        /// <summary>
        /// Digest of the normalized address, set in start once the checks have passed. Null means
        /// the job failed before it had a cache file name, and finish then deletes nothing.
        /// </summary>
        string uniqueHash;
        int progress;
        bool success;
        readonly Ombrel ombrel;

        // Jobs that joined this one's download or cache read; each is answered exactly once.
        readonly List<OmbrelJob> joined = new List<OmbrelJob>();
        /// <summary>
        /// started blocks a second run, delivered closes the job to new joiners, and finished lets
        /// the end callbacks run a single time.
        /// </summary>
        bool started, finished, delivered;
        int maxWidth = Ombrel.MaxPictureSide, maxHeight = Ombrel.MaxPictureSide;
        // The shared texture this job holds from delivery until its end callbacks have run.
        Texture2D heldTexture;

        internal OmbrelJob(Ombrel host) { ombrel = host; }

        public bool Success => success;
        public bool Finished => finished;
        public int Progress => progress;
        public string Url => url;
        public string UniqueHash => uniqueHash;

        /// <summary>Number of downloads and cache reads in flight (diagnostics and tests).</summary>
        public static int DownloadsInProgress { get { lock (underProcessOmbreles) return underProcessOmbreles.Count; } }

        void L(string line) { if (enableLog) Log.Info(line); }

        public OmbrelJob load(string url) { this.url = url; L("[Ombrel] Url set : " + url); return this; }
        public OmbrelJob setFadeTime(float fadeTime) { this.fadeTime = fadeTime; L("[Ombrel] Fading time set : " + fadeTime); return this; }
        public OmbrelJob SetCheckInto(bool checkInto) { this.checkInto = checkInto; return this; }

        /// <summary>For addresses other players gave: only http(s) on a public host, connected to a public address.</summary>
        public OmbrelJob setPublicHostsOnly(bool publicOnly = true) { this.publicOnly = publicOnly; return this; }

        bool PublicOnly => publicOnly && !Ombrel.AllowPrivateHosts;

        /// <summary>Largest picture accepted, checked in the file's header before it is decoded.</summary>
        public OmbrelJob setMaxSize(int width, int height)
        {
            // Limits below 1 are raised to 1: (0, 512) becomes 1x512.
            maxWidth = Math.Max(1, width);
            maxHeight = Math.Max(1, height);
            return this;
        }

        public OmbrelJob setEnableLog(bool enableLog)
        {
            // The setters log as they are called, so this one has to come first in the chain for
            // the others to show up.
            this.enableLog = enableLog;
            if (enableLog) Log.Info("[Ombrel] Logging enabled : " + enableLog);
            return this;
        }

        public OmbrelJob setLoadingPlaceholder(Texture2D placeholder) { loadingPlaceholder = placeholder; L("[Ombrel] Loading placeholder has been set."); return this; }
        public OmbrelJob setErrorPlaceholder(Texture2D placeholder) { errorPlaceholder = placeholder; L("[Ombrel] Error placeholder has been set."); return this; }
        public OmbrelJob setCached(bool cached) { this.cached = cached; L("[Ombrel] Cache enabled : " + cached); return this; }
        public OmbrelJob withStartAction(Action action) { onStartAction = action; L("[Ombrel] On start action set : " + action); return this; }
        public OmbrelJob withDownloadedAction(Action action) { onDownloadedAction = action; L("[Ombrel] On downloaded action set : " + action); return this; }
        public OmbrelJob withDownloadProgressChangedAction(Action<int> action) { onDownloadProgressChange = action; L("[Ombrel] On download progress changed action set : " + action); return this; }
        public OmbrelJob withLoadedAction(Action action) { OnLoadedAction = action; L("[Ombrel] On loaded action set : " + action); return this; }
        public OmbrelJob withErrorAction(Action<string> action) { onErrorAction = action; L("[Ombrel] On error action set : " + action); return this; }
        public OmbrelJob withEndAction(Action<Sprite> action) { OnEndAction = action; L("[Ombrel] On end action set : " + action); return this; }
        /// <summary>
        /// Runs in finish right after the withEndAction callback and gets the same sprite, null
        /// included.
        /// </summary>
        public OmbrelJob withEndSpriteAction(Action<Sprite> action) { onDownloadedSpriteAction = action; L("[Ombrel] On end action set : " + action); return this; }

        public void start()
        {
            if (started) { Log.Warning("[Ombrel] A job is started once."); return; }
            started = true;
            if (string.IsNullOrEmpty(url)) { error("Url has not been set. Use 'load' funtion to set image url."); return; }
            Uri uri;
            // AbsoluteUri gives equal addresses one spelling: a host typed in capitals comes out
            // in small letters, so both forms share a digest, a cache file and a download.
            try { uri = new Uri(url, UriKind.Absolute); url = uri.AbsoluteUri; }
            catch (Exception) { error("Url is not correct."); return; }
            // Only web addresses: a file or data address must not read local files or skip the cache rules.
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { error("Url is not correct."); return; }
            if (PublicOnly && !ProfileRules.IsPublicWebAddress(url))
            {
                Log.Warning("[Ombrel] Picture from " + Log.Excerpt(url) + " is refused: not an address on a public host");
                error("Url is not correct.");
                return;
            }
            // Checked before any transfer, so a missing target costs no download.
            if (checkInto && (rendererType == RendererType.none || !targetObj.Alive()))
            {
                error("Target has not been set. Use 'into' function to set target component.");
                return;
            }
            L("[Ombrel] Start Working.");
            if (loadingPlaceholder != null) ShowOnTarget(loadingPlaceholder, placeholder: true);
            Invoke(onStartAction, "start");
            // False means there is no usable cache folder: the job skips the cache file, goes to
            // the network and keeps no copy.
            bool cacheFolder = Ombrel.EnsureCacheFolder();
            uniqueHash = Ombrel.CreateMD5(url);

            // A picture that a view still shows is not decoded again.
            var shared = Ombrel.Shared(uniqueHash);
            // No registration is needed here, as the picture is ready; Show takes the hold itself
            // because nobody has retained the texture for this job.
            if (shared != null)
            {
                Invoke(onDownloadedAction, "downloaded");
                Report100();
                Show(shared);
                return;
            }
            // Lookup and registration share one lock, so two jobs for an address can't both start
            // a transfer. An entry whose job has delivered is replaced, since it has already
            // answered its joiners.
            lock (underProcessOmbreles)
            {
                if (underProcessOmbreles.TryGetValue(uniqueHash, out var running) && !running.delivered)
                {
                    // From here the running job's Deliver or Fail drives this one's callbacks.
                    running.joined.Add(this);
                    return;
                }
                underProcessOmbreles[uniqueHash] = this;
            }
            if (cacheFolder && File.Exists(CacheFile))
            {
                // The bytes are already local, so this is reported before decoding, and Deliver
                // leaves out the downloaded call for this job. Progress 100 is reported there once
                // more.
                Invoke(onDownloadedAction, "downloaded");
                Report100();
                Run(Decode(null, fromCache: true));
                return;
            }
            Run(Download(cacheFolder));
        }

        /// <summary>
        /// Needs a registered job. If the host can't take the task, Fail removes the entry and
        /// answers the joined jobs, which would otherwise wait on a transfer that never runs.
        /// </summary>
        void Run(IEnumerator task)
        {
            if (ombrel.Alive() && ombrel.StartTask(task) != null) return;
            Fail("Error while downloading the image : host is gone");
        }

        string CacheFile => Ombrel.filePath + uniqueHash;

        void Unregister()
        {
            // The entry is removed if it is still this job's own; a newer job may have replaced
            // it.
            lock (underProcessOmbreles)
                if (underProcessOmbreles.TryGetValue(uniqueHash, out var j) && j == this) underProcessOmbreles.Remove(uniqueHash);
        }

        IEnumerator Download(bool keepFile)
        {
            L("[Ombrel] Download started.");
            var request = new OmbrelDownload(PublicOnly ? Ombrel.PublicHttp : Ombrel.Http, url, Ombrel.MaxDownloadBytes, Ombrel.DownloadTimeout);
            while (!request.IsDone)
            {
                // Rounded down to whole percent: 0.427 is reported as 42.
                progress = (int)Math.Floor(request.Progress * 100);
                Invoke(onDownloadProgressChange, progress);
                L("[Ombrel] Downloading progress : " + progress + "%");
                yield return null;
            }
            if (request.Error != null)
            {
                Fail("Error while downloading the image : " + request.Error);
                yield break;
            }
            // The task goes on into Decode, so the job stays registered and can be joined until
            // the picture is decoded.
            yield return Decode(request.Bytes, fromCache: false, keepFile);
        }

        // Reads (from the bytes, or the cache file) and decodes off the main thread; a download that
        // decodes is written to the cache there too. Then every waiting job is answered.
        IEnumerator Decode(byte[] bytes, bool fromCache, bool keepFile = false)
        {
            L("[Ombrel] Start loading image.");
            // Copied to locals first, so the worker thread doesn't read the job's fields.
            string file = CacheFile, name = uniqueHash;
            int w = maxWidth, h = maxHeight;
            var work = Task.Run(() => DecodeWork(file, bytes, fromCache, keepFile, name, w, h));
            while (!work.IsCompleted) yield return null;
            var (texture, problem, writeProblem) = work.CompletedResult();
            if (writeProblem != null) Ombrel.WarnCacheOnce("the image cache file can't be written (" + writeProblem + ")");
            if (texture == null)
            {
                Log.Warning("[Ombrel] Picture from " + Log.Excerpt(url) + " " + problem);
                // A broken cache file would fail forever: drop it so the next job downloads anew.
                if (fromCache) { try { File.Delete(file); } catch (Exception) { } }
                Fail("Loading image file has been failed.");
                yield break;
            }
            Deliver(texture, fromCache);
        }

        /// <summary>
        /// Runs on a worker thread and returns texture, problem and writeProblem. A null texture
        /// means failure, with problem telling why; writeProblem can come with a good texture. File
        /// errors become a problem text, while other exceptions fault the task.
        /// </summary>
        static (Texture2D, string, string) DecodeWork(string file, byte[] bytes, bool fromCache, bool keepFile, string name, int w, int h)
        {
            try
            {
                if (fromCache)
                {
                    // The size is checked before reading, so an oversized file isn't loaded into
                    // memory.
                    var length = new FileInfo(file).Length;
                    if (length > ImageDecoder.MaxFileBytes) return (null, "is refused: the cache file has " + length + " bytes", null);
                    bytes = File.ReadAllBytes(file);
                }
                if (!ImageDecoder.TryDecode(bytes, name, w, h, out var texture, out var problem)) return (null, problem, null);
                string writeProblem = null;
                // Written after a successful decode, so bytes that are no picture leave no cache
                // file. A failed write doesn't cost the caller the picture.
                if (keepFile)
                {
                    try { AtomicFile.Write(file, bytes); }
                    catch (Exception e) { writeProblem = e.Message; }
                }
                return (texture, null, writeProblem);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return (null, "is unreadable: " + e.Message, null);
            }
        }

        // Unregistered before any callback runs, so a job started from a callback never joins a
        // download that has already answered; every waiting job holds the texture until its end.
        void Deliver(Texture2D texture, bool fromCache)
        {
            delivered = true;
            Unregister();
            var waiting = joined.ToArray();
            joined.Clear();
            Ombrel.Share(uniqueHash, texture);
            // One hold per job: with two waiting jobs the texture is retained three times, and
            // each finish gives one back. All are taken before the first callback, or an early
            // finish could let the texture go while others still wait for it.
            texture.Retain();
            foreach (var _ in waiting) texture.Retain();
            if (!fromCache) Invoke(onDownloadedAction, "downloaded");
            foreach (var j in waiting)
            {
                Invoke(j.onDownloadedAction, "downloaded");
                j.Report100();
                j.Show(texture, retained: true);
            }
            Report100();
            Show(texture, retained: true);
        }

        /// <summary>
        /// Same order as Deliver: close and unregister first, then answer the joined jobs, then
        /// this one. A callback that starts the address again thus gets a new transfer.
        /// </summary>
        void Fail(string message)
        {
            delivered = true;
            Unregister();
            var waiting = joined.ToArray();
            joined.Clear();
            foreach (var j in waiting) j.error(message);
            error(message);
        }

        /// <summary>
        /// Pass retained: true when the caller has already taken the hold for this job; otherwise
        /// it is taken here. finish releases it in both cases.
        /// </summary>
        void Show(Texture2D texture, bool retained = false)
        {
            if (!retained) texture.Retain();
            heldTexture = texture;
            // Decoding checked the limits of the job that ran the transfer, so a joined job's own
            // limits are checked here. A 1024x1024 picture fits a 2048 limit but is refused for a
            // joiner that set 512.
            if (texture.Width > maxWidth || texture.Height > maxHeight)
            {
                Log.Warning("[Ombrel] Picture from " + Log.Excerpt(url) + " is refused: " + texture.Width + "x" + texture.Height + " is larger than " + maxWidth + "x" + maxHeight);
                error("Loading image file has been failed.");
                return;
            }
            var task = Present(texture);
            if (!ombrel.Alive() || ombrel.StartTask(task) == null) error("Error while downloading the image : host is gone");
        }

        void Report100()
        {
            progress = 100;
            Invoke(onDownloadProgressChange, 100);
            L("[Ombrel] Downloading progress : " + 100 + "%");
        }

        // Puts a texture (the image or the error placeholder) in place and finishes the job.
        IEnumerator Present(Texture2D texture)
        {
            if (!checkInto) loadedSprite = MakeSprite(texture);
            else
            {
                var fade = ShowOnTarget(texture, placeholder: false);
                // Waits for the fade, so the loaded and end callbacks come after it; with a null
                // fade the job finishes in the same step.
                if (fade != null) yield return fade;
            }
            Invoke(OnLoadedAction, "loaded");
            L("[Ombrel] Image has been loaded.");
            success = true;
            finish();
        }

        static Sprite MakeSprite(Texture2D texture) => new Sprite(texture) { Pivot = new Vector2(0.5f, 0.5f) };

        void error(string message)
        {
            // A finished job has already reported its outcome, so later errors are dropped.
            if (finished) return;
            success = false;
            if (enableLog) Log.Error("[Ombrel] Error : " + message);
            Invoke(onErrorAction, message);
            // With an error placeholder the job ends through Present, which calls finish once the
            // placeholder is in place. Without one, or with no host to run the task, it ends right
            // here.
            if (errorPlaceholder != null && (ombrel.Alive() && ombrel.StartTask(Present(errorPlaceholder)) != null)) return;
            finish();
        }

        void finish()
        {
            if (finished) return;
            // Set before the callbacks run, so a call back into finish returns at once.
            finished = true;
            L("[Ombrel] Operation has been finished.");
            if (!cached && uniqueHash != null)
            {
                try { File.Delete(CacheFile); }
                catch (Exception e) { if (enableLog) Log.Error("[Ombrel] Error while removing cached file: " + e.Message); }
            }
            // The two end actions are caught separately, so a throwing first one stops neither the
            // second nor the release below.
            try { OnEndAction?.Invoke(loadedSprite); }
            catch (Exception e) { Log.Error("[Ombrel] End action failed: " + e); }
            try { onDownloadedSpriteAction?.Invoke(loadedSprite); }
            catch (Exception e) { Log.Error("[Ombrel] End action failed: " + e); }
            // The views that took the picture hold it now; one that nobody took is let go here.
            var held = heldTexture;
            heldTexture = null;
            held?.Release();
        }

        /// <summary>
        /// A null action is skipped and an exception is logged: a throwing callback of one job must
        /// not keep Deliver or Fail from answering the others.
        /// </summary>
        static void Invoke(Action a, string what)
        {
            try { a?.Invoke(); }
            catch (Exception e) { Log.Error("[Ombrel] " + what + " action failed: " + e); }
        }

        static void Invoke(Action<int> a, int v)
        {
            try { a?.Invoke(v); }
            catch (Exception e) { Log.Error("[Ombrel] progress action failed: " + e); }
        }

        static void Invoke(Action<string> a, string v)
        {
            try { a?.Invoke(v); }
            catch (Exception e) { Log.Error("[Ombrel] error action failed: " + e); }
        }

        /// <summary>Forgets every download in flight and every shared picture (tests: a new engine per test).</summary>
        internal static void ResetForTests()
        {
            lock (underProcessOmbreles) underProcessOmbreles.Clear();
            Ombrel.ForgetShared();
        }
    }
}
