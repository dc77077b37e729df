namespace Vesk.Connect.Model.Rest.Response
{
    /// <summary>The answer of "/createUser": the new record's id.</summary>
    public class LoginResponse
    {
        public string id;
    }
}
