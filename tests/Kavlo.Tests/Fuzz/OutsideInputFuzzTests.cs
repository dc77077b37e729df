/*
 * Builds damaged inputs from valid samples and feeds them to the JSON, room record, picture,
 * preferences and saved game readers. Each test makes its samples, derives a list of inputs with
 * MutateText, RandomText or MutateBytes, and passes the list to Feed with a callback that calls
 * the reader. Feed enforces the time and allocation limits, while the callback decides which
 * failures are acceptable: an exception it does not catch fails the test. The last test also
 * replaces the static PlayerPrefs.Store, and puts in an empty one when it ends.
 */
using System.Text;
using Kavlo.Core.GameSaver;
using Kavlo.Game.Model.Serializable;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Tests.Art;
using Kavlo.Tests.Data;
using Vesk.Connect;
using Vesk.Connect.Model;

namespace Kavlo.Tests.Fuzz
{
    /// <summary>
    /// Seeded random and mutated inputs for every reader of outside bytes: each input must end in a
    /// clean failure (one exception type, or the reader's own "nothing"), quickly and with bounded
    /// allocation. The seeds are fixed, so a failure names an input that fails again.
    /// </summary>
    public class OutsideInputFuzzTests
    {
        /// <summary>
        /// Each later test adds its own offset, 1 to 4, so the tests do not replay the same
        /// sequence of edits.
        /// </summary>
        const int Seed = 20261227;
        /// <summary>
        /// 25,165,824 bytes, compared with what one call of the callback allocates, which may
        /// include more than one reader.
        /// </summary>
        const long MaxBytesPerInput = 24L * 1024 * 1024;
        /// <summary>
        /// Covers a whole list of inputs, not a single one: 4000 pictures share these 60 seconds.
        /// </summary>
        static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

        /// <summary>
        /// Fragments that random characters would rarely form: unfinished escapes, a lone
        /// surrogate, deep nesting, field names, and numbers just outside int such as 2147483648
        /// and -2147483649.
        /// </summary>
        static readonly string[] JsonPieces =
        {
            "{", "}", "[", "]", ",", ":", "\"", "\\", "\\u", "\\ud800", "null", "true", "false", "-", "0", "1e999", "-1e999",
            "99999999999", "2147483648", "-2147483649", "1.5", "NaN", "\"Version\"", "\"GameState\"", "\"ClientRequests\"",
            "\"PlayersID\"", "\"\u0000\"", " ", "\n", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "\"\u00e9\"",
        };

        static string MutateText(Random r, string seed)
        {
            var sb = new StringBuilder(seed);
            int edits = 1 + r.Next(6);
            for (int e = 0; e < edits; e++)
            {
                // The position is drawn again for each edit because the previous one may have
                // changed the length. On empty text it is 0, where inserting still works but
                // indexing would throw, hence the length checks below.
                int at = sb.Length == 0 ? 0 : r.Next(sb.Length);
                switch (r.Next(6))
                {
                    case 0: if (sb.Length > 0) sb.Remove(at, Math.Min(sb.Length - at, 1 + r.Next(8))); break;
                    case 1: sb.Insert(at, JsonPieces[r.Next(JsonPieces.Length)]); break;
                    case 2: if (sb.Length > 0) sb[at] = (char)r.Next(32, 127); break;
                    // Cuts the text at the position, which leaves it empty when that is 0.
                    case 3: sb.Length = at; break;
                    // Repeats up to 39 characters in place: "abcdef" at 2 with length 3 becomes
                    // "abcdecdef".
                    case 4: { int len = Math.Min(sb.Length - at, r.Next(40)); sb.Insert(at, sb.ToString(at, len)); break; }
                    // Stays below 0x3000, so it yields control and non-ASCII characters but no
                    // surrogates.
                    default: sb.Insert(at, (char)r.Next(0, 0x3000)); break;
                }
            }
            return sb.ToString();
        }

        static string RandomText(Random r)
        {
            var sb = new StringBuilder();
            int n = r.Next(60);
            // About one item in three is a JSON fragment and the rest are printable ASCII; n may
            // be 0, which gives an empty text.
            for (int i = 0; i < n; i++) sb.Append(r.Next(3) == 0 ? JsonPieces[r.Next(JsonPieces.Length)] : ((char)r.Next(32, 127)).ToString());
            return sb.ToString();
        }

