// Each game's state is its own (its scene is current on the thread that runs it), so test classes
// run side by side; tests that share something of the whole process say so with a collection.
