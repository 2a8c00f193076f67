// Game code keeps class-wide state (as the game is designed); tests run one at a time and reset it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
