/*
 * Flattens one game event into the values an animation step reads. The private constructor does
 * all the work; the two public ones only supply the player views, taken from a scene or left out.
 * It sorts the event's player entries into own sheet, own best result and opponent, then picks the
 * active and the instigating side, and derives dice, controls and the Kavlo flag from those picks,
 * so the order of the assignments matters.
 */
using Kavlo.Presentation.Model.Game;
using Kavlo.UI.Mapper;
using Kavlo.UI.Model;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// The digest of one game event that an animation step works from: who is who, who moved,
    /// which dice and scores to show and which control layout the active player gets. Built once
    /// per animated action and never changed.
    /// </summary>
    public class GameViewData
    {
        public GameEventData Original { get; set; }
        public bool IsNoActivePlayers { get; set; }
        public bool IsCompletedByMe { get; set; }
        public Combination MainPlayerDices { get; set; }
        public Combination OpponentPlayerDices { get; set; }
        public int MainPlayerScore { get; set; }
        public int OpponentPlayerScore { get; set; }
        public PlayerCoreView ActivePlayerView { get; set; }
        public Combination ActivePlayerDices { get; set; }
        public PlayerCoreView InstigatorPlayerView { get; set; }
        public GameControllsView.GameControllsState ActivePlayerControllsState { get; set; }
        public bool IsActivePlayerChanged { get; set; }
        public int PlayableColumnsCount { get; set; }
        public PlayerData MainPlayerData { get; set; }
        public PlayerData OpponentPlayerData { get; set; }
        public PlayerData BestResultData { get; set; }
        public PlayerData ActivePlayerData { get; set; }
        public PlayerData InstigatorPlayerData { get; set; }
        public bool IsCompletedKavlo { get; set; }

        public GameViewData(GameEventData gameEvent, GameScene gameScene) : this(gameEvent, gameScene?.MainPlayerView, gameScene?.OpponentPlayerView) { }

        /// <summary>
        /// Without a scene both view properties stay null; the data properties are filled in the
        /// same way.
        /// </summary>
        public GameViewData(GameEventData gameEvent) : this(gameEvent, null, null) { }

        GameViewData(GameEventData e, PlayerCoreView mainView, PlayerCoreView opponentView)
        {
            // The event itself must not be null. A missing player list counts as empty, which
            // leaves the player entries null and the scores on their fallbacks.
            var players = e.PlayersData ?? new List<PlayerData>();
            Original = e;
            IsNoActivePlayers = !players.Exists(p => p.IsActivePlayer);
            IsCompletedByMe = e.Action?.IsMe == true;
            // The own player can have two entries, the running sheet and the best result, both
            // with IsMe set; IsBestResult tells them apart.
            MainPlayerData = players.Find(p => p.IsMe && !p.IsBestResult);
            BestResultData = players.Find(p => p.IsMe && p.IsBestResult);
            OpponentPlayerData = players.Find(p => !p.IsMe);
            bool mainActive = MainPlayerData?.IsActivePlayer == true;
            // Whenever the main player is not active the opponent's entry is taken, even if nobody
            // is active; IsNoActivePlayers marks that case.
            ActivePlayerData = mainActive ? MainPlayerData : OpponentPlayerData;
            MainPlayerDices = ViewDataMapper.MapGameCombination(MainPlayerData?.DicesCombination);
            OpponentPlayerDices = OpponentPlayerData != null ? ViewDataMapper.MapGameCombination(OpponentPlayerData.DicesCombination) : null;
            MainPlayerScore = MainPlayerData?.Score ?? 0;
            // With no opponent entry the best result's score takes its place: a best result of 240
            // gives 240, and no best result gives 0.
            OpponentPlayerScore = OpponentPlayerData != null ? OpponentPlayerData.Score : e.BestResult?.Score ?? 0;
            if (mainView != null || opponentView != null) ActivePlayerView = mainActive ? mainView : opponentView;
            ActivePlayerDices = mainActive ? MainPlayerDices : OpponentPlayerDices;
            // An event without an action has IsCompletedByMe false, so the opponent's side counts
            // as the instigator.
            if (mainView != null || opponentView != null) InstigatorPlayerView = IsCompletedByMe ? mainView : opponentView;
            InstigatorPlayerData = IsCompletedByMe ? MainPlayerData : OpponentPlayerData;
            if (ActivePlayerData != null)
            {
                ActivePlayerControllsState = ViewDataMapper.GetGameControllsState(ActivePlayerData.RollsRemains, ActivePlayerData.IsCanBonusRoll, ActivePlayerData.IsCanReRoll);
                // Compares who acted with who is active now: A acts and B is active gives true, A
                // acts and stays active gives false.
                IsActivePlayerChanged = e.Action?.InstigatorID != ActivePlayerData.PlayerID;
            }
            else
            {
                // Reached when the main player is not active and there is no opponent entry, so
                // there are no roll counts to derive the controls from.
                ActivePlayerControllsState = GameControllsView.GameControllsState.Roll;
                IsActivePlayerChanged = false;
            }
            PlayableColumnsCount = e.Game == GameVariant.Triples ? 3 : 1;
            var variant = e.Action?.ActionVariant ?? GameActionVariant.None;
            if ((variant == GameActionVariant.Roll || variant == GameActionVariant.BonusRoll) && ActivePlayerData != null)
            {
                var active = players.Find(p => p.PlayerID == ActivePlayerData.PlayerID);
                // A Kavlo entry must also have scored: one with a score of 0 leaves the flag
                // false, as do missing roll results.
                IsCompletedKavlo = active?.RollResults != null
                    && active.RollResults.Exists(r => r.Combination == Kavlo.Presentation.Model.Game.CombinationVariant.Kavlo && r.Score > 0);
            }
        }
    }
}
