/*
 * Holds the account's display name within a login's BackendLoginInfo.
 */
namespace Kavlo.Core.Data.Remote.Model
{
    public class BackendAccountInfo
    {
        public string TitleDisplayName;
    }
}
