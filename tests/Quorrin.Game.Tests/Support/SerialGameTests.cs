// The run state, the sound manager and the ad manager are process-wide, as in the game itself;
// tests that build worlds must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
