// Scenes are reached through Scene.Current, so tests that make scenes must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
