/*
 * Plays a scripted lesson on a real game engine. OnCreate builds the step manager, the engine and
 * the two outputs, then starts the game, so moves and subscriptions have to wait for it. Roll,
 * ToggleDice and Play each ask a gate that reads the current step, pass the move to the engine,
 * and let CheckStep decide whether the step is finished. Engine events return through the listener
 * methods and leave, mapped, on OnGameEvent, while step changes leave on OnTutorialStep.
 */
using Kavlo.Core.Analytics;
using Kavlo.Core.GameSettings;
using Kavlo.Game;
using Kavlo.Game.Generic;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using E = Kavlo.Game.Model.Serializable;
using EngineEvent = Kavlo.Game.Model.GameEvent;

namespace Kavlo.Presentation.Tutorial
{
    /// <summary>
    /// Runs the scripted tutorial: a real one-sheet Solo game on an engine of its own, where each
    /// step lets through only the move it asks for and every scripted roll is forced. Stores nothing:
    /// the tutorial game is never saved, booked or counted.
    /// </summary>
    public class TutorialViewModel : ITutorialViewModel, IViewModel, IGameListener, GameManager.IRollResultInterceptor
    {
        public const string MainPlayerID = "tutorial-player";
        /// <summary>The tutor's id: given to the mapper as the opponent, but no such player is in the game.</summary>
        public const string OpponentPlayerID = "master-player";

        public AnalyticsManager Analytics;
        public TutorialManager TutorialManager;
        public GameManager KavloGameManager;
        public DistributionChannel<GameEventData> OnGameEventEmitter;
        public DataSource<TutorialStepData> TutorialState;
        public List<bool> EmptyLockedValues;
        public GameDataMapper GameDataMapper;
        public TavlorinGameSettings GameSettings;

        readonly RandomSource _random;

        /// <summary>A view model over these services; the random source throws the dice (none: the engine's shared one).</summary>
        public TutorialViewModel(AnalyticsManager analytics, TavlorinGameSettings settings, RandomSource random = null)
        {
            // May be null: the calls on it are null-conditional, so the tutorial then runs without
            // logging.
            Analytics = analytics;
            GameSettings = settings ?? throw new ArgumentNullException(nameof(settings));
            _random = random;
        }

        /// <summary>
        /// The order matters: the state source needs the manager's first step, and the emitter has
        /// to exist before the listener is registered, because StartGame can already raise events
        /// that Publish sends to it.
        /// </summary>
        public void OnCreate()
        {
            TutorialManager = new TutorialManager();
            KavloGameManager = new GameManager(_random);
            GameDataMapper = new GameDataMapper();

            TutorialState = new DataSource<TutorialStepData>(TutorialManager.CurrentStep);
            OnGameEventEmitter = new DistributionChannel<GameEventData>();
            // One entry per die, all false: the pattern RequiredPattern gives for a step that
            // names none, meaning that no die may be held.
            EmptyLockedValues = new List<bool> { false, false, false, false, false };

            KavloGameManager.RollResultInterceptor = this;
            KavloGameManager.RegisterGameListener(this);
            KavloGameManager.SetMasterServer(true);
            KavloGameManager.Setup(new[] { MainPlayerID }, E.GameVariant.Solo, false, false);
            KavloGameManager.StartGame(null);

            Analytics?.LogTutorialStart();
        }

        /// <summary>
        /// Cuts both links from the engine back to this object. The null checks let it run even
        /// when OnCreate never did.
        /// </summary>
        public void OnDestroy()
        {
            KavloGameManager?.RemoveGameListener(this);
            if (KavloGameManager != null) KavloGameManager.RollResultInterceptor = null;
        }

        // ------------------------------------------------------------ observables

        public IDataSource<GameEventData> OnGameEvent() => OnGameEventEmitter;
        public IDataSource<TutorialStepData> OnTutorialStep() => TutorialState;
        public string GetMainPlayerID() => MainPlayerID;
        public string GetOpponentPlayerID() => OpponentPlayerID;

        /// <summary>
        /// Missing settings count as GameMode.None, which is not Offline, so the answer is then
        /// true.
        /// </summary>
        public bool IsSupportOnlineGame() => (GameSettings?.ActiveGameMode ?? GameMode.None) != GameMode.Offline;

        public void LogTutorialSkip() => Analytics?.LogTutorialSkip();
        public void LogTutorialClose() => Analytics?.LogTutorialClose();

        // ------------------------------------------------------------ gated moves

        TutorialStepData Step => TutorialManager.CurrentStep;
        bool Complete => TutorialManager.IsTutorialComplete;
        List<bool> RequiredPattern => Step.RequiredSelectedDices ?? EmptyLockedValues;

        /// <summary>
        /// Read afresh from the engine on each call, so after ConfirmMove it shows the new holds. A
        /// player without a dice combination gives an empty list.
        /// </summary>
        List<bool> Holds() => KavloGameManager.GetPlayerDicesCombination(MainPlayerID)?.Locked ?? new List<bool>();

