/*
 * Exercises how the Ombrel loader shares one decoded texture between requests and views, when it
 * frees it, and which pictures and addresses it turns down. Job builds a request that records its
 * result in an Outcome, the caller starts it, and Pump steps the host until the end callback has
 * run. Pictures come from a local server whose hit count tells a download from a cache read. A
 * texture's Holders counts the views that show it, and Ombrel.SharedCount must drop to zero once
 * no view holds a picture.
 */
using System.Diagnostics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Tests.Framework;
using Vesk.Images;
using Vesk.UIKit;

namespace Kavlo.Tests.Art
{
    /// <summary>One texture per address while shown, freed when no view shows it; every request ends once; hostile pictures.</summary>
    public sealed class OmbrelSharingTests : HostedTest
    {
        readonly LocalImageServer _server = new LocalImageServer();

        // The test server is on loopback, where players' pictures are never fetched from.
        public OmbrelSharingTests() { Ombrel.AllowPrivateHosts = true; }

        /// <summary>
        /// The server closes before the base class tears down the host.
        /// </summary>
        public override void Dispose()
        {
            _server.Dispose();
            base.Dispose();
        }

        static byte[] Png(int w = 6, int h = 4)
        {
            var t = new Texture2D(w, h);
            // The index goes into red so neighbouring pixels differ; the cast keeps the low byte
            // for pictures of more than 256 pixels.
            for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)i, 90, 200, 255);
            // The full name is needed because this method's own name hides the Png class here.
            return Kavlo.Runtime.UI.Png.Encode(t);
        }

        sealed class Outcome
        {
            /// <summary>
            /// A count and not a flag, so that a request which ends twice shows up as 2.
            /// </summary>
            public int Ends;
            public Sprite Sprite;
            public string Error;
            public bool Ended => Ends > 0;
        }

        /// <summary>
        /// SetCheckInto(false) lets the request run without a target component. The result is
        /// stored and counted before alsoAtEnd runs, so a view made there takes the sprite while
        /// the request is still ending. The caller must still call start.
        /// </summary>
        static OmbrelJob Job(string url, Outcome o, Action<Sprite> alsoAtEnd = null) =>
            Ombrel.get().CreateJob().SetCheckInto(false).load(url)
                .withErrorAction(e => o.Error = e)
                .withEndSpriteAction(s => { o.Sprite = s; o.Ends++; alsoAtEnd?.Invoke(s); });

        /// <summary>
        /// Tests the condition before stepping, so a finished request costs no frame. The short
        /// sleep gives the download real time to progress, and the 15 second limit turns a lost
        /// callback into a failure instead of an endless loop.
        /// </summary>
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
        /// Put in a texture's NativeHandle, it shows whether releasing the texture also disposed
        /// its graphics copy.
        /// </summary>
        sealed class GpuCopy : IDisposable
        {
            public bool Freed;
            public void Dispose() => Freed = true;
        }

        /// <summary>
        /// Assigning the sprite is what makes the view a holder of its texture.
        /// </summary>
        static Image Show(Sprite sprite)
        {
            var image = new Node("avatar").AddComponent<Image>();
            image.Sprite = sprite;
            return image;
        }

        [Fact]
        public void AnAddressShownByAViewIsDecodedOnceAndFreedWhenNoViewShowsIt()
        {
            var url = _server.Serve("face.png", 200, Png());
            // Views take the picture in the end callback, as the avatar widgets do.
            var first = new Outcome();
            Image image = null, row = null;
            Job(url, first, s => image = Show(s)).start();
            Pump(() => first.Ended);
            var texture = first.Sprite.Texture;
            var gpu = new GpuCopy();
            texture.NativeHandle = gpu;

            var second = new Outcome();
            Job(url, second, s => row = Show(s)).start();
            Pump(() => second.Ended);
            Assert.Same(texture, second.Sprite.Texture);
            Assert.Equal(2, texture.Holders);

            // Two holders become one when a node is destroyed, and none when the other view's
            // sprite is cleared. The graphics copy must survive the first step and go with the
            // second.
            EngineObject.DestroyImmediate(image.Node);
            Assert.False(gpu.Freed);
            row.Sprite = null;
            Assert.Equal(0, texture.Holders);
            Assert.True(gpu.Freed);
            Assert.Null(texture.NativeHandle);

            // Nobody shows it now: the next request reads the cache file again, into a new texture.
            var third = new Outcome();
            Job(url, third).start();
            Pump(() => third.Ended);
            Assert.NotSame(texture, third.Sprite.Texture);
            // Still one hit after three requests: the second shared the live texture and the third
            // decoded the cache file.
            Assert.Equal(1, _server.Hits("face.png"));
        }

        /// <summary>
        /// No callback gives the sprite to a view here, so the request's own hold is the last one
        /// and must end with it.
        /// </summary>
        [Fact]
        public void APictureThatNoViewTookIsLetGoAtTheEndOfItsRequest()
        {
            var url = _server.Serve("dropped.png", 200, Png());
            var o = new Outcome();
            Job(url, o).start();
            Pump(() => o.Ended);
            Assert.Equal(0, o.Sprite.Texture.Holders);
            Assert.Equal(0, Ombrel.SharedCount);
        }

        [Fact]
        public void AvatarRowsBoundAgainLetTheirEarlierPictureGo()
        {
            var a = _server.Serve("a.png", 200, Png());
            var b = _server.Serve("b.png", 200, Png(3, 3));
            var avatar = UIKitTestAvatar();
            avatar.SetAvatarPath(a);
            Pump(() => avatar.IVAvatar.Sprite != null);
            var first = avatar.IVAvatar.Sprite.Texture;
            Assert.Equal(1, first.Holders);
            avatar.SetAvatarPath(b);
            // The condition reads the sprite without a null check, so the first picture has to
            // stay in place until the second arrives.
            Pump(() => avatar.IVAvatar.Sprite.Texture != first);
            Assert.Equal(0, first.Holders);
            EngineObject.DestroyImmediate(avatar.Node);
            Assert.Equal(0, Ombrel.SharedCount);
        }

        /// <summary>
        /// Wires the widget by hand: a child node carries the Image, and AvatarMain is that same
        /// node.
        /// </summary>
        static AvatarView UIKitTestAvatar()
        {
            var root = new Node("row");
            var avatar = root.AddComponent<AvatarView>();
            avatar.IVAvatar = new Node("picture", root).AddComponent<Image>();
            avatar.AvatarMain = avatar.IVAvatar.Node;
            return avatar;
        }

        // A request started from the end callback of a request that joined a download must not
        // join that download, which has already answered: it would never be called back.
        [Fact]
        public void ARequestStartedFromTheEndOfAJoinedRequestEnds()
        {
            var url = _server.Serve("chain.png", 200, Png());
            var a = new Outcome();
            var b = new Outcome();
            var c = new Outcome();
            Job(url, a).start();
            // b joins the download that a started, and c is started from inside b's end callback.
            Job(url, b, _ => Job(url, c).start()).start();
            Pump(() => a.Ended && b.Ended && c.Ended);
            Assert.Equal((1, 1, 1), (a.Ends, b.Ends, c.Ends));
            Assert.NotNull(c.Sprite);
            // Extra frames give a repeated callback the chance to raise a count above one.
            Host.Frames(5);
            Assert.Equal((1, 1, 1), (a.Ends, b.Ends, c.Ends));
            Assert.Equal(0, OmbrelJob.DownloadsInProgress);
        }

        /// <summary>
        /// The avatar loader caps a side at 512, so a 1024 picture gives a null sprite and leaves
        /// no cache file. The same address then loads through a plain job, which shows that the
        /// refusal belongs to the caller's cap and is not remembered for the address.
        /// </summary>
        [Fact]
        public void AnAvatarLargerThanItsCapIsRefusedWithALogLineAndNotCached()
        {
            var url = _server.Serve("big.png", 200, Png(1024, 1024));
            var shown = new List<Sprite>();
            using var log = new LogRecorder();
            WidgetPictures.RemoteLoader(url, shown.Add);
            Pump(() => shown.Count == 1);
            Assert.Null(shown[0]);
            Assert.True(log.Contains(LogLevel.Warning, "1024x1024 is larger than 512x512"));
            Assert.False(File.Exists(Ombrel.filePath + Ombrel.CreateMD5(url)));

            // Another caller with the general cap takes it.
            var postcard = new Outcome();
            Job(url, postcard).start();
            Pump(() => postcard.Ended);
            Assert.Equal(1024, postcard.Sprite.Texture.Width);
        }

        // A player's picture address that points into the player's own machine or network is never fetched.
        [Fact]
        public void PlayerPicturesAreNeverFetchedFromPrivateHosts()
        {
            var url = _server.Serve("inside.png", 200, Png());
            var port = new Uri(url).Port;
            // The served picture by its own address, then loopback as a name, in IPv6 form and as
            // one decimal number, followed by link-local, private-range and file addresses.
            var addresses = new[]
            {
                url, "http://localhost:" + port + "/inside.png", "http://[::1]:" + port + "/inside.png", "http://2130706433:" + port + "/inside.png",
                "http://169.254.169.254/latest/meta-data/", "http://192.168.1.1/a.png", "file:///etc/passwd",
            };
            // The constructor opened private hosts for the test server. The setting is static, and
            // the constructor sets it again for the next test in this class.
            Ombrel.AllowPrivateHosts = false;
            var shown = new List<Sprite>();
            using var log = new LogRecorder();
            foreach (var a in addresses) WidgetPictures.RemoteLoader(a, shown.Add);
            // Refused addresses must still call back, once each, or the count never reaches the
            // length of the list.
            Pump(() => shown.Count == addresses.Length);
            Assert.All(shown, Assert.Null);
            Assert.Equal(0, _server.Hits("inside.png"));
            Assert.True(log.Contains(LogLevel.Warning, "is refused: not an address on a public host"));

            // Below the address check, the connection itself goes to public addresses only: a name
            // that resolves inside, or a redirect that points inside, fails there.
            var refused = Assert.ThrowsAny<HttpRequestException>(() => Ombrel.PublicHttp.GetAsync(url).GetAwaiter().GetResult());
            // The reason may be in the outer or the inner exception, so both texts are joined; a
            // missing inner one adds nothing.
            Assert.Contains("not on the public internet", refused.Message + refused.InnerException?.Message);
            Assert.Equal(0, _server.Hits("inside.png"));
        }

        /// <summary>
        /// The header claims 16000 by 16000 pixels, over the 2048 limit. The caller gets the
        /// general decoding error, while the sizes go to the log.
        /// </summary>
        [Fact]
        public void TheSeventyBytePictureBombIsRefusedByTheLoader()
        {
            var url = _server.Serve("bomb.png", 200, HostilePictures.HeaderBomb(16000, 16000));
            var o = new Outcome();
            using var log = new LogRecorder();
            Job(url, o).start();
            Pump(() => o.Ended);
            Assert.Null(o.Sprite);
            Assert.Equal("Loading image file has been failed.", o.Error);
            Assert.True(log.Contains(LogLevel.Warning, "16000x16000 is larger than 2048x2048"));
        }

        // A data folder where the cache folder can't be made (here a file is in its place).
        [Fact]
        public void WithoutACacheFolderPicturesStillLoadFromMemoryWithOneWarning()
        {
            // Has to be there before the first request, which would otherwise create the folder.
            File.WriteAllText(Application.PersistentDataPath + "/ombrel", "a file in the way");
            var url = _server.Serve("mem.png", 200, Png());
            using var log = new LogRecorder();
            var a = new Outcome();
            Job(url, a).start();
            Pump(() => a.Ended);
            var b = new Outcome();
            Job(url, b).start();
            Pump(() => b.Ended);
            Assert.NotNull(a.Sprite);
            Assert.NotNull(b.Sprite);
            Assert.Equal(1, log.Lines.Count(l => l.line.Contains("can't be created", StringComparison.Ordinal)));
            // With no cache file and no view holding the first picture, the second request has to
            // download again. The warning above must still appear once, not once per request.
            Assert.Equal(2, _server.Hits("mem.png"));
        }

        [Fact]
        public void TheCacheFileIsWrittenWholeWithNothingLeftBeside()
        {
            var png = Png();
            var url = _server.Serve("whole.png", 200, png);
            var o = new Outcome();
            Job(url, o).start();
            Pump(() => o.Ended);
            // Comparing the whole folder listing with one name also catches a temporary file left
            // next to the finished one.
            Assert.Equal(new[] { Ombrel.CreateMD5(new Uri(url).AbsoluteUri) }, Directory.GetFiles(Ombrel.filePath).Select(Path.GetFileName));
            Assert.Equal(png, File.ReadAllBytes(Ombrel.filePath + Ombrel.CreateMD5(new Uri(url).AbsoluteUri)));
        }
    }
}
