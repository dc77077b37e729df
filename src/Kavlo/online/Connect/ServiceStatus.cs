namespace Vesk.Connect
{
    /// <summary>Whether an outside service can be used: not yet known, available, or not.</summary>
    public enum ServiceStatus : byte { None = 0, Available = 1, Unavailable = 2 }
}
