/*
 * Adapts a delegate to a wait that lasts while the condition returns false.
 */
using System.Collections;

namespace Kavlo.Runtime
{
    public sealed class WaitUntil : WaitInstruction
    {
        readonly Func<bool> _condition;
        public WaitUntil(Func<bool> condition) { _condition = condition; }
        public override bool KeepWaiting => !_condition();
    }
}
