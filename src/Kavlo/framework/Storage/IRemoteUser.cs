/*
 * Sets the contract for storing a user property; the value's type picks the overload.
 */
using Kavlo.Runtime;

namespace Vesk.Core
{
    public interface IRemoteUser
    {
        void SetRemoteUserProperty(string key, int value);
        void SetRemoteUserProperty(string key, float value);
        void SetRemoteUserProperty(string key, string value);
    }
}