        static byte[] MutateBytes(Random r, byte[] seed)
        {
            var b = new List<byte>(seed);
            int edits = 1 + r.Next(5);
            for (int e = 0; e < edits; e++)
            {
                int at = b.Count == 0 ? 0 : r.Next(b.Count);
                switch (r.Next(5))
                {
                    case 0: if (b.Count > 0) b[at] = (byte)r.Next(256); break;
                    // Flips exactly one bit: 0x41 with bit 1 chosen becomes 0x43.
                    case 1: if (b.Count > 0) b[at] ^= (byte)(1 << r.Next(8)); break;
                    case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + r.Next(16))); break;
                    case 3: { var extra = new byte[1 + r.Next(16)]; r.NextBytes(extra); b.InsertRange(at, extra); break; }
                    default: if (b.Count > at) b.RemoveRange(at, b.Count - at); break;
                }
            }
            return b.ToArray();
        }

        /// <summary>Runs every input on one worker thread, measuring what each allocates; a hang fails the test.</summary>
        static void Feed<T>(IEnumerable<T> inputs, Action<T> read, Func<T, string> describe)
        {
            // Runs as a task so that Wait can give up on a reader that never returns. An exception
            // from the callback or an assertion ends the loop and comes out of Wait.
            var work = Task.Run(() =>
            {
                int count = 0;
                foreach (var input in inputs)
                {
                    // The counter belongs to the current thread, so what a reader allocates on
                    // other threads is not included. Fetching the input happens before this point
                    // and is not charged to the reader.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    read(input);
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    // The message is built for every input, passing or not, so describe must stay
                    // cheap and must not throw; it runs after the measurement.
                    Assert.True(used < MaxBytesPerInput, "input " + count + " allocated " + used + " bytes: " + describe(input));
                    count++;
                }
                return count;
            });
            Assert.True(work.Wait(HangLimit), "a reader did not come back");
            // An empty list would otherwise pass without testing anything.
            Assert.True(work.Result > 0);
        }

        static T OnlyFormatErrors<T>(string text)
        {
            // Only FormatException counts as a clean failure; any other type escapes through Feed.
            try { return PlainJson.Deserialize<T>(text); }
            catch (FormatException) { return default; }
        }

        static string Shown(string s) => s.Length > 200 ? s.Substring(0, 200) + "..." : s;

        static string ValidResponse()
        {
            // The snapshot and the action are both filled in, so that edits also land in nested
            // objects and lists.
            var game = GameSaverTests.Game(GameVariant.Classic);
            var response = new Response(new[]
            {
                new Request { InstigatorID = "me", Variant = 0, DataSnapshot = game, RequestAction = new GameAction { DiceIndex = 2, RollResult = new List<int> { 1, 2, 3, 4, 5 } } },
            });
            return PlainJson.Serialize(response);
        }

        [Fact]
        public void GameRecordsFromTheOtherPhoneFailOnlyAsFormatErrors()
        {
            var seeds = new[] { ValidResponse(), PlainJson.Serialize(GameSaverTests.Game(GameVariant.Triples)) };
            var r = new Random(Seed);
            // Of the 3000 inputs 300 are random, 1200 come from the first seed and 1500 from the
            // second. ToList draws them once and in order, so the input number in a failure names
            // the same text on the next run.
            var inputs = Enumerable.Range(0, 3000).Select(i => i % 10 == 0 ? RandomText(r) : MutateText(r, seeds[i % 2])).ToList();
            Feed(inputs, text =>
            {
                // Both types read each text, so each also meets records of the other's shape.
                OnlyFormatErrors<Response>(text);
                OnlyFormatErrors<GameData>(text);
            }, Shown);
        }

        [Fact]
        public void RoomRecordsFailOnlyAsNothingOrFormatErrors()
        {
            var valid = PlainJson.Serialize(new RoomGameData { SenderID = "p1", GameData = ValidResponse(), FlagFilled = true, MessageID = "m1" });
            var packed = Lzf.Compress(Encoding.UTF8.GetBytes(valid));
            var r = new Random(Seed + 1);
            // Even inputs damage the compressed bytes and try the decompressor. Odd ones damage
            // the text and compress it properly, so that the damage gets past the decompressor to
            // the JSON reader.
            var inputs = Enumerable.Range(0, 3000).Select(i => i % 2 == 0 ? MutateBytes(r, packed) : Lzf.Compress(Encoding.UTF8.GetBytes(MutateText(r, valid)))).ToList();
            Feed(inputs, bytes =>
            {
                var text = RoomStream.DecodeRecord(bytes);
                // Null is the decoder's own "nothing" and ends the input there.
                if (text != null) OnlyFormatErrors<RoomGameData>(text);
            }, b => Convert.ToHexString(b.Take(64).ToArray()));
        }

        [Fact]
        public void PictureFilesFailCleanlyWithoutLargeAllocations()
        {
            // The last seed is made for 16000 by 16000, or 256,000,000 pixels; even one byte for
            // each would be about ten times the limit per input.
            var seeds = new[]
            {
                Png.Encode(new Texture2D(6, 4)),
                HostilePictures.Interlaced(new Color32[9], 3, 3),
                HostilePictures.Jpeg(8, 8, new Color32(10, 200, 30, 255)),
                HostilePictures.HeaderBomb(16000, 16000),
            };
            var r = new Random(Seed + 2);
            var inputs = Enumerable.Range(0, 4000).Select(i => MutateBytes(r, seeds[i % seeds.Length])).ToList();
            int decoded = 0;
            Feed(inputs, bytes =>
            {
                // The result is ignored: this call must only return without throwing, and its
                // allocation counts together with the decoding.
                ImageDecoder.TryReadSize(bytes, out _, out _);
                if (ImageDecoder.TryDecode(bytes, "fuzz", 256, 256, out var texture, out _))
                {
                    Assert.InRange(texture.Width, 1, 256);
                    Assert.InRange(texture.Height, 1, 256);
                    decoded++;
                }
            }, b => Convert.ToHexString(b.Take(64).ToArray()));
            Assert.True(decoded > 0, "no mutated picture decoded at all: the fuzzer only tries the front door");
        }

        [Fact]
        public void PreferencesFilesAlwaysOpenKeepingWhatReads()
        {
            using var folder = new DataFolder();
            var file = Path.Combine(folder.Path, "prefs.json");
            var store = new PrefsStore(file);
            store.SetInt("tcdl-ldr-player-balance", 250);
            store.SetFloat("vol", 0.75f);
            store.SetString("tcdl-ldr-player-app-styles", "dark|gold|");
            // A whole JSON document stored as a string value, so edits also hit text that is
            // escaped inside the file.
            store.SetString("tcgs-tgs-saved-game-classic", PlainJson.Serialize(new Kavlo.Core.GameSaver.Model.SavedGame { Version = 1, GameState = GameSaverTests.Game(GameVariant.Solo) }));
            Assert.True(store.Save());
            var seed = File.ReadAllText(file);
            var r = new Random(Seed + 3);
            var inputs = Enumerable.Range(0, 1500).Select(i => MutateText(r, seed)).ToList();
            using var log = new LogRecorder();
            Feed(inputs, text =>
            {
                File.WriteAllText(file, text);
                // Nothing is caught here, so a constructor that throws on a damaged file fails the
                // test.
                var loaded = new PrefsStore(file);
                // Reads each surviving key as a string, whatever type was stored under it.
                foreach (var key in loaded.Keys) loaded.GetString(key, null);
            }, Shown);
        }

        [Fact]
        public void SavedGamesReadAsAGameOrAsNone()
        {
            var saver = new TavlorinGameSaver();
            PlayerPrefs.Store = PrefsStore.InMemory();
            try
            {
                saver.SaveGame("me", "bot", GameSaverTests.Game(GameVariant.Classic));
                // Both samples come from the SaveGame call above, so they have the form the saver
                // itself writes.
                var seeds = new[] { PlayerPrefs.GetString("tcgs-tgs-saved-game-classic"), PlayerPrefs.GetString("tcgs-tgs-save-metadata-classic") };
                var r = new Random(Seed + 4);
                var inputs = Enumerable.Range(0, 3000).Select(i => i % 10 == 0 ? RandomText(r) : MutateText(r, seeds[i % 2])).ToList();
                using var log = new LogRecorder();
                Feed(inputs, text =>
                {
                    // The same text goes into both entries, so each reader also meets the other's
                    // format.
                    PlayerPrefs.SetString("tcgs-tgs-saved-game-classic", text);
                    PlayerPrefs.SetString("tcgs-tgs-save-metadata-classic", text);
                    var game = saver.GetSavedGame(GameVariant.Classic);
                    // A damaged save may read as null, but a game that is returned must have a
                    // GameState with at least one player.
                    if (game != null) Assert.NotEmpty(game.GameState.PlayersID);
                    saver.GetSaveMetadata(GameVariant.Classic);
                }, Shown);
            }
            finally { PlayerPrefs.Store = PrefsStore.InMemory(); }
        }
    }
}
