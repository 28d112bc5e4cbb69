// Each test class runs in its own collection, side by side with the others: every test builds its own game,
// and the managers, the run director and the engine's services belong to that game's runtime.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
