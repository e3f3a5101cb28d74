// The game keeps its shared state in class-wide fields, as the running game does; tests of one
// assembly therefore run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
