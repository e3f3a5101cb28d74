// Most of these tests start the game as a process of its own, under its own data folder, so they run side by
// side, a few at a time: each game draws with several cores of the software renderer. The few that build the game's
// scenes in this process share its class-wide fields and take turns through InProcessGame. The plays of whole levels
// start first (LongestFirst).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 5)]
[assembly: TestCollectionOrderer(Furrow.Desktop.Tests.LongestFirst.TypeName, "Furrow.Desktop.Tests")]
