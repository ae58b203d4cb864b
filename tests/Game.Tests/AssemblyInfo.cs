// The game's singletons (GameManager.instance, AudioClipManager.instance) are static; tests that
// create managers must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
