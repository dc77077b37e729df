namespace Kavlo.Platform.Share
{
    /// <summary>The device's share sheet: hands a text (with a subject) to another application.</summary>
    public interface IShareSheet
    {
        /// <summary>Opens the share sheet with the text; the answer is not awaited.</summary>
        void ShareText(string text, string subject);
    }
}
