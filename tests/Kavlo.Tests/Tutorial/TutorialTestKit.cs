using Kavlo.Core.Analytics;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Tests.Services;

namespace Kavlo.Tests.Tutorial
{
    public static class TutorialTestKit
    {
        /// <summary>An analytics manager whose events land in the record (every sink gets each event once).</summary>
        public static AnalyticsManager Analytics(SinkRecord record) =>
            new AnalyticsManager(new FakeSink("metrics", record), null, null, null);

        /// <summary>The scripted boxes in the order the tutorial books them, with their scores.</summary>
        public static readonly (CombinationVariant box, int score)[] ScriptedBookings =
        {
            (CombinationVariant.Six, 24), (CombinationVariant.Three, 9), (CombinationVariant.Kavlo, 50),
            (CombinationVariant.LargeStraight, 40), (CombinationVariant.Five, 20), (CombinationVariant.FullHouse, 25),
        };

        /// <summary>
        /// What a player does to complete a step, as calls on the three move kinds: the dice to toggle
        /// first (towards the step's pattern, given the current holds), then Roll, Play or Next.
        /// </summary>
        public static void CompleteStep(TutorialStepData step, IReadOnlyList<bool> holds,
            Action<int> toggle, Action roll, Action<CombinationVariant> play, Action next)
        {
            var pattern = step.RequiredSelectedDices;
            if (pattern != null)
                for (int i = 0; i < pattern.Count; i++)
                    if (holds[i] != pattern[i]) toggle(i);
            switch (step.CompleteAction)
            {
                case TutorialStepCompleteAction.RollDices: roll(); break;
                case TutorialStepCompleteAction.PlayCombination: play(step.TargetCombination); break;
                case TutorialStepCompleteAction.NextAction: next(); break;
            }
        }
    }
}
