namespace Kavlo.Core.Data.Remote.Model
{
    /// <summary>The logged-in player's combined information: the id and the inventory.</summary>
    public class BackendCombinedInfo
    {
        public string PlayerId;
        public List<BackendInventoryItem> Inventory;
    }
}
