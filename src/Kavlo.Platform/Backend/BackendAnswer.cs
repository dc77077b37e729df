namespace Kavlo.Platform.Backend
{
    /// <summary>One answer of the backend: a result, or an error.</summary>
    public sealed class BackendAnswer<T>
    {
        public T Result;
        public BackendError Error;
        public bool Ok => Error == null;

        public static BackendAnswer<T> Success(T result) => new BackendAnswer<T> { Result = result };
        public static BackendAnswer<T> Failure(BackendError error) => new BackendAnswer<T> { Error = error };
    }
}
