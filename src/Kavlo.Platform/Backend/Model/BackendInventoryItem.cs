/*
 * Describes one inventory item; a null RemainingUses is distinct from zero uses left.
 */
namespace Kavlo.Core.Data.Remote.Model
{
    public class BackendInventoryItem
    {
        public string ItemInstanceId;
        public string ItemId;
        public string ItemClass;
        public string DisplayName;
        public int? RemainingUses;
    }
}
