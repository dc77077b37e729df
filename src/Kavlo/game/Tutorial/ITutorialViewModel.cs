using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Vesk.Flow;

namespace Kavlo.Presentation.Tutorial
{
    /// <summary>What the tutorial screen sees of the scripted game: its events, the current step and the gated moves.</summary>
    public interface ITutorialViewModel
    {
        IDataSource<GameEventData> OnGameEvent();
        IDataSource<TutorialStepData> OnTutorialStep();
        void ToggleDice(int index);
        void Play(CombinationVariant combination);
        void Roll();
        void Next();
        string GetMainPlayerID();
        string GetOpponentPlayerID();
        bool IsSupportOnlineGame();
        void LogTutorialSkip();
        void LogTutorialClose();
    }
}
