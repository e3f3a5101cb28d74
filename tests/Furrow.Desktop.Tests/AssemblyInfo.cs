// Most of these tests start the game as a process of its own, under its own data folder, so they run side by
// side, a few at a time: each game draws with every core of the software renderer. The few that build the game's
// scenes in this process share its class-wide fields and take turns through InProcessGame.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]
