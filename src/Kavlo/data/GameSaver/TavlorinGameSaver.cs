/*
 * Keeps each saved game as two JSON texts in the preferences store under one key: the whole
 * SavedGame, and a small SaveMetadata that can be read without parsing the game. Overloads that
 * take a GameVariant turn it into a key with KeyOf and call the string-key ones, so both ways
 * reach the same records. Saving checks its arguments, serialises both records, then sets them and
 * requests a save. Loading goes through Read, where missing, unreadable or other-version text
 * gives null, so callers must take null as "no save".
 */
using Kavlo.Core.GameSaver.Model;
using Kavlo.Game.Model.Serializable;
using Kavlo.Runtime;

namespace Kavlo.Core.GameSaver.Model
{
    public class SaveMetadata
    {
        public int Version;
        public string MainPlayerID;
        public string OpponentPlayerID;
        public int Round;
        /// <summary>
        /// Looked up in PlayersScore by player ID when saving; 0 also stands for a player without
        /// an entry there.
        /// </summary>
        public int MainPlayerScore;
        public int OppoentPlayerScore;
        /// <summary>Local time of the save, in ticks since 0001-01-01.</summary>
        public long CreatedAt;
    }

    public class SavedGame
    {
        /// <summary>
        /// Read checks this number for the whole game; the copy inside Metadata counts only when
        /// the metadata record is read on its own.
        /// </summary>
        public int Version;
        public SaveMetadata Metadata;
        public GameData GameState;
    }
}

namespace Kavlo.Core.GameSaver
{
    public interface IGameSaver
    {
        void SaveGame(string mainPlayerId, string opponentPlayerId, GameData gameState);
        void SaveGame(string key, string mainPlayerId, string opponentPlayerId, GameData gameState);
        void Clear(GameVariant gameVariant);
        void Clear(string key);
        SaveMetadata GetSaveMetadata(GameVariant gameVariant);
        SaveMetadata GetSaveMetadata(string key);
        SavedGame GetSavedGame(GameVariant gameVariant);
        SavedGame GetSavedGame(string key);
    }

    /// <summary>Whole game states as JSON in the preferences store: the interrupted and the best game per variant.</summary>
    public sealed class TavlorinGameSaver : IGameSaver
    {
        /// <summary>
        /// Written into both records and compared for equality on reading, so raising it makes the
        /// saves already stored read as none; nothing here converts them.
        /// </summary>
        public const int ActualSaveVersion = 1;

        /// <summary>
        /// The key takes the place of "[n]", so "classic" gives "tcgs-tgs-saved-game-classic".
        /// Changing a template puts existing saves out of reach.
        /// </summary>
        public static class PrefsKeys
        {
            public const string SaveTemplate = "tcgs-tgs-saved-game-[n]";
            public const string MetadataTemplate = "tcgs-tgs-save-metadata-[n]";
        }

        /// <summary>Clock of the save time; local time unless a test replaces it.</summary>
        public Func<DateTime> Now { get; set; } = () => SystemClock.Now;

        /// <summary>
        /// These words become part of the stored keys, so renaming one loses sight of the saves
        /// under it. Another variant throws, and the exception reaches the caller of the variant
        /// overloads, SaveGame included, because KeyOf runs outside its try block.
        /// </summary>
        public static string KeyOf(GameVariant variant) => variant switch
        {
            GameVariant.Classic => "classic",
            GameVariant.Solo => "solo",
            GameVariant.Triples => "triples",
            _ => throw new ArgumentException("unknown game variant " + variant),
        };

        static string SaveKey(string key) => PrefsKeys.SaveTemplate.Replace("[n]", key);
        static string MetadataKey(string key) => PrefsKeys.MetadataTemplate.Replace("[n]", key);

        public void SaveGame(string mainPlayerId, string opponentPlayerId, GameData gameState)
        {
            // Checked before KeyOf because reading gameState.Game from a null state would throw;
            // the keyed overload repeats the check for its direct callers.
            if (!ValidParams(mainPlayerId, opponentPlayerId, gameState)) return;
            SaveGame(KeyOf(gameState.Game), mainPlayerId, opponentPlayerId, gameState);
        }

