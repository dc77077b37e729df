namespace Kavlo.Runtime
{
    /// <summary>
    /// A renderer that keeps the picture of its last frame, so a frame may paint over a part of
    /// it and leave the rest as it was.
    /// </summary>
    public interface IRegionRenderer : IRenderer
    {
        /// <summary>Whether the last ended frame's picture is there to paint over (not before the first frame, nor after a resize).</summary>
        bool KeepsPicture { get; }

        /// <summary>Starts a frame that paints only inside region (screen pixels, origin bottom-left); outside it the last picture stays.</summary>
        void BeginFrame(Color clear, Rect region);

        /// <summary>
        /// Within a frame begun for a part: paints from here on over another part instead (cleared
        /// with the frame's colour, no clip left open); the parts painted before stay as painted.
        /// </summary>
        void BeginPart(Rect region);
    }
}
