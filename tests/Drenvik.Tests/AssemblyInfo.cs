// The framework keeps process-wide static state, so the tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