        public void SaveGame(string key, string mainPlayerId, string opponentPlayerId, GameData gameState)
        {
            // Without a key the text would land under the bare prefix "tcgs-tgs-saved-game-",
            // shared by all such saves.
            if (string.IsNullOrEmpty(key))
            {
                Log.Warning("not valid params to save game!");
                return;
            }
            if (!ValidParams(mainPlayerId, opponentPlayerId, gameState)) return;
            var scores = gameState.PlayersScore;
            // The same object is nested in the saved game and serialised alone, so both texts
            // carry equal scores and the same time.
            var metadata = new SaveMetadata
            {
                Version = ActualSaveVersion,
                MainPlayerID = mainPlayerId,
                OpponentPlayerID = opponentPlayerId,
                Round = 0,
                MainPlayerScore = scores != null && scores.TryGetValue(mainPlayerId, out var m) ? m : 0,
                OppoentPlayerScore = scores != null && scores.TryGetValue(opponentPlayerId, out var o) ? o : 0,
                CreatedAt = Now().Ticks,
            };
            var saved = new SavedGame { Version = ActualSaveVersion, Metadata = metadata, GameState = gameState };
            // Serialise both before writing, so a failure leaves the previous save whole.
            string savedJson, metadataJson;
            try
            {
                savedJson = PlainJson.Serialize(saved);
                metadataJson = PlainJson.Serialize(metadata);
            }
            catch (Exception e)
            {
                // The method returns nothing and does not rethrow, so a failed save shows only in
                // the log.
                Log.Error("TavlorinGameSaver: can't write the game under \"" + key + "\": " + e.Message);
                return;
            }
            // Both texts are set before the single request, so it covers the pair.
            PlayerPrefs.SetString(SaveKey(key), savedJson);
            PlayerPrefs.SetString(MetadataKey(key), metadataJson);
            PlayerPrefs.RequestSave();
        }

        /// <summary>
        /// Looks only at the IDs and at whether a state exists; a state without players passes
        /// here, but GetSavedGame later reads it as none.
        /// </summary>
        static bool ValidParams(string mainPlayerId, string opponentPlayerId, GameData gameState)
        {
            if (!string.IsNullOrEmpty(mainPlayerId) && !string.IsNullOrEmpty(opponentPlayerId) && gameState != null) return true;
            Log.Warning("not valid params to save game!");
            return false;
        }

        public void Clear(GameVariant gameVariant) => Clear(KeyOf(gameVariant));

        /// <summary>
        /// Removes the two records as a pair, so metadata cannot go on announcing a game that is
        /// gone.
        /// </summary>
        public void Clear(string key)
        {
            PlayerPrefs.DeleteKey(MetadataKey(key));
            PlayerPrefs.DeleteKey(SaveKey(key));
        }

        public SaveMetadata GetSaveMetadata(GameVariant gameVariant) => GetSaveMetadata(KeyOf(gameVariant));
        /// <summary>
        /// Does not look at the game text, so it can return metadata where GetSavedGame gives null,
        /// for example for a state without players.
        /// </summary>
        public SaveMetadata GetSaveMetadata(string key) => Read<SaveMetadata>(MetadataKey(key), m => m.Version);

        public SavedGame GetSavedGame(GameVariant gameVariant) => GetSavedGame(KeyOf(gameVariant));
        public SavedGame GetSavedGame(string key)
        {
            var saved = Read<SavedGame>(SaveKey(key), s => s.Version);
            // A record without a game state, or a state without players, has nothing to resume.
            if (saved != null && (saved.GameState == null || saved.GameState.PlayersID == null || saved.GameState.PlayersID.Count == 0))
            {
                Log.Warning("TavlorinGameSaver: save under " + SaveKey(key) + " holds no game state; read as none");
                return null;
            }
            return saved;
        }

        /// <summary>The stored record of the current version, else none; the stored text is never deleted here.</summary>
        static T Read<T>(string prefsKey, Func<T, int> version) where T : class
        {
            // A missing key and an empty text both count as no save, without a warning.
            var text = PlayerPrefs.GetString(prefsKey, null);
            if (string.IsNullOrEmpty(text)) return null;
            T record;
            try { record = PlainJson.Deserialize<T>(text); }
            catch (Exception e)
            {
                Log.Warning("TavlorinGameSaver: unreadable save under " + prefsKey + " (" + e.Message + "); read as none");
                return null;
            }
            // The JSON text "null" is valid but may give no object, and version(record) would then
            // throw outside the try.
            if (record == null) return null;
            int v = version(record);
            // Newer saves are refused as well as older ones: with the current version 1, both 0
            // and 2 read as none.
            if (v != ActualSaveVersion)
            {
                Log.Warning("TavlorinGameSaver: save under " + prefsKey + " has version " + v + "; read as none");
                return null;
            }
            return record;
        }
    }
}
