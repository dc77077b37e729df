/*
 * Follows Ombrel jobs from load to end callback: download, cache file, shared downloads, refusals,
 * time limit and cache clean-up. Job builds a request that writes its sprite, error and callback
 * order into an Outcome; the test starts it and Pump steps the host until it ends. Hit counts on
 * the local server show whether a picture came over HTTP or from disk. The download limits and the
 * job state are static, so the constructor and Dispose put them back around each test.
 */
using System.Diagnostics;
using Kavlo.Runtime;
using Kavlo.Tests.Framework;
using Kavlo.Runtime.UI;
using Vesk.Images;

namespace Kavlo.Tests.Art
{
    public sealed class OmbrelTests : HostedTest
    {
        readonly LocalImageServer _server = new LocalImageServer();
        /// <summary>
        /// Field initialisers run before the constructor and the test body, so these two hold the
        /// limits as they were before a test lowers them.
        /// </summary>
        readonly long _maxBytes = Ombrel.MaxDownloadBytes;
        readonly TimeSpan _timeout = Ombrel.DownloadTimeout;

        public OmbrelTests() { OmbrelJob.ResetForTests(); }

        /// <summary>
        /// Runs after failing tests too, so a lowered limit does not reach the next test.
        /// </summary>
        public override void Dispose()
        {
            Ombrel.MaxDownloadBytes = _maxBytes;
            Ombrel.DownloadTimeout = _timeout;
            _server.Dispose();
            OmbrelJob.ResetForTests();
            base.Dispose();
        }

