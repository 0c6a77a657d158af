namespace Client.Tests.Diagnostics;

/// <summary>Tests that read process-wide counters (threads, open files) run alone: other test classes
/// running beside them open files and start threads of their own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCountersCollection
{
    public const string Name = "Process-wide counters";
}
