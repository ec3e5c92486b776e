namespace EndToEnd.Tests.Shell;

/// <summary>The tests that drive a game window with real keys and clicks: run one at a time, apart from the other tests, so a loaded machine keeps up with their keys.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowGames
{
    public const string Name = "Window games";
}
