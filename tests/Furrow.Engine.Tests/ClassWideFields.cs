namespace Furrow.Engine.Tests;

/// <summary>
/// Tests that read a class-wide field which any world may write (<see cref="Core.Probe.Instance"/>): they run on
/// their own, with no other test beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideFields
{
    public const string Name = "Class-wide fields";
}
