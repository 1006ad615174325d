namespace NitroLane.Tests;

/// <summary>Allocation checks run alone, so nothing else on the machine's test threads shares their measure.</summary>
[CollectionDefinition("Allocation", DisableParallelization = true)]
public sealed class AllocationCollection { }
