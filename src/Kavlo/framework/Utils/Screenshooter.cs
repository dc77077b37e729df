using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Utils
{
    /// <summary>
    /// Renders a camera into a square texture. The host has no cameras or render targets yet, so
    /// this is a stand-in: it keeps the timing and the texture lifecycle, and the captured view
    /// is whatever <see cref="CameraView"/> holds (blank until the host can render into it).
    /// </summary>
    public class Screenshooter : Component
    {
        public const int ViewSize = 1080;

        /// <summary>The camera to render; typed loosely until the host has a camera component.</summary>
        public Component ShootCamera;
        public Texture2D Result;
        /// <summary>Stands in for the 1080 × 1080 render texture.</summary>
        public Texture2D CameraView;

        public IEnumerator Take(Action<Texture2D> action)
        {
            if (CameraView == null) CameraView = new Texture2D(ViewSize, ViewSize, "CameraView");
            yield return WaitEndOfFrame.Instance;
            // Twice, as the camera's first render after enabling can be stale.
            for (int i = 0; i < 2; i++)
            {
                if (Result.Alive()) DestroyImmediate(Result);
                int width = CameraView.Width;
                Result = new Texture2D(width, width, "Screenshot");
                Array.Copy(CameraView.Pixels, Result.Pixels, Math.Min(CameraView.Pixels.Length, Result.Pixels.Length));
                Result.Apply();
            }
            action?.Invoke(Result);
        }

        protected override void OnDestroy()
        {
            if (CameraView.Alive()) DestroyImmediate(CameraView);
            if (Result.Alive()) DestroyImmediate(Result);
        }
    }
}
