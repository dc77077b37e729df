/*
 * Turns a deadline into whole seconds and writes them to a timer view as a coroutine, which the
 * caller starts and stops.
 */
using System.Collections;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.UI.View;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>A dialog's countdown: once a second of real time, until a second past zero.</summary>
    public static class EventCountdown
    {
        /// <summary>
        /// Truncates toward zero: 59.9 seconds left gives 59. The clamp keeps a far date within int
        /// range.
        /// </summary>
        public static int SecondsUntil(DateTime date, DateTime now) =>
            (int)Math.Clamp(Math.Truncate((date - now).TotalSeconds), int.MinValue, int.MaxValue);

        public static IEnumerator Run(EventTimerView view, int seconds)
        {
            // From 1 it shows 1, 0 and -1, then ends.
            while (seconds >= -1)
            {
                if (view.Alive()) view.SetTimeRemains(ViewDataMapper.MapLiveEventTimeToString(seconds));
                yield return new WaitRealtime(1f);
                seconds--;
            }
        }
    }
}
