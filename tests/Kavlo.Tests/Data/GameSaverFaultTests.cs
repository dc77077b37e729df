/*
 * Checks how the game saver treats saves that parse but hold nothing to resume, and keyed saves
 * given no key. Both must end in a warning and leave the preferences as they were. Every test
 * starts on a fresh in-memory store, set through the static PlayerPrefs.Store.
 */
using Kavlo.Core.GameSaver;
using Kavlo.Game.Model.Serializable;
using Kavlo.Runtime;

namespace Kavlo.Tests.Data
{
    public class GameSaverFaultTests : IDisposable
    {
        public GameSaverFaultTests() { PlayerPrefs.Store = PrefsStore.InMemory(); }
        public void Dispose() { PlayerPrefs.Store = PrefsStore.InMemory(); }

        /// <summary>
        /// The cases step through a missing state, an explicit null, an empty object and an empty
        /// player list; all four count as nothing to resume.
        /// </summary>
        [Theory]
        [InlineData("{\"Version\":1}")]
        [InlineData("{\"Version\":1,\"Metadata\":{\"Version\":1},\"GameState\":null}")]
        [InlineData("{\"Version\":1,\"GameState\":{}}")]
        [InlineData("{\"Version\":1,\"GameState\":{\"PlayersID\":[]}}")]
        public void ASaveWithNothingToResumeReadsAsNoneAndStaysStored(string stored)
        {
            PlayerPrefs.SetString("tcgs-tgs-saved-game-classic", stored);
            using var log = new LogRecorder();
            Assert.Null(new TavlorinGameSaver().GetSavedGame(GameVariant.Classic));
            Assert.True(log.Contains(LogLevel.Warning, "holds no game state"));
            // Reading must not delete or rewrite the rejected text.
            Assert.Equal(stored, PlayerPrefs.GetString("tcgs-tgs-saved-game-classic"));
        }

        [Theory]
        [InlineData("")]
        [InlineData(null)]
        public void AKeyedSaveWithoutAKeyWarnsAndStoresNothing(string key)
        {
            using var log = new LogRecorder();
            new TavlorinGameSaver().SaveGame(key, "me", "bot", GameSaverTests.Game(GameVariant.Solo));
            // The other arguments are valid here, so the warning can only come from the key.
            Assert.True(log.Contains(LogLevel.Warning, "not valid params to save game!"));
            Assert.Empty(PlayerPrefs.Store.Keys);
        }
    }
}
