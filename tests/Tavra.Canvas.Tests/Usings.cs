global using Tavra;
global using Tavra.Canvas;

[assembly: CollectionBehavior(DisableTestParallelization = true)]
