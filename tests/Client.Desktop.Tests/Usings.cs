global using Tavra;
global using Tavra.Raylib;
global using Tavra.Raylib.Tests;

[assembly: CollectionBehavior(DisableTestParallelization = true)]
