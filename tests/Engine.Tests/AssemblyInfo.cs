// The engine and the game keep class-wide state (the running host, singletons, the game state),
// so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
