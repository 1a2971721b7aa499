// The game state is process-wide, as the game has it: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
