// The engine host keeps process-wide state (the current engine, the preferences store), so
// these tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
