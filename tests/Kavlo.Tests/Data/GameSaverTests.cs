/*
 * Covers saving, reading and clearing games through TavlorinGameSaver, and choosing a game mode
 * through TavlorinGameSettings. Both keep their data in PlayerPrefs, so the tests write raw values
 * under the stored keys to set up a case and read them back to check the format. Each test gets a
 * new in-memory store in the constructor, and Dispose replaces it again so nothing reaches the
 * next test.
 */
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSettings;
using Kavlo.Game.Model.Serializable;
using Kavlo.Runtime;

namespace Kavlo.Tests.Data
{
    public class GameSaverTests : IDisposable
    {
        public GameSaverTests() { PlayerPrefs.Store = PrefsStore.InMemory(); }
        public void Dispose() { PlayerPrefs.Store = PrefsStore.InMemory(); }

        /// <summary>
        /// A two-player game with different scores, 42 for "me" and 17 for "bot", so swapped
        /// players would show up in the summary. GameSaverFaultTests uses it too.
        /// </summary>
        public static GameData Game(GameVariant v) => new GameData
        {
            PlayersID = new List<string> { "me", "bot" }, Game = v, BoardsCount = 1, ActivePlayerID = "me", ActivePlayerRollsRemains = 2,
            PlayersScore = new Dictionary<string, int> { ["me"] = 42, ["bot"] = 17 },
        };

        [Fact]
        public void SavedGameAndSummaryReadBackPerVariant()
        {
            var saver = new TavlorinGameSaver();
            // This overload derives its key from the game's variant, while the next call names its
            // own key.
            saver.SaveGame("me", "bot", Game(GameVariant.Triples));
            saver.SaveGame("best-solo", "me", "ghost", Game(GameVariant.Solo));
            var meta = saver.GetSaveMetadata(GameVariant.Triples);
            // The summary's scores are looked up by the player ids passed to SaveGame: "me" gives
            // 42 and "bot" gives 17.
            Assert.Equal((1, 42, 17, 0), (meta.Version, meta.MainPlayerScore, meta.OppoentPlayerScore, meta.Round));
            // The lower-case variant name reaches the same save as the enum value, since both lead
            // to the key ending in "triples".
            var saved = saver.GetSavedGame("triples");
            Assert.Equal((GameVariant.Triples, "me", 2), (saved.GameState.Game, saved.GameState.ActivePlayerID, saved.GameState.ActivePlayerRollsRemains));
            // Scores survive in the summary only; the stored game state reads back without them.
            Assert.Null(saved.GameState.PlayersScore);
            // The property's spelling is part of the stored format, so renaming it would make
            // existing summaries lose this score.
            Assert.Contains("\"OppoentPlayerScore\":17", PlayerPrefs.GetString("tcgs-tgs-save-metadata-triples"));
            Assert.NotNull(saver.GetSavedGame("best-solo"));
            // A Solo game saved under its own key must not appear as the Solo variant's save.
            Assert.Null(saver.GetSavedGame(GameVariant.Solo));
            // Clearing one variant removes its entry and leaves the separately keyed save alone.
            saver.Clear(GameVariant.Triples);
            Assert.False(PlayerPrefs.HasKey("tcgs-tgs-saved-game-triples"));
            Assert.NotNull(saver.GetSavedGame("best-solo"));
        }

        /// <summary>
        /// The cases are a version other than 1, JSON cut off in the middle, and valid JSON of the
        /// wrong shape. The first has its own message; the other two share one.
        /// </summary>
        [Theory]
        [InlineData("{\"Version\":2,\"Metadata\":{\"Version\":2}}", "has version 2")]
        [InlineData("{\"Version\":1,\"Metadata\":", "unreadable save")]
        [InlineData("[1,2,3]", "unreadable save")]
        public void ForeignOrBrokenSavesReadAsNoneAndStayStored(string text, string logLine)
        {
            PlayerPrefs.SetString("tcgs-tgs-saved-game-classic", text);
            using var log = new LogRecorder();
            Assert.Null(new TavlorinGameSaver().GetSavedGame(GameVariant.Classic));
            Assert.True(log.Contains(LogLevel.Warning, logLine));
            Assert.Equal(text, PlayerPrefs.GetString("tcgs-tgs-saved-game-classic"));
        }

        [Fact]
        public void InvalidSaveArgumentsStoreNothing()
        {
            using var log = new LogRecorder();
            var saver = new TavlorinGameSaver();
            saver.SaveGame("me", "", Game(GameVariant.Classic));
            saver.SaveGame("", "me", "bot", Game(GameVariant.Classic));
            saver.SaveGame("me", "bot", null);
            Assert.Empty(PlayerPrefs.Store.Keys);
            Assert.True(log.Contains(LogLevel.Warning, "not valid params to save game!"));
            // A variant of None is the exception among bad arguments: it throws, where the others
            // only warn.
            Assert.Throws<ArgumentException>(() => saver.SaveGame("me", "bot", Game(GameVariant.None)));
        }

        /// <summary>
        /// A usable choice wins, then a usable default, then OnlineOffline. A stored default of 1
        /// with choice 42 gives Online, because 42 is no known mode and the default is used; choice
        /// 7 with no default falls through to OnlineOffline.
        /// </summary>
        [Theory]
        [InlineData(null, null, GameMode.OnlineOffline)]
        [InlineData(-1, null, GameMode.Offline)]
        [InlineData(-1, 1, GameMode.Online)]
        [InlineData(null, 7, GameMode.OnlineOffline)]
        [InlineData(1, 42, GameMode.Online)]
        public void ActiveModeIsTheChoiceElseTheDefault(int? storedDefault, int? storedChoice, GameMode expected)
        {
            if (storedDefault.HasValue) PlayerPrefs.SetInt("tcgs-tgs-game-default-mode", storedDefault.Value);
            if (storedChoice.HasValue) PlayerPrefs.SetInt("tcgs-tgs-game-preferred-mode", storedChoice.Value);
            Assert.Equal(expected, new TavlorinGameSettings().ActiveGameMode);
        }

        [Fact]
        public void ChoosingAModeNotifiesAndBeatsTheDefault()
        {
            var s = new TavlorinGameSettings();
            int calls = 0;
            using var sub = s.GetActiveState().Subscribe(_ => calls++);
            s.DefaultGameMode = GameMode.Offline;
            s.ActiveGameMode = GameMode.Online;
            s.DefaultGameMode = GameMode.Offline;
            // Only two notifications are expected across the subscription and three assignments,
            // so not every step notifies. Setting the default again after the choice must leave
            // the active mode Online.
            Assert.Equal((2, GameMode.Online, 1), (calls, s.ActiveGameMode, PlayerPrefs.GetInt("tcgs-tgs-game-preferred-mode")));
            Assert.Throws<ArgumentException>(() => s.ActiveGameMode = GameMode.None);
        }
    }
}
