/*
 * Carries LoginWithDevice's answer, with account and profile nested in InfoResultPayload.
 */
namespace Kavlo.Core.Data.Remote.Model
{
    public class BackendLoginResult
    {
        public string PlayerId;
        public bool NewlyCreated;
        public BackendLoginInfo InfoResultPayload;
    }
}
