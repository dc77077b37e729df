namespace Kavlo.Core.Data.Remote.Model
{
    /// <summary>The result of the inventory script: an object whose "Inventory" is the item list.</summary>
    public class BackendInventoryResult
    {
        public List<BackendInventoryItem> Inventory;
    }
}
