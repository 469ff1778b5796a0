// The engine, the profile and the managers' instance slots are process-wide, as in the game itself.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
