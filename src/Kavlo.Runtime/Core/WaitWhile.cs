/*
 * Adapts a delegate to a wait that lasts while the condition returns true.
 */
using System.Collections;

namespace Kavlo.Runtime
{
    public sealed class WaitWhile : WaitInstruction
    {
        readonly Func<bool> _condition;
        public WaitWhile(Func<bool> condition) { _condition = condition; }
        public override bool KeepWaiting => _condition();
    }
}
