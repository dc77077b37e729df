/*
 * Runs a game by turning starts and moves into text and applying that text the same way whether it
 * came from here or from a peer. Setup seats the players and builds their sheets; StartGame needs
 * it and SetMasterServer(true) beforehand. StartGame and ConfirmMove check the call, settle what
 * chance decides and go through SendResponse to OnResponse. There ReadRequests vets the whole
 * text, then ApplyStart replaces the state, or ApplyMove checks the move again and lets CarryOut
 * change it. Listeners hear of the result through snapshots. FlagSending, raised while
 * SendResponse applies a text, tells own texts from those of peers and marks nested sends.
 */
using Kavlo.Game.Model;
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Game.Generic
{
    /// <summary>
    /// The rules engine of one game. Every start and move is wrapped in a response, serialised,
    /// applied to this engine through <see cref="OnResponse"/> and then handed to the remote clients.
    /// </summary>
    public partial class GameManager : IGameManager
    {
        public const string VersionProd = "v1.0";
        public const int DefaultDicesCount = 5;
        public const int DefaultRollsCount = 3;
        public const int DefaultUpperSectionBonusSum = 63;
        public const string DefaultInstigatorID = "gm";

        // Limits on what a peer may send; an honest engine stays far below them.
        public const int MaxResponseLength = 1 << 20;
        public const int MaxRequestsPerResponse = 256;
        public const int MaxPlayers = 8;
        public const int MaxBoards = 3;

        /// <summary>Forces the dice of the next Roll or BonusRoll this engine confirms.</summary>
        public interface IRollResultInterceptor
        {
            /// <summary>
            /// Takes effect with exactly five values from 1 to 6; null or anything else leaves the
            /// random dice in place.
            /// </summary>
            List<int> OverrideRollResult();
        }

        /// <summary>
        /// The order is the turn order and also settles ties at the end.
        /// </summary>
        public List<string> PlayersID;
        public List<DicesCombination> PlayersCombination;
        public List<PlayerBoardResults> PlayersBoardResults;
        /// <summary>
        /// CarryOut adds played boxes here; rolls, toggles and re-rolls are reported in events but
        /// not recorded.
        /// </summary>
        public List<GameAction> ActionsHistory;
        public TriggerState GameState;
        public GameVariant Game;
        public int BoardsCount;
        public List<int> BoardScoreMultipliers;
        public bool IsBonusRollAllowed;
        public bool IsReRollAllowed;
        public string ActivePlayerID;
        public int ActivePlayerRollsRemains;
        public bool IsActivePlayerCanBonusRoll;
        public bool IsActivePlayerCanReRoll;
        public bool IsSavedGame;
        public bool IsMaster;
        public List<IClient> RemoteClients;
        /// <summary>
        /// A depth, not a yes or no: a listener that makes a move during delivery raises it to 2.
        /// </summary>
        public int FlagSending;
        public List<Response> PendingResponses;
        public List<IGameListener> GameListeners;
        public readonly IReadOnlyList<CombinationVariant> UpperSectionCombinations;
        public readonly IReadOnlyList<CombinationVariant> LowerSectionCombinations;

        public IRollResultInterceptor RollResultInterceptor { get; set; }

        readonly RandomSource _random;
        /// <summary>
        /// This and the client array are copies of the public lists, replaced on each change, so a
        /// loop over one is not upset when a listener registers or leaves inside it. Items added to
        /// the public lists directly would not be reached.
        /// </summary>
        IGameListener[] _listenersView = Array.Empty<IGameListener>();
        IClient[] _clientsView = Array.Empty<IClient>();

        RandomSource Random => _random ?? Rng.Shared;

        public GameManager() : this(null) { }

        /// <param name="random">the source of first players and dice; the shared one when null</param>
        public GameManager(RandomSource random)
        {
            _random = random;
            PlayersID = new List<string>();
            PlayersCombination = new List<DicesCombination>();
            PlayersBoardResults = new List<PlayerBoardResults>();
            ActionsHistory = new List<GameAction>();
            BoardScoreMultipliers = new List<int>();
            RemoteClients = new List<IClient>();
            PendingResponses = new List<Response>();
            GameListeners = new List<IGameListener>();
            UpperSectionCombinations = Upper;
            LowerSectionCombinations = Lower;
            GameState = TriggerState.None;
            Game = GameVariant.None;
            ActivePlayerID = null;
            IsMaster = false;
            FlagSending = 0;
        }

        // ------------------------------------------------------------ listeners and clients

        public virtual void RegisterGameListener(IGameListener gameListener)
        {
            if (gameListener == null) return;
            if (!GameListeners.Contains(gameListener))
            {
                GameListeners.Add(gameListener);
                _listenersView = GameListeners.ToArray();
            }
            // A listener that joins a running game is given the present state as a start event,
            // which goes to that listener alone. Registering again while the game runs repeats the
            // event.
            if (GameState == TriggerState.Active)
            {
                var e = GameEvent.BuildGameStartEvent(PackGameData(true), PackPlayersCombinationsResults());
                Deliver(gameListener, e);
            }
        }

        public virtual void RemoveGameListener(IGameListener gameListener)
        {
            if (GameListeners.Remove(gameListener)) _listenersView = GameListeners.ToArray();
        }

        public virtual void OnResponse(string serializedData)
        {
            if (string.IsNullOrEmpty(serializedData))
            {
                Log.Warning("response is null");
                return;
            }
            // texts applied while this engine sends are its own; everything else came from a peer
            bool own = FlagSending > 0;
            // Reading vets all requests before the first is applied, so a malformed text changes
            // nothing.
            var requests = ReadRequests(serializedData);
            if (requests == null) return;
            try
            {
                // Applied in order, since a later move may depend on an earlier one. A move
                // refused by ApplyMove is logged and the loop goes on with the next.
                foreach (var request in requests)
                {
                    if (request.Variant == RequestVariant.StartGame) ApplyStart(request, own);
                    else ApplyMove(request);
                }
            }
            catch (Exception e)
            {
                // A failure in an own text goes back through SendResponse, which then skips the
                // clients; a bare throw keeps the stack trace.
                if (own) throw;
                Log.Error("GameManager: response from a peer failed to apply");
                Log.Exception(e);
            }
        }

        public virtual void OnError(Error error)
        {
            Log.Info((error?.Variant ?? ErrorVariant.None).ToString());
        }

        public virtual string GetVersion() => VersionProd;

        public virtual void SetMasterServer(bool isMaster) => IsMaster = isMaster;

        public virtual bool IsMasterServer() => IsMaster;

        public virtual bool IsGameStarted() => GameState == TriggerState.Active;

        public virtual void Connect(IClient client)
        {
            // Refusing a repeat keeps a client from getting a text twice. A client that connects
            // while a response is being applied still gets that text, because SendResponse reads
            // the array afterwards.
            if (client == null || RemoteClients.Contains(client)) return;
            RemoteClients.Add(client);
            _clientsView = RemoteClients.ToArray();
        }

        public virtual void Disconnect(IClient client)
        {
            if (RemoteClients.Remove(client)) _clientsView = RemoteClients.ToArray();
        }

        public virtual GameVariant GetGameVariant() => Game;

        /// <summary>
        /// Hands out the engine's own list, while the dice and sheet getters below return clones.
        /// Callers must treat it as read-only, as its order decides the turns.
        /// </summary>
        public virtual List<string> GetPlayersID() => PlayersID;

        public virtual string GetActivePlayerID() => ActivePlayerID;

        public virtual DicesCombination GetPlayerDicesCombination(string playerId) => FindDice(playerId)?.Clone();

        public virtual List<CombinationResult> GetPlayerDicesCombinationResult(string playerId)
        {
            var dice = FindDice(playerId);
            return GetCombinationsResult(dice?.Clone());
        }

        public virtual List<PlayerBoardResults> GetPlayerBoardResults(string playerId)
        {
            var result = new List<PlayerBoardResults>(BoardsCount);
            foreach (var board in PlayersBoardResults)
            {
                if (board.OwnerID == playerId) result.Add(board.Clone());
            }
            return result;
        }

        public virtual int GetRollsRemains(string playerId) =>
            !string.IsNullOrEmpty(playerId) && playerId == ActivePlayerID ? ActivePlayerRollsRemains : 0;

        /// <summary>
        /// Can be true while normal rolls remain, since the right is granted at the start of the
        /// turn; CheckMove refuses the bonus roll until they are used up.
        /// </summary>
        public virtual bool IsBonusRollAvailable(string playerId) =>
            !string.IsNullOrEmpty(playerId) && playerId == ActivePlayerID && IsActivePlayerCanBonusRoll;

        // ------------------------------------------------------------ setup and start

        public virtual void Setup(string[] playerIds, GameVariant game, bool isBonusRollAllowed, bool isReRollAllowed)
        {
            // Setup replaces the seats and puts an engine that was in play back to None without
            // raising an event.
            IsBonusRollAllowed = isBonusRollAllowed;
            IsReRollAllowed = isReRollAllowed;
            Game = game;
            BoardsCount = game == GameVariant.Triples ? 3 : 1;
            BoardScoreMultipliers = new List<int>(BoardsCount);
            // Triples gets the multipliers 1, 2 and 3 for its sheets 0, 1 and 2; other variants
            // have one sheet that counts once.
            for (int i = 1; i <= BoardsCount; i++) BoardScoreMultipliers.Add(i);

            ClearGame();
            PlayersID = new List<string>();
            PlayersCombination = new List<DicesCombination>();
            PlayersBoardResults = new List<PlayerBoardResults>();
            ActivePlayerID = null;

            if (playerIds == null) return;
            foreach (var id in playerIds)
            {
                // lookups go by id, so an empty or repeated id would make two seats one
                if (string.IsNullOrEmpty(id) || PlayersID.Contains(id))
                {
                    Log.Warning("!GameManager: player id skipped: \"" + id + "\"");
                    continue;
                }
                PlayersID.Add(id);
                PlayersCombination.Add(new DicesCombination(id, DefaultDicesCount));
                for (int b = 0; b < BoardsCount; b++) PlayersBoardResults.Add(new PlayerBoardResults(id, b));
            }
        }

        public virtual void StartGame(GameData savedGame)
        {
            var error = CheckStart();
            if (error != ErrorVariant.None)
            {
                OnError(new Error(error));
                return;
            }

            // Seats and sheets from Setup stay, but emptied. The fields below must be set before
            // packing, because the snapshot is what ApplyStart will install.
            ClearGame();
            GameState = TriggerState.Active;
            // The index relies on Range leaving out its upper bound: with two players it yields 0
            // or 1, and 2 would be past the end.
            ActivePlayerID = PlayersID[Random.Range(0, PlayersID.Count)];
            ActivePlayerRollsRemains = DefaultRollsCount;
            IsActivePlayerCanBonusRoll = IsBonusRollAllowed;
            IsActivePlayerCanReRoll = IsReRollAllowed;
            IsSavedGame = false;

            // A save that fails a check is passed over, and the fresh game goes ahead with the
            // seats from Setup. A good one replaces players, variant and sheets alike.
            if (savedGame != null && CheckSavedGame(savedGame) == ErrorVariant.None && IsSound(savedGame, out _))
            {
                // Shares the save's lists for the moment. Packing copies them and ApplyStart
                // installs what is read back from the text, so later moves do not write into the
                // save.
                TakeState(savedGame);
                IsSavedGame = true;
            }

            // Carries the whole state, so peers begin with the same first player instead of
            // drawing their own.
            var request = new Request
            {
                InstigatorID = DefaultInstigatorID,
                Variant = RequestVariant.StartGame,
                DataSnapshot = PackGameData(true),
            };
            SendResponse(new Response(new[] { request }));
        }

        public virtual void ConfirmMove(string playerId, GameActionVariant actionVariant, int diceIndex, int boardIndex, CombinationVariant combinationVariant)
        {
            // Checked here so that a refused move draws no dice and sends nothing; ApplyMove
            // checks again when the text is applied.
            var error = CheckMove(playerId, actionVariant, diceIndex, boardIndex, combinationVariant);
            if (error != ErrorVariant.None)
            {
                OnError(new Error(error));
                return;
            }

            var action = new GameAction
            {
                InstigatorID = playerId,
                ActionVariant = actionVariant,
                DiceIndex = diceIndex,
                BoardIndex = boardIndex,
                Combination = combinationVariant,
                RollResult = new List<int>(DefaultDicesCount),
            };
            // The dice are drawn once, on the engine that confirms the move, and travel inside the
            // action. Rolling during application would give the peers different dice.
            if (actionVariant == GameActionVariant.Roll || actionVariant == GameActionVariant.BonusRoll)
            {
                var random = Random;
                for (int i = 0; i < DefaultDicesCount; i++) action.RollResult.Add(random.Range(1, 7));
                // Asked after the random draw, so forced dice still use up five random numbers,
                // and a refused override has a result to fall back on.
                var forced = RollResultInterceptor?.OverrideRollResult();
                if (IsValidRoll(forced)) action.RollResult = new List<int>(forced);
            }

            var request = new Request
            {
                InstigatorID = playerId,
                Variant = RequestVariant.ConfirmMove,
                RequestAction = action,
            };
            SendResponse(new Response(new[] { request }));
        }

        ErrorVariant CheckStart()
        {
            if (PlayersID.Count == 0 || (Game == GameVariant.Classic && PlayersID.Count < 2)) return ErrorVariant.NotAllPlayersConnected;
            if (!IsMaster) return ErrorVariant.NotMasterServer;
            if (GameState == TriggerState.Active) return ErrorVariant.GameAlreadyStarted;
            return ErrorVariant.None;
        }

        /// <summary>
        /// Looks just at whether the save can be resumed: a finished game is refused, since
        /// ExecuteEndGame leaves it Disabled. IsSound checks the contents.
        /// </summary>
        static ErrorVariant CheckSavedGame(GameData saved)
        {
            if (saved.GameState != TriggerState.Active) return ErrorVariant.GameNotStartedYet;
            int players = saved.PlayersID?.Count ?? 0;
            if (players == 0 || (saved.Game == GameVariant.Classic && players < 2)) return ErrorVariant.NotAllPlayersConnected;
            return ErrorVariant.None;
        }

        /// <summary>
        /// Empties dice, sheets and history and withdraws the roll rights, but keeps seats,
        /// variant, multipliers and the allowed flags, so StartGame can call it after Setup.
        /// </summary>
        void ClearGame()
        {
            GameState = TriggerState.None;
            foreach (var dice in PlayersCombination) ResetDice(dice);
            foreach (var board in PlayersBoardResults) board.Clear();
            ActionsHistory = new List<GameAction>();
            ActivePlayerID = null;
            ActivePlayerRollsRemains = 0;
            IsActivePlayerCanBonusRoll = false;
            IsActivePlayerCanReRoll = false;
        }

        /// <summary>
        /// A value of 0 means the die is unrolled, which is why IsSound admits it. Locks are
        /// dropped too, so the next roll starts with all dice free.
        /// </summary>
        static void ResetDice(DicesCombination dice)
        {
            if (dice?.Dices == null) return;
            for (int i = 0; i < dice.Dices.Count; i++) dice.Dices[i] = 0;
            if (dice.Locked == null) return;
            for (int i = 0; i < dice.Locked.Count; i++) dice.Locked[i] = false;
        }

        /// <summary>
        /// Takes over the lists without copying, so the caller gives them up. Both callers have run
        /// IsSound on the data, and the lookups by player and sheet depend on that; a null history
        /// is the one gap filled here.
        /// </summary>
        void TakeState(GameData data)
        {
            PlayersID = data.PlayersID;
            PlayersCombination = data.PlayersCombination;
            PlayersBoardResults = data.PlayersBoardResults;
            ActionsHistory = data.ActionsHistory ?? new List<GameAction>();
            GameState = data.GameState;
            Game = data.Game;
            BoardsCount = data.BoardsCount;
            BoardScoreMultipliers = data.BoardScoreMultipliers;
            IsBonusRollAllowed = data.IsBonusRollAllowed;
            IsReRollAllowed = data.IsReRollAllowed;
            ActivePlayerID = data.ActivePlayerID;
            ActivePlayerRollsRemains = data.ActivePlayerRollsRemains;
            IsActivePlayerCanBonusRoll = data.IsActivePlayerCanBonusRoll;
            IsActivePlayerCanReRoll = data.IsActivePlayerCanReRoll;
            IsSavedGame = data.IsSavedGame;
        }

        // ------------------------------------------------------------ checking a move

        ErrorVariant CheckMove(string playerId, GameActionVariant variant, int diceIndex, int boardIndex, CombinationVariant combination)
        {
            // CheckMove changes nothing and answers with the first objection. ConfirmMove uses it
            // before sending and ApplyMove before carrying out, so sender and receiver judge a
            // move by the same rules.
            if (GameState != TriggerState.Active) return ErrorVariant.GameNotStartedYet;
            if (string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(ActivePlayerID) || playerId != ActivePlayerID) return ErrorVariant.PlayerIsNotActive;
            var dice = FindDice(playerId);
            switch (variant)
            {
                case GameActionVariant.ToggleDice:
                    if (dice == null || dice.IsEmpty) return ErrorVariant.CombinationIsNotValid;
                    if (diceIndex < 0 || diceIndex >= dice.Dices.Count) return ErrorVariant.CombinationIsNotValid;
                    return ErrorVariant.None;
                case GameActionVariant.Roll:
                    if (ActivePlayerRollsRemains <= 0) return ErrorVariant.PlayerIsOutOfRolls;
                    if (dice == null || dice.IsFullyLocked) return ErrorVariant.CombinationIsNotValid;
                    return ErrorVariant.None;
                case GameActionVariant.BonusRoll:
                    // Opens once the normal rolls have brought the count to 0. The game must allow
                    // the bonus roll and the turn must still have it.
                    if (ActivePlayerRollsRemains > 0) return ErrorVariant.PlayerHasNormalRolls;
                    if (dice == null || dice.IsFullyLocked) return ErrorVariant.CombinationIsNotValid;
                    if (!(IsBonusRollAllowed && IsActivePlayerCanBonusRoll)) return ErrorVariant.PlayerIsOutOfRolls;
                    return ErrorVariant.None;
                case GameActionVariant.ReRoll:
                    if (ActivePlayerRollsRemains > 0) return ErrorVariant.PlayerHasNormalRolls;
                    if (!(IsReRollAllowed && IsActivePlayerCanReRoll)) return ErrorVariant.PlayerIsOutOfReRolls;
                    return ErrorVariant.None;
                case GameActionVariant.Play:
                    var board = FindBoard(playerId, boardIndex);
                    if (board == null) return ErrorVariant.CombinationIsNotValid;
                    // A box is filled once per sheet; in Triples the same box may still be open on
                    // another sheet.
                    if (board.Contains(combination)) return ErrorVariant.CombinationIsNotValid;
                    // Playing needs rolled dice but no used-up rolls: a player may take a box
                    // after the first roll. An empty set would score nothing.
                    if (dice == null || dice.IsEmpty) return ErrorVariant.CombinationIsNotValid;
                    if (combination < CombinationVariant.One || combination > CombinationVariant.Kavlo) return ErrorVariant.CombinationIsNotValid;
                    return ErrorVariant.None;
                default:
                    // no such move: refused, so no peer can raise an event for a move that did nothing
                    return ErrorVariant.CombinationIsNotValid;
            }
        }

        /// <summary>
        /// Guards both the interceptor's dice and those in a received action. A 0 is refused here,
        /// although an unrolled set may hold it.
        /// </summary>
        static bool IsValidRoll(List<int> values)
        {
            if (values == null || values.Count != DefaultDicesCount) return false;
            foreach (var v in values)
            {
                if (v < 1 || v > 6) return false;
            }
            return true;
        }

        DicesCombination FindDice(string playerId)
        {
            if (playerId == null) return null;
            foreach (var dice in PlayersCombination)
            {
                if (dice.OwnerID == playerId) return dice;
            }
            return null;
        }

        PlayerBoardResults FindBoard(string playerId, int boardIndex)
        {
            if (playerId == null) return null;
            foreach (var board in PlayersBoardResults)
            {
                if (board.OwnerID == playerId && board.BoardIndex == boardIndex) return board;
            }
            return null;
        }

        string NextPlayer(string playerId)
        {
            // With players a, b and c, c is followed by (2 + 1) % 3 = 0, so a. A sole player is
            // their own successor. An id not in the list would give index -1 and so the first
            // player.
            int i = PlayersID.IndexOf(playerId);
            return PlayersID[(i + 1) % PlayersID.Count];
        }

        // ------------------------------------------------------------ sending and applying

        void SendResponse(Response response)
        {
            if (response.ClientRequests == null || response.ClientRequests.Count == 0)
                throw new InvalidOperationException("response must contains client request");

            // The text is made before anything is applied, so without nested sends the clients get
            // exactly what this engine acts on.
            string text = PlainJson.Serialize(response);
            // Read before the count goes up: it is above 0 when a listener, called during
            // delivery, makes a move of its own.
            bool nested = FlagSending > 0;
            // a nested send takes its place before it applies, so the merged text keeps the order of application
            if (nested) PendingResponses.Add(response);
            FlagSending++;
            try
            {
                OnResponse(text);
            }
            finally
            {
                // Must come down even when applying throws; otherwise later peer texts would pass
                // as own, and later sends would wait as nested.
                FlagSending--;
            }
            if (nested) return;

            // If a listener answers a roll by locking a die, clients get one text with the roll
            // first and the toggle second. Sent on its own, the nested request would reach them
            // before the move it rests on.
            if (PendingResponses.Count > 0)
            {
                var merged = new Response { ClientRequests = new List<Request>(response.ClientRequests) };
                foreach (var pending in PendingResponses) merged.ClientRequests.AddRange(pending.ClientRequests);
                PendingResponses.Clear();
                text = PlainJson.Serialize(merged);
            }

            foreach (var client in _clientsView)
            {
                try
                {
                    client.OnResponse(text);
                }
                catch (Exception e)
                {
                    // a failing client must not keep the text from the others
                    Log.Exception(e);
                }
            }
        }

        List<Request> ReadRequests(string text)
        {
            if (text.Length > MaxResponseLength)
            {
                Log.Error("GameManager: response dropped: longer than " + MaxResponseLength + " characters");
                return null;
            }
            Response response;
            try
            {
                response = PlainJson.Deserialize<Response>(text);
            }
            catch (FormatException e)
            {
                Log.Error("GameManager: response dropped: " + Log.Excerpt(e.Message));
                return null;
            }
            var requests = response?.ClientRequests;
            if (requests == null || requests.Count == 0)
            {
                Log.Error("response must contains client request");
                return null;
            }
            if (requests.Count > MaxRequestsPerResponse)
            {
                Log.Error("GameManager: response dropped: " + requests.Count + " requests");
                return null;
            }
            // One bad request drops the whole response; applying half of it would leave the
            // engines apart.
            foreach (var request in requests)
            {
                if (request == null)
                {
                    Log.Error("GameManager: response dropped: empty request");
                    return null;
                }
                switch (request.Variant)
                {
                    case RequestVariant.StartGame:
                        // A start installs its snapshot without further tests, so soundness is
                        // settled here; a missing snapshot fails with "no data".
                        if (!IsSound(request.DataSnapshot, out string why))
                        {
                            Log.Error("GameManager: response dropped: start request with unsound game data: " + why);
                            return null;
                        }
                        break;
                    case RequestVariant.ConfirmMove:
                        // Whether the move is allowed cannot be judged yet, because requests ahead
                        // of it in the same text may change the turn or the rolls.
                        if (request.RequestAction == null)
                        {
                            Log.Error("GameManager: response dropped: move request without action");
                            return null;
                        }
                        break;
                    default:
                        Log.Error("Unhandled Request: " + request.Variant);
                        return null;
                }
            }
            return requests;
        }

        void ApplyStart(Request request, bool own)
        {
            // StartGame sets Active before sending, so an own start arrives here with the game
            // already active and must be let through.
            if (!own && GameState == TriggerState.Active)
            {
                // a peer's start never silently replaces the game this phone is playing
                Log.Error("startGameError != ErrorVariant.None " + ErrorVariant.GameAlreadyStarted);
                return;
            }
            TakeState(request.DataSnapshot);
            Raise(GameEvent.BuildGameStartEvent(PackGameData(true), PackPlayersCombinationsResults()));
        }

        void ApplyMove(Request request)
        {
            var action = request.RequestAction;
            string playerId = request.InstigatorID;
            // The player is taken from the request's InstigatorID; the id inside the action is not
            // used.
            var error = CheckMove(playerId, action.ActionVariant, action.DiceIndex, action.BoardIndex, action.Combination);
            if (error == ErrorVariant.None
                && (action.ActionVariant == GameActionVariant.Roll || action.ActionVariant == GameActionVariant.BonusRoll)
                && !IsValidRoll(action.RollResult))
            {
                error = ErrorVariant.CombinationIsNotValid;
            }
            if (error != ErrorVariant.None)
            {
                Log.Error("confirmMoveError != ErrorVariant.None " + error);
                return;
            }

            // The action event's snapshot is packed before the game is closed, so after the last
            // box it shows an Active state with no active player; the game over event shows
            // Disabled.
            var actionEvent = CarryOut(playerId, action);
            GameEvent overEvent = null;
            if (GameState == TriggerState.Active && IsGameEnded()) overEvent = ExecuteEndGame();
            // Listeners are called after the state is final, since one may make a move at once,
            // and that move has to be judged against the new turn.
            Raise(actionEvent);
            if (overEvent != null) Raise(overEvent);
        }

        GameEvent CarryOut(string playerId, GameAction action)
        {
            var dice = FindDice(playerId);
            GameAction recorded;
            switch (action.ActionVariant)
            {
                case GameActionVariant.ToggleDice:
                    dice.Locked[action.DiceIndex] = !dice.Locked[action.DiceIndex];
                    recorded = GameAction.ActionToggleDice(playerId, action.DiceIndex);
                    break;
                case GameActionVariant.Roll:
                    dice.RollTo(action.RollResult);
                    ActivePlayerRollsRemains--;
                    recorded = GameAction.ActionRoll(playerId);
                    break;
                case GameActionVariant.BonusRoll:
                    dice.RollTo(action.RollResult);
                    ActivePlayerRollsRemains = 0;
                    IsActivePlayerCanBonusRoll = false;
                    recorded = GameAction.ActionBonusRoll(playerId);
                    break;
                case GameActionVariant.ReRoll:
                    // Starts the turn over with three rolls, unrolled dice and the bonus roll
                    // renewed if the game allows it. The re-roll itself is spent for the rest of
                    // the turn.
                    ActivePlayerRollsRemains = DefaultRollsCount;
                    ResetDice(dice);
                    IsActivePlayerCanReRoll = false;
                    IsActivePlayerCanBonusRoll = IsBonusRollAllowed;
                    recorded = GameAction.ActionReRoll(playerId);
                    break;
                default: // Play
                    // Scored before the reset, because zeroed dice give no results and the box
                    // would get 0.
                    int score = ScoreOf(GetCombinationsResult(dice), action.Combination);
                    ResetDice(dice);
                    var board = FindBoard(playerId, action.BoardIndex);
                    board.CompletedCombinations.Add(new CombinationResult(action.Combination) { Score = score });
                    // BonusOf reads this stored sum, so it is renewed with every played box.
                    board.UpperSectionSum = GetUpperSectionSum(board.CompletedCombinations);
                    // After the last box nobody is active. Otherwise the turn passes on, and the
                    // next player gets the fresh rolls and rights set below.
                    ActivePlayerID = IsGameEnded() ? null : NextPlayer(playerId);
                    ActivePlayerRollsRemains = DefaultRollsCount;
                    IsActivePlayerCanBonusRoll = IsBonusRollAllowed;
                    IsActivePlayerCanReRoll = IsReRollAllowed;
                    ActionsHistory.Add(GameAction.ActionPlay(playerId, action.BoardIndex, action.Combination));
                    recorded = GameAction.ActionPlay(playerId, action.BoardIndex, action.Combination);
                    break;
            }
            // Packed last, so the event shows the state after the move; after a Play the next
            // player is already active in it.
            return GameEvent.BuildGameActionEvent(playerId, recorded, PackGameData(true), PackPlayersCombinationsResults());
        }

        static int ScoreOf(List<CombinationResult> results, CombinationVariant combination)
        {
            foreach (var r in results)
            {
                if (r.Combination == combination) return r.Score;
            }
            return 0;
        }

        void Raise(GameEvent gameEvent)
        {
            // a listener added or removed during delivery takes effect from the next event
            foreach (var listener in _listenersView) Deliver(listener, gameEvent);
        }

        static void Deliver(IGameListener listener, GameEvent gameEvent)
        {
            try
            {
                switch (gameEvent.EventVariant)
                {
                    case GameEventVariant.GameStart: listener.OnGameStart(gameEvent); break;
                    case GameEventVariant.GameAction: listener.OnGameAction(gameEvent); break;
                    case GameEventVariant.GameOver: listener.OnGameOver(gameEvent); break;
                }
            }
            catch (Exception e)
            {
                // the move is applied already; a failing listener must not keep it from the others or the peers
                Log.Exception(e);
            }
        }

        // ------------------------------------------------------------ soundness of a received state

        /// <summary>Whether a state from a peer or a save keeps the engine's invariants.</summary>
        public static bool IsSound(GameData data, out string why)
        {
            // Stops at the first broken rule and names it in why; on success why is null. Saves
            // and start requests pass through here, this engine's own included.
            why = null;
            if (data == null) { why = "no data"; return false; }
            var players = data.PlayersID;
            if (players == null || players.Count == 0 || players.Count > MaxPlayers) { why = "player count"; return false; }
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var id in players)
            {
                if (string.IsNullOrEmpty(id) || !ids.Add(id)) { why = "player ids"; return false; }
            }
            if (data.GameState > TriggerState.Disabled) { why = "game state"; return false; }
            if (data.Game > GameVariant.Triples) { why = "game variant"; return false; }
            if (data.BoardsCount < 1 || data.BoardsCount > MaxBoards) { why = "boards count"; return false; }
            if (data.BoardScoreMultipliers == null || data.BoardScoreMultipliers.Count != data.BoardsCount) { why = "multipliers"; return false; }

            var dice = data.PlayersCombination;
            if (dice == null || dice.Count != players.Count) { why = "dice sets"; return false; }
            var diceOwners = new HashSet<string>(StringComparer.Ordinal);
            foreach (var set in dice)
            {
                // Equal counts together with known and distinct owners mean that each player has
                // exactly one set.
                if (set == null || set.OwnerID == null || !ids.Contains(set.OwnerID) || !diceOwners.Add(set.OwnerID)) { why = "dice owners"; return false; }
                // Locked must be as long as Dices, because CheckMove tests a die index against
                // Dices and CarryOut uses it on Locked.
                if (set.Dices == null || set.Locked == null || set.Dices.Count != DefaultDicesCount || set.Locked.Count != DefaultDicesCount) { why = "dice count"; return false; }
                foreach (var v in set.Dices)
                {
                    if (v < 0 || v > 6) { why = "dice values"; return false; }
                }
            }

            var boards = data.PlayersBoardResults;
            // This count, the index range and the distinct keys together prove that each player
            // has each sheet once. Two players with three boards need 6 sheets, indexed 0 to 2 for
            // each player.
            if (boards == null || boards.Count != players.Count * data.BoardsCount) { why = "sheets"; return false; }
            var sheetKeys = new HashSet<(string, int)>();
            foreach (var board in boards)
            {
                if (board == null || board.OwnerID == null || !ids.Contains(board.OwnerID)) { why = "sheet owners"; return false; }
                if (board.BoardIndex < 0 || board.BoardIndex >= data.BoardsCount || !sheetKeys.Add((board.OwnerID, board.BoardIndex))) { why = "sheet index"; return false; }
                var boxes = board.CompletedCombinations;
                if (boxes == null || boxes.Count > 13) { why = "sheet boxes"; return false; }
                int seen = 0;
                foreach (var box in boxes)
                {
                    if (box == null || box.Combination < CombinationVariant.One || box.Combination > CombinationVariant.Kavlo) { why = "box"; return false; }
                    // One bit per box: Three sets 1 << 3 = 8, and a second Three finds that bit
                    // set. The range test above comes first, so a stray number never becomes a
                    // shift.
                    int bit = 1 << (int)box.Combination;
                    if ((seen & bit) != 0) { why = "repeated box"; return false; }
                    seen |= bit;
                }
            }

            // A missing history is accepted, as TakeState puts an empty list in its place; a null
            // entry is not, since packing clones each action.
            if (data.ActionsHistory != null)
            {
                foreach (var action in data.ActionsHistory)
                {
                    if (action == null) { why = "history"; return false; }
                }
            }

            // An active player and a roll count matter in a running game. After the end there is
            // no active player, so such a state must pass without one.
            if (data.GameState == TriggerState.Active)
            {
                if (data.ActivePlayerID == null || !ids.Contains(data.ActivePlayerID)) { why = "active player"; return false; }
                if (data.ActivePlayerRollsRemains < 0 || data.ActivePlayerRollsRemains > DefaultRollsCount) { why = "rolls"; return false; }
            }
            return true;
        }
    }
}
