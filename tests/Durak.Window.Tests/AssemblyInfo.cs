// One window at a time: the in-process window test holds raylib's global state and the one running engine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
