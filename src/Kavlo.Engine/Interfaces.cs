/*
 * Sets out the contracts between a dice game engine, its clients and its listeners. Calls go in
 * through IServer, mostly keyed by player id strings, while news comes back as serialised text
 * through IClient or as GameEvent objects through IGameListener. IGameManager joins the client and
 * server sides and adds listener registration.
 */
using Kavlo.Game.Model;
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Game
{
    /// <summary>Receives serialised responses.</summary>
    public interface IClient
    {
        void OnResponse(string serializedData);
        void OnError(Error error);
    }

    /// <summary>The game API of one engine.</summary>
    public interface IServer
    {
        string GetVersion();
        void SetMasterServer(bool isMaster);
        bool IsMasterServer();
        bool IsGameStarted();
        void Setup(string[] playerIds, GameVariant game, bool isBonusRollAllowed, bool isReRollAllowed);
        void StartGame(GameData savedGame);
        void ConfirmMove(string playerId, GameActionVariant actionVariant, int diceIndex, int boardIndex, CombinationVariant combinationVariant);
        void Connect(IClient client);
        void Disconnect(IClient client);
        GameData PackGameData();
        GameVariant GetGameVariant();
        List<string> GetPlayersID();
        string GetActivePlayerID();
        DicesCombination GetPlayerDicesCombination(string playerId);
        List<CombinationResult> GetPlayerDicesCombinationResult(string playerId);
        List<PlayerBoardResults> GetPlayerBoardResults(string playerId);
        int GetRollsRemains(string playerId);
        bool IsBonusRollAvailable(string playerId);
    }

    /// <summary>
    /// Being an IClient as well, a manager can itself be passed to another server's Connect.
    /// </summary>
    public interface IGameManager : IClient, IServer
    {
        void RegisterGameListener(IGameListener gameListener);
        void RemoveGameListener(IGameListener gameListener);
    }

    /// <summary>
    /// The filled GameEvent fields differ by callback: an event from BuildGameStartEvent, for
    /// example, has a null Result.
    /// </summary>
    public interface IGameListener
    {
        void OnGameStart(GameEvent gameEvent);
        void OnGameOver(GameEvent gameEvent);
        void OnGameAction(GameEvent gameEvent);
    }
}
