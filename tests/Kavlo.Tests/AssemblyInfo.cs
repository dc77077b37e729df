// The engine host and the system keep process-wide state (the application object, the
// preferences store, the scene manager), so these tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
