/*
 * Keeps a default and a preferred game mode as integers in the preferences store and works out the
 * active one from them. Setting ActiveGameMode stores the choice, then passes this object to the
 * data source that GetActiveState hands out. ToStored and FromStored translate between the enum
 * and the stored numbers.
 */
using Kavlo.Runtime;
using Vesk.Flow;
using Vesk.Flow.Generic;

namespace Kavlo.Core.GameSettings
{
    public enum GameMode { None = 0, Offline = 1, Online = 2, OnlineOffline = 3 }

    public enum PropertyState { None = 0, Enabled = 1, Disabled = 2 }

    /// <summary>The online/offline preference: a configured default and the player's choice, which wins once made.</summary>
    public sealed class TavlorinGameSettings
    {
        public static class PrefsKeys
        {
            public const string GameModePreferredMode = "tcgs-tgs-game-preferred-mode";
            public const string GameModeDefaultMode = "tcgs-tgs-game-default-mode";
        }

        /// <summary>
        /// Lies outside the -1, 0 and 1 that ToStored writes, so "no choice yet" stays distinct
        /// from a stored 0, which is OnlineOffline.
        /// </summary>
        const int Unset = 42;

        readonly DataSource<TavlorinGameSettings> ActiveState;

        public TavlorinGameSettings()
        {
            ActiveState = new DataSource<TavlorinGameSettings>(this);
        }

        public GameMode DefaultGameMode
        {
            // With nothing stored the 0 reads as OnlineOffline, so this never returns None.
            get => FromStored(PlayerPrefs.GetInt(PrefsKeys.GameModeDefaultMode, 0));
            set => PlayerPrefs.SetInt(PrefsKeys.GameModeDefaultMode, ToStored(value));
        }

        public GameMode PreferredGameMode
        {
            get
            {
                int stored = PlayerPrefs.GetInt(PrefsKeys.GameModePreferredMode, Unset);
                return stored == Unset ? GameMode.None : FromStored(stored);
            }
            set => PlayerPrefs.SetInt(PrefsKeys.GameModePreferredMode, ToStored(value));
        }

        public GameMode ActiveGameMode
        {
            get
            {
                var preferred = PreferredGameMode;
                return preferred != GameMode.None ? preferred : DefaultGameMode;
            }
            set
            {
                // Stored before Accept, so whoever reacts to it already reads the new mode.
                // Setting PreferredGameMode directly does not publish.
                PreferredGameMode = value;
                ActiveState.Accept(this);
            }
        }

        public IDataSource<TavlorinGameSettings> GetActiveState() => ActiveState;

        /// <summary>
        /// Never cast instead: Offline is 1 in the enum but -1 in the store, where 1 means Online.
        /// None throws, so no setter can undo a choice.
        /// </summary>
        static int ToStored(GameMode mode) => mode switch
        {
            GameMode.Offline => -1,
            GameMode.Online => 1,
            GameMode.OnlineOffline => 0,
            _ => throw new ArgumentException("can't store game mode " + mode),
        };

        static GameMode FromStored(int value) => value switch
        {
            -1 => GameMode.Offline,
            1 => GameMode.Online,
            _ => GameMode.OnlineOffline,
        };
    }
}
