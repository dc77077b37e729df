/*
 * Exercises GameViewModel from creation to destruction: reading settings, starting, resuming and
 * saving bot matches, level targets, tips, ads and incomplete input. Both classes build on
 * GameViewModelTest, whose Config, Settings, Remote and LiveEvents members are filled in before
 * Create() wherever the view model must start from them. CreateBotMatch then starts a game, and
 * its effects are read from the states on Vm, the received Events and the Analytics log. Work that
 * completes later, such as a level target or a profile, is checked after Host has been advanced.
 */
using System.Numerics;
using Kavlo.Core.GameSettings;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Vesk.Ads;
using Vesk.Localizations;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Tests.Game
{
    public class GameViewModelSetupTests : GameViewModelTest
    {
        /// <summary>
        /// The text is "min-max" in milliseconds and the result is in seconds, so "600-1200" gives
        /// 0.6 to 1.2. A reversed range, a zero minimum, text without two numbers and null all fall
        /// back to 1.2 to 1.8 as a whole; no half of a bad value is kept. Parts after the second
        /// are ignored: "500-900-1300" gives 0.5 to 0.9.
        /// </summary>
        [Theory]
        [InlineData("600-1200", 0.6f, 1.2f)]
        [InlineData("1200-600", 1.2f, 1.8f)]
        [InlineData("0-500", 1.2f, 1.8f)]
        [InlineData("abc", 1.2f, 1.8f)]
        [InlineData("700", 1.2f, 1.8f)]
        [InlineData("", 1.2f, 1.8f)]
        [InlineData(null, 1.2f, 1.8f)]
        [InlineData("500-900-1300", 0.5f, 0.9f)]
        public void The_stored_think_time_gives_the_bot_range(string stored, float min, float max) =>
            Assert.Equal(new Vector2(min, max), GameViewModel.ParseBotTurnTime(stored));

        [Fact]
        public void Creation_reads_prices_and_think_time_once_and_publishes_settings()
        {
            Config.Application.BonusRollPrice = 70;
            Config.Application.AITurnTime = "800-1000";
            Create();
            // Changing the price after Create() shows that it was copied at creation: the state
            // below still holds 70, not 90.
            Config.Application.BonusRollPrice = 90;
            Assert.Equal(70, Vm.BonusRollPriceState.GetValue());
            Assert.Equal(100, Vm.ReRollPriceState.GetValue());
            Assert.Equal(new Vector2(0.8f, 1f), Vm.BotBaseTurnTime.GetValue());
            Assert.Equal(Vector2.Zero, Vm.BotDeltaTurnTime.GetValue());
            Assert.Equal(BooleanState.False, Vm.OpponentMuteState.GetValue());
            var settings = Vm.GameSettingsState.GetValue();
            Assert.Equal((GameModeVariant.MultiplayerSingleplayer, true, false), (settings.GameMode, settings.AdsEnabled, settings.ShowingActionHints));
            // The mode, unlike the price, follows a change made after creation, so the same state
            // now yields Singleplayer.
            Settings.ActiveGameMode = GameMode.Offline;
            Assert.Equal(GameModeVariant.Singleplayer, Vm.GameSettingsState.GetValue().GameMode);
        }

        /// <summary>
        /// Solo still fills the opponent profile, but just to show the score to beat. The manager's
        /// player list holds the main player alone, which is why no move can belong to an opponent.
        /// </summary>
        [Fact]
        public void A_Solo_game_is_played_alone_against_the_default_best_of_76()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            var opponent = Vm.OpponentPlayerProfileState.GetValue();
            Assert.Equal((LocalizationUtils.ToText(StringID.BestScore), "vesk_avatar_star", "[AI]"), (opponent.UserName, opponent.AvatarUrl, opponent.ID));
            Assert.Equal(new List<string> { Vm.GetMainPlayerID() }, Vm.KavloGameManager.PlayersID);
            Assert.True(Vm.KavloGameManager.IsBonusRollAllowed && Vm.KavloGameManager.IsReRollAllowed);
            // Assert.Single also returns the element, so this proves that starting the match
            // published exactly one event before any turn was played.
            var start = Assert.Single(Events);
            Assert.Equal(GameEventVariant.GameStart, start.GameEvent);
            // The target of 76 is credited to the main player's id, not to the "[AI]" id shown in
            // the opponent profile.
            Assert.Equal((76, true, Vm.GetMainPlayerID()), (start.BestResult.Score, start.BestResult.IsBestResult, start.BestResult.PlayerID));
            Assert.Single(start.PlayersData);
            Assert.False(Vm.IsOpponentMove());
            Assert.Contains("game_start Solo False", Analytics.Events);
            Assert.True(Vm.LastResult.BotGame);
        }

        [Fact]
        public void Classic_is_against_the_default_bot_named_Opponent_with_its_dice_style()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Classic, false, "");
            var opponent = Vm.OpponentPlayerProfileState.GetValue();
            Assert.Equal(LocalizationUtils.ToText(StringID.Opponent), opponent.UserName);
            Assert.Equal(Services.BotsLibrary().Default.Avatar, opponent.AvatarUrl);
            Assert.True(Vm.OpponentDicesStyleState.HasValue());
            Assert.Equal(2, Events[0].PlayersData.Count);
            // Ids are handed out in sequence, so this also pins the order: the main player takes
            // the first one and the opponent the second.
            Assert.Equal(new[] { "id-1", "id-2" }, new[] { Vm.GetMainPlayerID(), Vm.GetOpponentPlayerID() });
        }

        /// <summary>
        /// Events of the current game are replayed to whoever subscribes later, and starting
        /// another game empties that replay. Without the flush, a new subscriber would first
        /// receive the Solo start and roll and apply them to the Triples game.
        /// </summary>
        [Fact]
        public void A_new_game_flushes_the_channel_and_a_late_subscriber_sees_only_its_events_in_order()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            Vm.Roll();
            var late = new List<GameEventData>();
            Vm.OnGameEvent().Subscribe(late.Add);
            // Events has listened since before the match, so equality means the late subscriber
            // got the same events in the same order.
            Assert.Equal(Events, late);
            Vm.CreateBotMatch(GameVariant.Triples, false, "");
            var later = new List<GameEventData>();
            Vm.OnGameEvent().Subscribe(later.Add);
            var only = Assert.Single(later);
            Assert.Equal((GameVariant.Triples, GameEventVariant.GameStart), (only.Game, only.GameEvent));
        }

        [Fact]
        public void Resuming_keeps_the_saved_ids_and_sheets_and_without_a_save_starts_fresh()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Classic, false, "");
            string me = Vm.GetMainPlayerID(), opp = Vm.GetOpponentPlayerID();
            // PlayOwnTurn needs the main player to be active, but the bot may have the opening
            // move. Its move is completed and time advanced by 0.2 seconds, repeatedly if needed,
            // until the turn has passed over.
            if (Vm.IsOpponentMove()) { Vm.CompleteOpponentMove(); Host.StepSeconds(0.2f); }
            while (!Me.IsActivePlayer) { Vm.CompleteOpponentMove(); Host.StepSeconds(0.2f); }
            PlayOwnTurn();
            Vm.SaveGame();

            Vm.CreateBotMatch(GameVariant.Classic, true, "");
            Assert.Equal((me, opp), (Vm.GetMainPlayerID(), Vm.GetOpponentPlayerID()));
            Assert.Contains("game_continue Classic False", Analytics.Events);
            // One turn was played before saving, so the restored sheet must hold exactly one
            // confirmed result. A fresh game would hold none.
            Assert.Single(Events[^1].PlayersData[0].BoardsResults[0].Results, r => r.IsConfirmed);

            // With the save removed, the same resume request has to start a new game, which shows
            // as a changed main player id.
            Saver.Clear(E.GameVariant.Classic);
            Vm.CreateBotMatch(GameVariant.Classic, true, "");
            Assert.NotEqual(me, Vm.GetMainPlayerID());
        }

        /// <summary>
        /// A resume that fails must not leave the player without a game: the problem is logged and
        /// a new match starts with ids that the manager itself holds.
        /// </summary>
        [Fact]
        public void A_saved_game_of_another_shape_is_logged_and_a_new_game_starts()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Classic, false, "");
            var state = Vm.KavloGameManager.PackGameData();
            // A save whose summary names a seat the state does not hold.
            Saver.SaveGame("someone", "else", state);
            using var log = new LogRecorder();
            Vm.CreateBotMatch(GameVariant.Classic, true, "");
            Assert.Contains(log.Lines, l => l.line.Contains("can't be resumed"));
            Assert.NotEqual("someone", Vm.GetMainPlayerID());
            Assert.Contains(Vm.GetMainPlayerID(), Vm.KavloGameManager.PlayersID);
            Assert.Contains("game_start Classic False", Analytics.Events);

            // Puts text that does not parse directly into the preferences, bypassing Saver, so
            // that the failure happens while reading the save and not while matching its ids.
            PlayerPrefs.SetString("tcgs-tgs-saved-game-solo", "{broken");
            Vm.CreateBotMatch(GameVariant.Solo, true, "");
            Assert.Equal(GameEventVariant.GameStart, Last.GameEvent);
        }

        /// <summary>
        /// SaveGame can be called at any of these moments without a check by the caller. Before a
        /// match and after game over it leaves no save behind, so a finished game can't be resumed.
        /// </summary>
        [Fact]
        public void SaveGame_writes_nothing_before_a_game_or_after_game_over()
        {
            Create();
            Vm.SaveGame();
            Assert.Null(Saver.GetSavedGame(E.GameVariant.Classic));
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            PlayToEnd();
            Vm.SaveGame();
            Assert.Null(Saver.GetSavedGame(E.GameVariant.Solo));
        }

        /// <summary>
        /// The match starts at once with the default target of 76, and the level's own target
        /// replaces it when loading finishes a few frames later.
        /// </summary>
        [Fact]
        public void A_level_is_played_against_its_target_once_it_loads()
        {
            LiveEvents.Targets["L7"] = 250;
            Create();
            Vm.CreateBotMatch(GameVariant.Classic, false, "L7");
            Assert.Equal(LocalizationUtils.ToText(StringID.liveopsNmForPassing), Vm.OpponentPlayerProfileState.GetValue().UserName);
            Assert.True(Events[0].IsEventGame);
            Assert.Equal(76, Events[0].BestResult.Score);
            Host.Frames(3);
            // This is the start event received earlier, not a new one: its BestResult now reads
            // 250, so code that keeps the event sees the loaded target.
            Assert.Equal(250, Events[0].BestResult.Score);
            Assert.Contains("level_start 250 L7", Analytics.Events);
        }

        /// <summary>
        /// No target is registered for "gone", so the lookup fails after the match has begun. The
        /// game goes on with 76 instead of being stopped.
        /// </summary>
        [Fact]
        public void A_level_that_no_longer_exists_is_logged_and_the_best_game_stays_the_target()
        {
            Create();
            using var log = new LogRecorder();
            Vm.CreateBotMatch(GameVariant.Solo, false, "gone");
            Host.Frames(3);
            Assert.Equal(76, Vm.BestGameResult.Score);
            Assert.Contains(log.Lines, l => l.line.Contains("\"gone\" not found"));
        }

        [Fact]
        public void Tips_are_shuffled_published_by_LoadData_and_wrap_both_ways()
        {
            Create();
            Assert.False(Vm.GameAdviceState.HasValue());
            Vm.LoadData();
            var first = Vm.GameAdviceState.GetValue();
            Assert.Same(Vm.GameAdvices[0], first);
            // Stepping back from index 0 wraps to 4. Five steps forward then visit 0, 1, 2, 3 and
            // 4, ending on the same tip, and a sixth wraps to 0 again.
            Vm.GetPrevGameAdvice();
            Assert.Same(Vm.GameAdvices[4], Vm.GameAdviceState.GetValue());
            for (int i = 0; i < 5; i++) Vm.GetNextGameAdvice();
            Assert.Same(Vm.GameAdvices[4], Vm.GameAdviceState.GetValue());
            Vm.GetNextGameAdvice();
            Assert.Same(first, Vm.GameAdviceState.GetValue());
            // Five distinct titles show that shuffling neither lost nor repeated a tip.
            Assert.Equal(5, Vm.GameAdvices.Select(a => a.Title).Distinct().Count());
        }

        [Fact]
        public void Advertisement_events_are_forwarded_and_handlers_removed_on_destroy()
        {
            Create();
            var visible = new List<BooleanState>();
            var requested = new List<BooleanState>();
            Vm.OnFullScreenAdVisible().Subscribe(visible.Add);
            Vm.OnRequestedFullScreenAd().Subscribe(requested.Add);
            Ads.Visible(AdType.Banner, true);
            Ads.Visible(AdType.Interstitial, false);
            Ads.Requested(AdType.Rewarded, true);
            Ads.Requested(AdType.Mrec, true);
            Ads.Requested(AdType.Interstitial, false);
            // Both visibility changes arrive, the banner's included. Of the three requests just
            // two values arrive, as the two true ones yield a single True.
            Assert.Equal(new[] { BooleanState.True, BooleanState.False }, visible);
            Assert.Equal(new[] { BooleanState.True, BooleanState.False }, requested);

            Ads.Available.Add("inter-game-end");
            Assert.True(Vm.IsInterstitialAdAvailable("inter-game-end"));
            // Availability depends on ads being enabled as well as on the placement being listed.
            // The show and hide calls below are still passed on while ads are disabled.
            Ads.Enabled = false;
            Assert.False(Vm.IsInterstitialAdAvailable("inter-game-end"));
            Vm.ShowBannerAd("banner-game");
            Vm.HideBannerAd();
            Vm.ShowInterstitialAd("inter-quit-game");
            Assert.Equal(new[] { "banner banner-game", "hide banner", "inter inter-quit-game" }, Ads.Calls);

            // The ad handlers are gone as soon as OnDestroy returns, while Handler stops being
            // alive only once the host has stepped. Checking it before the step would be too
            // early.
            Vm.OnDestroy();
            Assert.Equal(0, Ads.Subscribers);
            Host.Step();
            Assert.False(Vm.Handler.Alive());
            // Vm is inherited from the base class, so clearing it keeps the destroyed view model
            // from being reached through it afterwards.
            Vm = null;
        }

        /// <summary>
        /// Zero and negative values count as not set and give 25 seconds; 35000 milliseconds become
        /// 35.
        /// </summary>
        [Theory]
        [InlineData(0, 25f)]
        [InlineData(-10, 25f)]
        [InlineData(35000, 35f)]
        public void The_turn_time_is_the_stored_milliseconds_or_25_seconds(int stored, float seconds)
        {
            Config.Application.TurnTime = stored;
            Create();
            Assert.Equal(seconds, Vm.GetPlayerTurnTime());
        }

        /// <summary>
        /// Both conditions must hold: the game is Classic and the mode is not Offline. Solo stays
        /// unsupported even in Online mode.
        /// </summary>
        [Theory]
        [InlineData(GameVariant.Classic, GameMode.OnlineOffline, true)]
        [InlineData(GameVariant.Classic, GameMode.Online, true)]
        [InlineData(GameVariant.Classic, GameMode.Offline, false)]
        [InlineData(GameVariant.Solo, GameMode.Online, false)]
        [InlineData(GameVariant.Triples, GameMode.OnlineOffline, false)]
        public void Only_Classic_outside_Offline_mode_supports_online_play(GameVariant game, GameMode mode, bool expected)
        {
            Create();
            Settings.ActiveGameMode = mode;
            Vm.CreateBotMatch(game, false, "");
            Assert.Equal(expected, Vm.IsSupportOnlineGame());
        }
    }
}

