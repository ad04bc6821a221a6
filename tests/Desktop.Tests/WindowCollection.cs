
namespace Quorvel.Tests;

/// <summary>
/// The tests that play on a real window run in real time, so they run on their own after the others
/// (the rest of the suite runs its classes in parallel and would starve their frames).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
