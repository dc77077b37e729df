namespace Kavlo.Platform.Backend
{
    /// <summary>
    /// A backend client's session token, shared by calls on any thread. A refusal drops the token
    /// only when it is still the one the refused call carried: a late refusal of an older session
    /// must not log out the one a newer login made.
    /// </summary>
    public sealed class BackendSession
    {
        string _token;

        /// <summary>The current token, or null when not logged in.</summary>
        public string Token => Volatile.Read(ref _token);

        public void Set(string token) => Volatile.Write(ref _token, token);

        /// <summary>The server refused <paramref name="refused"/>: forget it, unless another has replaced it.</summary>
        public void Refused(string refused)
        {
            if (refused != null) Interlocked.CompareExchange(ref _token, null, refused);
        }
    }
}
