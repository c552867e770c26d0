// Class-wide instances belong to their world (one per test), so game tests run in parallel.
