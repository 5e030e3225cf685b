// Every test runs its own engine, current only in its own flow of work: the test classes run side by side.
