/*
 * Groups the account and profile that BackendLoginResult carries as InfoResultPayload.
 */
namespace Kavlo.Core.Data.Remote.Model
{
    public class BackendLoginInfo
    {
        public BackendAccountInfo AccountInfo;
        public BackendPlayerProfile PlayerProfile;
    }
}
