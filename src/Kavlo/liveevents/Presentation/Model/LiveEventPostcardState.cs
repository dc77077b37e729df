namespace Quillbrook.LiveOps.Presentation.Model
{
    public enum LiveEventPostcardState
    {
        Complete = 0,
        /// <summary>The one playable postcard: the first that is not complete.</summary>
        Active = 1,
        Close = 2,
    }
}
