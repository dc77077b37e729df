namespace Kavlo.Presentation.AwardDetails
{
    public interface IAwardDetailsViewModel
    {
        /// <summary>Shares a picture of the rectangle (screen pixels, lower left corner at x, y) with the message and the share link.</summary>
        void ShareAward(float x, float y, float width, float height, string message);
    }
}
