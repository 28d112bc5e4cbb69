// Each test class runs in its own collection, side by side with the others: every test builds its own runtime,
// and the runtime, its services and the objects it makes are those of the flow that created them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
