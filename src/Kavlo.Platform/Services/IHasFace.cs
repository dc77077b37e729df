namespace Kavlo.Platform.Services
{
    /// <summary>
    /// A service that needs the player's eyes or answer (an advertisement, a form, a login
    /// question, a toast). The game hands it the face that shows these; without one the service
    /// answers as if the player had dismissed at once.
    /// </summary>
    public interface IHasFace<TFace> where TFace : class
    {
        TFace Face { get; set; }
    }
}
