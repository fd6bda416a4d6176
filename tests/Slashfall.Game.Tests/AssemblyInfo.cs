// Game components keep class-wide state the way the game expects (the service wiring, the slice-id
// counter, the boss score holder, singletons), so this project's tests run one class at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
