/*
 * Splits the event into sources to subscribe to and commands that return nothing, so a command's
 * outcome arrives through a source.
 */
using Kavlo.Presentation.Model;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.LiveEvent
{
    /// <summary>What the live-event scene and its dialogs see of the event.</summary>
    public interface ILiveEventViewModel
    {
        IDataSource<LiveEventData> GetLiveEventDataState();
        IDataSource<LiveEventPostcardData> GetCompletedPostcardDataState();
        IDataSource<BooleanState> RequestShowTutorial();
        IDataSource<BooleanState> RequestShowCompleteEvent();
        IDataSource<BooleanState> RequestCollectPostcardReward();
        void LoadData();
        void LoadLiveEvent();
        /// <summary>
        /// RewardPostcardDialog calls this on a claim and waits for RequestCollectPostcardReward
        /// before it flies the coins.
        /// </summary>
        void CollectPostcardReward();
        void TrackLiveEventStart();
        void TrackLiveEventOnBoard();
        void TrackLiveEventPopUpOpen(string type);
        /// <summary>
        /// EventOverDialog passes a postcard's ID as the stage, or "x" when none is complete.
        /// </summary>
        void TrackLiveEventFinish(string reason, string stage);
    }
}
