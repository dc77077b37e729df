namespace Kavlo.Core.Data.Remote
{
    /// <summary>The backend connector's naming services that the data repository uses directly.</summary>
    public interface IBackendNames
    {
        string GetRandomName();
        string DefaultName { get; set; }
    }
}
