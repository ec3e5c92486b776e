namespace EndToEnd.Tests.Shell;

/// <summary>The windowed game tests of the shell: run one at a time, apart from the other tests, so a loaded machine keeps up with their keys.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowGames
{
    public const string Name = "Window games";
}
