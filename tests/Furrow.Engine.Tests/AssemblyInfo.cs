// The engine keeps no state of its own between worlds, so the tests run side by side. The few that look at a
// class-wide field of a test component, which every world that makes one writes, take the ClassWideFields
// collection and run alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
