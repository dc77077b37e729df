using Vesk.Core;

namespace Vesk
{
    /// <summary>Holds the one application object.</summary>
    public static class VeskApplication
    {
        /// <summary>Null until <see cref="Initialize{T}"/> runs; never changes afterwards.</summary>
        public static IApplication Instance { get; private set; }

        public static void Initialize<T>() where T : IApplication, new() => Initialize(() => new T());

        /// <summary>Builds the application with the given factory, once; later calls do nothing.</summary>
        public static void Initialize<T>(Func<T> create) where T : IApplication
        {
            if (Instance != null) return;
            Instance = create();
            Instance.OnCreate();
        }

        /// <summary>
        /// As <see cref="Initialize{T}"/>, with the application's creation run a piece per item when it is an
        /// <see cref="IStepwiseApplication"/> (whole otherwise); the instance is there from the first piece.
        /// </summary>
        public static System.Collections.IEnumerable InitializeInSteps<T>(Func<T> create) where T : IApplication
        {
            if (Instance != null) yield break;
            Instance = create();
            if (Instance is IStepwiseApplication stepwise)
                foreach (var _ in stepwise.CreateInSteps()) yield return null;
            else Instance.OnCreate();
        }

        /// <summary>Back to the state before <see cref="Initialize{T}"/>; for tests only.</summary>
        internal static void ResetForTests() => Instance = null;
    }
}
