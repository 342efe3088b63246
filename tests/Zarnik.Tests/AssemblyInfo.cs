// Each test makes its own engine and reads its own view of the log, so test classes run side by side.
// Tests that touch what the whole process shares (the log file, the working directory) sit in the
// ProcessWide collection, which runs on its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 8)]

namespace Zarnik.Tests;

/// <summary>Tests that change what the whole process shares; they run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
