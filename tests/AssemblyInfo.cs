// Each test runs its own engine (its clock, store, singletons, signals and log sinks are its own), so test
// classes run side by side.
