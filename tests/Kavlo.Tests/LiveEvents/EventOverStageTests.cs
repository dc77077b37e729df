/*
 * Checks the stage the event-over dialog reports: the id of the last Complete postcard, or "x"
 * when there is none.
 */
using Kavlo.UI.LiveEvent;
using Quillbrook.LiveOps.Presentation.Model;

namespace Kavlo.Tests.LiveEvents
{
    public class EventOverStageTests
    {
        [Theory]
        [InlineData("Complete Complete Active", "p2")]
        [InlineData("Active Close Close", "x")]
        [InlineData("Complete Complete Complete", "p3")]
        [InlineData("", "x")]
        public void The_finish_stage_is_the_last_completed_postcard_or_x(string states, string stage)
        {
            // Dropping empty entries turns "" into an event without postcards rather than a state
            // that cannot be parsed.
            var cards = states.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select((s, i) => new LiveEventPostcardData { ID = "p" + (i + 1), State = Enum.Parse<LiveEventPostcardState>(s) }).ToList();
            Assert.Equal(stage, EventOverDialog.StageOf(new LiveEventData { Postcards = cards }));
        }
    }
}