        /// <summary>
        /// Red rises by 7 and alpha falls by 1 per pixel, so a swapped channel or shifted pixel is
        /// noticed. Pixel 1 is (7, 90, 200, 254), the value the cache test looks for.
        /// </summary>
        static byte[] Png(int w = 6, int h = 4)
        {
            var t = new Texture2D(w, h);
            for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i * 7), 90, 200, (byte)(255 - i));
            return Kavlo.Runtime.UI.Png.Encode(t);
        }

        sealed class Outcome
        {
            public bool Ended;
            public Sprite Sprite;
            public string Error;
            /// <summary>
            /// Callback names in the order they ran, with the job's tag added.
            /// </summary>
            public readonly List<string> Steps = new();
        }

        // What every caller does: sprite mode, end-sprite callback.
        static OmbrelJob Job(string url, Outcome o, string tag = "")
        {
            return Ombrel.get().CreateJob().SetCheckInto(false).load(url)
                .withDownloadedAction(() => o.Steps.Add("downloaded" + tag))
                .withErrorAction(e => o.Error = e)
                .withEndSpriteAction(s => { o.Sprite = s; o.Ended = true; o.Steps.Add("end" + tag); });
        }

        // Downloads finish on HttpClient's own schedule: step frames until done, bounded in wall time.
        void Pump(Func<bool> done)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "the loader did not finish");
                Host.Step();
                Thread.Sleep(1);
            }
        }

        /// <summary>
        /// Hashes the absolute form of the address, in which scheme and host are lower case, so
        /// spellings that differ only there lead to one file.
        /// </summary>
        static string CacheFileOf(string url) => Ombrel.filePath + Ombrel.CreateMD5(new Uri(url).AbsoluteUri);

        /// <summary>
        /// The first job downloads and stores the exact bytes that were served. The second must end
        /// with the server still at one hit, so its picture came from this machine.
        /// </summary>
        [Fact]
        public void Downloads_once_into_the_cache_then_reads_the_cache()
        {
            var png = Png();
            var url = _server.Serve("a.png", 200, png);
            var first = new Outcome();
            var progress = new List<int>();
            Job(url, first).withDownloadProgressChangedAction(progress.Add).start();
            Pump(() => first.Ended);

            Assert.NotNull(first.Sprite);
            Assert.Equal((6, 4), (first.Sprite.Texture.Width, first.Sprite.Texture.Height));
            Assert.Equal(new Color32(7, 90, 200, 254), first.Sprite.Texture.GetPixel(1, 0));
            // The last progress report has to be 100, whatever came before it.
            Assert.Equal(100, progress[^1]);
            Assert.Equal(png, File.ReadAllBytes(CacheFileOf(url)));
            Assert.Equal(Ombrel.filePath, Application.PersistentDataPath + "/ombrel/");

            // Letter case of scheme and host does not matter: same absolute form, same file.
            var second = new Outcome();
            Job(url.Replace("http://", "HTTP://"), second).start();
            Pump(() => second.Ended);
            Assert.NotNull(second.Sprite);
            // A job served without a download still reports the downloaded step before its end.
            Assert.Equal(new[] { "downloaded", "end" }, second.Steps);
            Assert.Equal(1, _server.Hits("a.png"));
        }

        /// <summary>
        /// The second job starts while the first is under way and joins its download. Both get a
        /// sprite from one hit, and their downloaded callbacks run in the order the jobs were
        /// started.
        /// </summary>
        [Fact]
        public void Jobs_for_one_address_share_one_download()
        {
            var url = _server.Serve("shared.png", 200, Png());
            var a = new Outcome();
            var b = new Outcome();
            var order = new List<string>();
            Job(url, a, "A").withDownloadedAction(() => order.Add("A")).start();
            Job(url, b, "B").withDownloadedAction(() => order.Add("B")).start();
            Pump(() => a.Ended && b.Ended);

            Assert.NotNull(a.Sprite);
            Assert.NotNull(b.Sprite);
            Assert.Equal(new[] { "A", "B" }, order);
            Assert.Equal(1, _server.Hits("shared.png"));
            Assert.Equal(0, OmbrelJob.DownloadsInProgress);
        }

        /// <summary>
        /// Both jobs end with the same error from one request, and neither a cache file nor an open
        /// download is left behind. Because nothing is remembered, the later job makes the second
        /// hit.
        /// </summary>
        [Fact]
        public void A_failed_download_ends_the_jobs_that_joined_it_and_is_not_remembered()
        {
            var url = _server.Serve("broken.png", 500, new byte[] { 1, 2, 3 });
            var a = new Outcome();
            var b = new Outcome();
            Job(url, a).start();
            Job(url, b).start();
            Pump(() => a.Ended && b.Ended);

            Assert.Null(a.Sprite);
            Assert.Null(b.Sprite);
            Assert.StartsWith("Error while downloading the image : ", a.Error);
            Assert.Equal(a.Error, b.Error);
            Assert.DoesNotContain("downloaded", b.Steps);
            Assert.False(File.Exists(CacheFileOf(url)));
            Assert.Equal(0, OmbrelJob.DownloadsInProgress);

            // Not retried, but a later job tries again.
            var c = new Outcome();
            Job(url, c).start();
            Pump(() => c.Ended);
            Assert.Equal(2, _server.Hits("broken.png"));
        }

        /// <summary>
        /// These addresses are turned down inside start itself, which is why the result is checked
        /// without pumping frames. The messages are compared letter for letter, spelling included.
        /// </summary>
        [Theory]
        [InlineData("", "Url has not been set. Use 'load' funtion to set image url.")]
        [InlineData("images/a.png", "Url is not correct.")]
        [InlineData("file:///etc/passwd", "Url is not correct.")]
        [InlineData("ftp://127.0.0.1/a.png", "Url is not correct.")]
        [InlineData("data:image/png;base64,iVBORw0KGgo=", "Url is not correct.")]
        public void Only_web_addresses_are_loaded(string url, string message)
        {
            var o = new Outcome();
            Job(url, o).start();
            Assert.True(o.Ended);
            Assert.Null(o.Sprite);
            Assert.Equal(message, o.Error);
            // The folder is tested first because listing a missing folder throws; a missing folder
            // and an empty one both pass.
            Assert.False(Directory.Exists(Ombrel.filePath) && Directory.EnumerateFiles(Ombrel.filePath).Any());
        }

        /// <summary>
        /// This job neither names a target nor calls SetCheckInto(false), so start ends it at once
        /// with an error.
        /// </summary>
        [Fact]
        public void A_target_is_required_unless_sprite_mode()
        {
            var o = new Outcome();
            Ombrel.get().CreateJob().load(_server.Root + "x.png").withErrorAction(e => o.Error = e)
                .withEndAction(s => o.Ended = true).start();
            Assert.True(o.Ended);
            Assert.Equal("Target has not been set. Use 'into' function to set target component.", o.Error);
        }

        /// <summary>
        /// One row per way to fail: too many bytes, a body that is no picture, a PNG cut short, and
        /// an HTTP error. The 40 bytes kept of the PNG cover its signature and header chunk (8 + 25
        /// = 33) and 7 bytes of the next chunk, so the size is readable but the pixels are not.
        /// </summary>
        public static IEnumerable<object[]> Refusals()
        {
            yield return new object[] { "oversize", 200, Png(64, 64), "Error while downloading the image : " };
            yield return new object[] { "not-an-image", 200, "<html>hello</html>"u8.ToArray(), "Loading image file has been failed." };
            yield return new object[] { "truncated-png", 200, Png()[..40], "Loading image file has been failed." };
            yield return new object[] { "missing", 404, Array.Empty<byte>(), "Error while downloading the image : HTTP/1.1 404" };
        }

        [Theory]
        [MemberData(nameof(Refusals))]
        public void Refused_answers_end_with_no_picture_and_are_never_cached(string path, int status, byte[] body, string error)
        {
            // Low enough for the 64 by 64 picture to exceed it; Dispose restores the old limit.
            Ombrel.MaxDownloadBytes = 200;
            var url = _server.Serve(path, status, body);
            var o = new Outcome();
            Job(url, o).start();
            Pump(() => o.Ended);

            Assert.Null(o.Sprite);
            // Compares just the start, since some rows give only the fixed part of the message.
            Assert.StartsWith(error, o.Error);
            Assert.False(File.Exists(CacheFileOf(url)));
        }

        [Fact]
        public void A_download_that_hangs_is_cut_off()
        {
            // Far below Pump's 15 seconds, so the loader's own limit has to end the job.
            Ombrel.DownloadTimeout = TimeSpan.FromMilliseconds(300);
            var url = _server.Serve("slow.png", 200, Png(), hang: true);
            var o = new Outcome();
            Job(url, o).start();
            Pump(() => o.Ended);
            Assert.Null(o.Sprite);
            Assert.StartsWith("Error while downloading the image : the download took longer", o.Error);
        }

        /// <summary>
        /// Six bytes that begin like a PNG are planted as the cache file. The first job reads them,
        /// fails and deletes the file without trying the network; the second finds no file and
        /// makes the single hit.
        /// </summary>
        [Fact]
        public void A_broken_cache_file_is_dropped_and_the_next_job_downloads_again()
        {
            var url = _server.Serve("c.png", 200, Png());
            Directory.CreateDirectory(Ombrel.filePath);
            File.WriteAllBytes(CacheFileOf(url), new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 0 });
            var bad = new Outcome();
            Job(url, bad).start();
            Pump(() => bad.Ended);
            Assert.Null(bad.Sprite);
            Assert.False(File.Exists(CacheFileOf(url)));

            var good = new Outcome();
            Job(url, good).start();
            Pump(() => good.Ended);
            Assert.NotNull(good.Sprite);
            Assert.Equal(1, _server.Hits("c.png"));
        }

        [Fact]
        public void With_caching_off_the_file_is_gone_after_the_end_callbacks()
        {
            var url = _server.Serve("once.png", 200, Png());
            var o = new Outcome();
            // Starts as true so that the test fails if the end action never runs. The check
            // happens inside that action, so the file must already be gone by then.
            bool fileAtEnd = true;
            Job(url, o).setCached(false).withEndAction(_ => fileAtEnd = File.Exists(CacheFileOf(url))).start();
            Pump(() => o.Ended);
            Assert.NotNull(o.Sprite);
            Assert.False(fileAtEnd);
        }

        /// <summary>
        /// The digest names the cache file, so a change in letter case or encoding would leave
        /// stored pictures under names that are no longer looked up.
        /// </summary>
        [Theory]
        [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
        [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
        [InlineData("\u00e9", "D1457B72C3FB323A2671125AEF3EAB5D")] // non-ASCII reads as "?"
        public void Digests_are_upper_case_hex_md5_of_ascii(string input, string digest)
        {
            Assert.Equal(digest, Ombrel.CreateMD5(input));
        }
    }
}
