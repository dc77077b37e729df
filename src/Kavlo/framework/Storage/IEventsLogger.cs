/*
 * Sets the contract for logging a named event with optional arguments, null when omitted.
 */
using Kavlo.Runtime;

namespace Vesk.Core
{
    public interface IEventsLogger
    {
        void LogEvent(string eventName, Dictionary<string, object> args = null);
    }
}
