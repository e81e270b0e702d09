// The game keeps scene singletons in statics (the game manager, the sound manager), as scenes do;
// tests that load scenes therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
