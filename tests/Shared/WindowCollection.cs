namespace Tenpin.Testing;

/// <summary>
/// Tests that open a real window. There is one raylib window per process, so these run one at a time,
/// apart from every other test class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
