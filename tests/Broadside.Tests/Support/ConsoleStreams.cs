namespace Broadside.Tests.Support;

/// <summary>
/// The collection of the test classes that make the game write to, or capture, the process's standard streams: those
/// are one per process, so these classes run one at a time while everything else runs beside them.
/// </summary>
public static class ConsoleStreams
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Console streams";
}
