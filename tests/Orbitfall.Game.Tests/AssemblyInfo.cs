// The save store is static: tests that configure it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
