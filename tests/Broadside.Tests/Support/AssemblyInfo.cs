// The game keeps class-wide single instances (controller, store, audio, ads), as its scenes expect;
// tests therefore run one at a time, each on its own runtime that is shut down afterwards.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
