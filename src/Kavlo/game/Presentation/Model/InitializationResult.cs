/*
 * Pairs the start-up state with whether the tutorial is available; None and InProgress build a new
 * object on each read, so callers compare State.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    public class InitializationResult
    {
        public InitializationState State { get; set; }
        public bool IsTutorialAvailable { get; set; }

        public static InitializationResult None => new InitializationResult { State = InitializationState.None };
        public static InitializationResult InProgress => new InitializationResult { State = InitializationState.InProgress };
    }
}
