using System.Collections;

namespace Kavlo.Runtime
{
    /// <summary>Resume after this frame has been rendered.</summary>
    public sealed class WaitEndOfFrame
    {
        public static readonly WaitEndOfFrame Instance = new WaitEndOfFrame();
    }
}
