using System.Collections;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>What the game view model uses of the backend connector: granting reward items to the player.</summary>
    public interface IRewardGrants
    {
        /// <summary>The player's backend id; null before the first login.</summary>
        string BackendId { get; }
        IEnumerator GrantItemToUser(Action<object> callback, string userId, string[] itemIds);
    }
}
