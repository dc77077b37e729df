using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Images
{
    /// <summary>One image request, built with chained setters and run once by <see cref="start"/>.</summary>
    public partial class OmbrelJob
    {
        public enum RendererType { none = 0, uiImage = 1, renderer = 2 }

        /// <summary>Digest -> the job downloading that address.</summary>
        static readonly Dictionary<string, OmbrelJob> underProcessOmbreles = new(StringComparer.Ordinal);

        bool enableLog;
        float fadeTime;
        bool cached = true;
        bool checkInto = true;
        RendererType rendererType = RendererType.none;
        EngineObject targetObj;
        string url;
        Texture2D loadingPlaceholder;
        Texture2D errorPlaceholder;
        Sprite loadedSprite;
        Action onStartAction;
        Action onDownloadedAction;
        Action OnLoadedAction;
        Action<Sprite> OnEndAction;
        Action<int> onDownloadProgressChange;
        Action<Sprite> onDownloadedSpriteAction;
        Action<string> onErrorAction;
        string uniqueHash;
        int progress;
        bool success;
        readonly Ombrel ombrel;

        // Jobs that joined this one's download; told when it fails.
        readonly List<OmbrelJob> joined = new List<OmbrelJob>();
        bool started, finished;
        Texture2D downloadedTexture;

        internal OmbrelJob(Ombrel host) { ombrel = host; }

        public bool Success => success;
        public bool Finished => finished;
        public int Progress => progress;
        public string Url => url;
        public string UniqueHash => uniqueHash;

        /// <summary>Number of downloads in flight (diagnostics and tests).</summary>
        public static int DownloadsInProgress { get { lock (underProcessOmbreles) return underProcessOmbreles.Count; } }

        void L(string line) { if (enableLog) Log.Info(line); }

        public OmbrelJob load(string url) { this.url = url; L("[Ombrel] Url set : " + url); return this; }
        public OmbrelJob setFadeTime(float fadeTime) { this.fadeTime = fadeTime; L("[Ombrel] Fading time set : " + fadeTime); return this; }
        public OmbrelJob SetCheckInto(bool checkInto) { this.checkInto = checkInto; return this; }

        public OmbrelJob setEnableLog(bool enableLog)
        {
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
        public OmbrelJob withEndSpriteAction(Action<Sprite> action) { onDownloadedSpriteAction = action; L("[Ombrel] On end action set : " + action); return this; }

        public void start()
        {
            if (started) { Log.Warning("[Ombrel] A job is started once."); return; }
            started = true;
            if (string.IsNullOrEmpty(url)) { error("Url has not been set. Use 'load' funtion to set image url."); return; }
            Uri uri;
            try { uri = new Uri(url, UriKind.Absolute); url = uri.AbsoluteUri; }
            catch (Exception) { error("Url is not correct."); return; }
            // Only web addresses: a file or data address must not read local files or skip the cache rules.
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { error("Url is not correct."); return; }
            if (checkInto && (rendererType == RendererType.none || !targetObj.Alive()))
            {
                error("Target has not been set. Use 'into' function to set target component.");
                return;
            }
            L("[Ombrel] Start Working.");
            if (loadingPlaceholder != null) ShowOnTarget(loadingPlaceholder, placeholder: true);
            Invoke(onStartAction, "start");
            try { Directory.CreateDirectory(Ombrel.filePath); }
            catch (Exception e) { error("Error while downloading the image : " + e.Message); return; }
            uniqueHash = Ombrel.CreateMD5(url);

            lock (underProcessOmbreles)
            {
                if (underProcessOmbreles.TryGetValue(uniqueHash, out var running))
                {
                    var own = onDownloadedAction;
                    // The picture decoded once by the downloading job is shared, so a joined job
                    // never depends on the file still being there.
                    running.onDownloadedAction += () =>
                    {
                        Invoke(own, "downloaded");
                        Report100();
                        ombrel.StartTask(Display(running.downloadedTexture));
                    };
                    running.joined.Add(this);
                    return;
                }
            }
            if (File.Exists(CacheFile))
            {
                Invoke(onDownloadedAction, "downloaded");
                loadSpriteToImage();
                return;
            }
            lock (underProcessOmbreles) underProcessOmbreles[uniqueHash] = this;
            if (!ombrel.Alive() || ombrel.StartTask(Download()) == null)
            {
                Unregister();
                FailJoined("host is gone");
                error("Error while downloading the image : host is gone");
            }
        }

        string CacheFile => Ombrel.filePath + uniqueHash;

        void Unregister()
        {
            lock (underProcessOmbreles)
                if (underProcessOmbreles.TryGetValue(uniqueHash, out var j) && j == this) underProcessOmbreles.Remove(uniqueHash);
        }

        IEnumerator Download()
        {
            L("[Ombrel] Download started.");
            var request = new OmbrelDownload(url, Ombrel.MaxDownloadBytes, Ombrel.DownloadTimeout);
            while (!request.IsDone)
            {
                progress = (int)Math.Floor(request.Progress * 100);
                Invoke(onDownloadProgressChange, progress);
                L("[Ombrel] Downloading progress : " + progress + "%");
                yield return null;
            }
            if (request.Error != null)
            {
                Unregister();
                string message = "Error while downloading the image : " + request.Error;
                FailJoined(message);
                error(message);
                yield break;
            }
            var bytes = request.Bytes;
            // Check before caching, so an answer that is not a picture never sits in the cache.
            var texture = ImageDecoder.Decode(bytes, uniqueHash);
            if (texture == null)
            {
                Unregister();
                const string message = "Loading image file has been failed.";
                FailJoined(message);
                error(message);
                yield break;
            }
            downloadedTexture = texture;
            try { File.WriteAllBytes(CacheFile, bytes); }
            catch (Exception e) { Log.Warning("[Ombrel] Could not write the cache file: " + e.Message); }
            Invoke(onDownloadedAction, "downloaded");
            Unregister();
            Report100();
            ombrel.StartTask(Display(texture));
        }

        void FailJoined(string message)
        {
            foreach (var j in joined) j.error(message);
            joined.Clear();
        }

        void Report100()
        {
            progress = 100;
            Invoke(onDownloadProgressChange, 100);
            L("[Ombrel] Downloading progress : " + 100 + "%");
        }

        void loadSpriteToImage()
        {
            Report100();
            if (File.Exists(CacheFile)) ombrel.StartTask(Display(null));
            else error("Loading image file has been failed.");
        }

        IEnumerator Display(Texture2D texture)
        {
            L("[Ombrel] Start loading image.");
            if (texture == null)
            {
                byte[] bytes = null;
                try { bytes = File.ReadAllBytes(CacheFile); } catch (Exception) { }
                texture = ImageDecoder.Decode(bytes, uniqueHash);
                if (texture == null)
                {
                    // A broken cache file would fail forever: drop it so the next job downloads anew.
                    try { File.Delete(CacheFile); } catch (Exception) { }
                    error("Loading image file has been failed.");
                    yield break;
                }
            }
            yield return Present(texture);
        }

        // Puts a texture (the image or the error placeholder) in place and finishes the job.
        IEnumerator Present(Texture2D texture)
        {
            if (!checkInto) loadedSprite = MakeSprite(texture);
            else
            {
                var fade = ShowOnTarget(texture, placeholder: false);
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
            if (finished) return;
            success = false;
            if (enableLog) Log.Error("[Ombrel] Error : " + message);
            Invoke(onErrorAction, message);
            if (errorPlaceholder != null && (ombrel.Alive() && ombrel.StartTask(Present(errorPlaceholder)) != null)) return;
            finish();
        }

        void finish()
        {
            if (finished) return;
            finished = true;
            L("[Ombrel] Operation has been finished.");
            if (!cached && uniqueHash != null)
            {
                try { File.Delete(CacheFile); }
                catch (Exception e) { if (enableLog) Log.Error("[Ombrel] Error while removing cached file: " + e.Message); }
            }
            try { OnEndAction?.Invoke(loadedSprite); }
            catch (Exception e) { Log.Error("[Ombrel] End action failed: " + e); }
            try { onDownloadedSpriteAction?.Invoke(loadedSprite); }
            catch (Exception e) { Log.Error("[Ombrel] End action failed: " + e); }
        }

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

        /// <summary>Forgets every download in flight (tests: a new engine per test).</summary>
        internal static void ResetForTests() { lock (underProcessOmbreles) underProcessOmbreles.Clear(); }
    }
}