        /// <summary>With a pattern the lengths must agree too; without one the shorter list decides.</summary>
        bool HoldsMatchPattern()
        {
            var holds = Holds();
            var pattern = RequiredPattern;
            if (Step.RequiredSelectedDices != null && holds.Count != pattern.Count) return false;
            // Holds true,false,false,false,false against a pattern of true,false,false,false,true
            // fail at index 4. For a step without a pattern any held die fails, while an empty
            // hold list passes.
            int n = Math.Min(holds.Count, pattern.Count);
            for (int i = 0; i < n; i++)
                if (holds[i] != pattern[i]) return false;
            return true;
        }

        /// <summary>
        /// On a roll step the required dice must already be held, or the throw would change dice
        /// the script wants kept.
        /// </summary>
        bool CanRoll() => Complete || (Step.CompleteAction == TutorialStepCompleteAction.RollDices && HoldsMatchPattern());

        /// <summary>A toggle may only move a die towards the pattern, never away from it.</summary>
        bool CanToggle(int index)
        {
            if (Complete) return true;
            if (!Step.IsRequireSelectedDices) return false;
            var holds = Holds();
            var pattern = Step.RequiredSelectedDices;
            if (index < 0 || index >= holds.Count || index >= pattern.Count) return false;
            // If the pattern wants die 0 held and it is free, the tap passes; once it is held the
            // two agree, and a second tap is refused.
            return holds[index] != pattern[index];
        }

        bool CanPlay(CombinationVariant combination) =>
            Complete || (Step.CompleteAction == TutorialStepCompleteAction.PlayCombination && combination == Step.TargetCombination);

        /// <summary>
        /// A refused move returns before the engine hears of it, so neither the game nor the step
        /// changes. The same holds for ToggleDice and Play.
        /// </summary>
        public void Roll()
        {
            if (!CanRoll()) return;
            KavloGameManager.ConfirmMove(MainPlayerID, E.GameActionVariant.Roll, 0, 0, E.CombinationVariant.None);
            CheckStep(TutorialStepCompleteAction.RollDices);
        }

        public void ToggleDice(int index)
        {
            if (!CanToggle(index)) return;
            KavloGameManager.ConfirmMove(MainPlayerID, E.GameActionVariant.ToggleDice, index, 0, E.CombinationVariant.None);
            // CanToggle does not look at the step's action, so dice can also be picked on a roll
            // step that requires them. CheckStep then returns on the differing action, and the
            // step ends with the roll instead.
            CheckStep(TutorialStepCompleteAction.SelectDices);
        }

        public void Play(CombinationVariant combination)
        {
            if (!CanPlay(combination)) return;
            KavloGameManager.ConfirmMove(MainPlayerID, E.GameActionVariant.Play, 0, 0, GameDataMapper.MapCombinationVariant(combination));
            CheckStep(TutorialStepCompleteAction.PlayCombination);
        }

        /// <summary>Explanation steps move on without a gate and without an analytics event.</summary>
        public void Next()
        {
            TutorialManager.MoveNext();
            TutorialState.Accept(TutorialManager.CurrentStep);
        }

        /// <summary>
        /// Called after the engine has handled the move, so the holds it compares are the new ones.
        /// A select step wanting dice 0 and 1 stays open after the first toggle and completes on
        /// the second.
        /// </summary>
        void CheckStep(TutorialStepCompleteAction action)
        {
            if (Complete) return;
            var step = Step;
            if (action != step.CompleteAction) return;
            bool completed = action switch
            {
                TutorialStepCompleteAction.RollDices => HoldsMatchPattern(),
                TutorialStepCompleteAction.SelectDices => !step.IsRequireSelectedDices || HoldsMatchPattern(),
                _ => true,
            };
            if (!completed) return;

            // Logged before MoveNext, while the finished step is still at hand; the invariant
            // lower case keeps the event name the same in every device language.
            Analytics?.LogTutorialStepComplete(step.Step.ToString().ToLowerInvariant());
            TutorialManager.MoveNext();
            TutorialState.Accept(TutorialManager.CurrentStep);
            // Asked only after MoveNext, since it is the move past the last step that completes
            // the tutorial.
            if (TutorialManager.IsTutorialComplete) Analytics?.LogTutorialComplete();
        }

        // ------------------------------------------------------------ engine

        /// <summary>The scripted faces of a roll step; null lets the engine roll freely.</summary>
        public List<int> OverrideRollResult()
        {
            // CheckStep advances only after ConfirmMove returns, so a throw made inside that call
            // still finds the roll step current.
            if (Complete || Step.CompleteAction != TutorialStepCompleteAction.RollDices) return null;
            return Step.RollResult;
        }

        public void OnGameStart(EngineEvent gameEvent) => Publish(gameEvent);
        public void OnGameOver(EngineEvent gameEvent) => Publish(gameEvent);
        public void OnGameAction(EngineEvent gameEvent) => Publish(gameEvent);

        /// <summary>
        /// Start, action and game-over events share this path, so subscribers can tell them apart
        /// only by the mapped data.
        /// </summary>
        void Publish(EngineEvent gameEvent) =>
            OnGameEventEmitter.Accept(GameDataMapper.MapGameEvent(gameEvent, new PlayerData(), MainPlayerID, OpponentPlayerID, false, false));
    }
}
