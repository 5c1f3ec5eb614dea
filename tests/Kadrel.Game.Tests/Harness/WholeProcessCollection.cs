namespace Kadrel.Game.Tests.Harness;

/// <summary>Tests that measure the whole process (static subscribers, the managed heap): run after the rest, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    public const string Name = "Measures the whole process";
}
