using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Images
{
    public partial class OmbrelJob
    {
        // Puts a texture on the target; returns the fade task to wait for, or null.
        IEnumerator ShowOnTarget(Texture2D texture, bool placeholder) => null;
    }
}
