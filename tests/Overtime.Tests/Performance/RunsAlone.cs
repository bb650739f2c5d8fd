namespace Overtime.Tests.Performance;

/// <summary>
/// Tests that count the bytes a frame allocates run alone, after the parallel ones: a count of 0 B must not depend
/// on what other tests in the same process happen to be doing at that moment.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Allocations";
}
