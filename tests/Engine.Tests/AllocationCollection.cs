namespace NitroLane.Engine.Tests;

/// <summary>
/// The zero-allocation checks run alone: alongside the parallel tests they now and then saw a few
/// kilobytes that never showed up when the same steps ran on their own.
/// </summary>
[CollectionDefinition("Allocation", DisableParallelization = true)]
public sealed class AllocationCollection { }
