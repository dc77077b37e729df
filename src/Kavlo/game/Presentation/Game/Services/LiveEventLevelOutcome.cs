using System.Collections;
using Kavlo.Core.Data;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Data.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>What storing a won level changed: a postcard or the whole event completed, with their reward items.</summary>
    public sealed class LiveEventLevelOutcome
    {
        /// <summary>The postcard the level completed, or null.</summary>
        public string CompletedPostcardID;
        public string PostcardRewardID;
        public bool EventCompleted;
        public string EventRewardID;
    }
}
