namespace Broadside.Tests.Support;

/// <summary>
/// The game keeps class-wide single instances (controller, store, audio, ads), as its scenes expect, so every test
/// class that runs game code joins this one collection and its tests run one at a time. Platform tests hold no
/// class-wide state and run in parallel beside it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameCollection
{
    public const string Name = "Game single instances";
}
