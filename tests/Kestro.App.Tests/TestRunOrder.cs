// Every test here starts the real game (often with a window under its own X server); run them one at a time so that
// timing-sensitive window checks do not compete for the machine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
