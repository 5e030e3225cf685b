// The engine and the game keep process-wide state (one running engine, the table's Instance fields),
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