namespace Kavlo.Tests.Game
{
    public class GameViewModelBadInputTests : GameViewModelTest
    {
        [Fact]
        public void A_missing_game_mode_reads_as_the_default_and_never_reaches_the_conversion()
        {
            // The conversion throws on None; settings that can't give a mode read as the default.
            using var log = new LogRecorder();
            Assert.Equal(GameMode.OnlineOffline, GameViewModel.ActiveGameMode(null));
            // Changing just the default alters the answer, so the active mode set up here yields
            // no usable value and the default is taken. The same value then reaches the settings
            // state as Multiplayer.
            Settings.DefaultGameMode = GameMode.Online;
            Assert.Equal(GameMode.Online, GameViewModel.ActiveGameMode(Settings));
            Create();
            Assert.Equal(GameModeVariant.Multiplayer, Vm.GameSettingsState.GetValue().GameMode);
        }

        /// <summary>
        /// The answer carries a player id and nothing else. The profile must still be published,
        /// with zero games, and a match must be playable to its end.
        /// </summary>
        [Fact]
        public void A_profile_answer_missing_its_fields_gives_defaults()
        {
            Remote.Profile = new Kavlo.Core.Data.Remote.Model.BackendPlayerProfile { PlayerId = "me-backend" };
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
            // Gives the remote answer time to arrive; the profile state is read after that.
            Host.Frames(10);
            var profile = Vm.MainPlayerProfileState.GetValue();
            Assert.NotNull(profile);
            Assert.Equal(0, profile.TotalGames);
            PlayToEnd();
            Assert.Equal(100, Repository.GetUserBalance());
        }
    }
}
