using System.Collections;

namespace Vesk.Actions
{
    /// <summary>An item of an <see cref="ActionThread"/>.</summary>
    public interface IAction
    {
        /// <summary>The frame task that performs the action.</summary>
        IEnumerator Execute();

        /// <summary>Cancel hook, called when the queue is cleared while this action runs.</summary>
        void Clear();
    }
}
