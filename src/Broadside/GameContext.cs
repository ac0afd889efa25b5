using Broadside.Core;
using Broadside.Platform.Runtime;

namespace Broadside;

/// <summary>What every scene builder shares: the one progress record, the content folder and the run's options.</summary>
public sealed class GameContext
{
    public GameContext(GameData record, GameData initialRecord, string contentDir, string dataDir, GameOptions options)
    {
        Record = record;
        InitialRecord = initialRecord;
        ContentDir = contentDir;
        DataDir = dataDir;
        Options = options;
    }

    /// <summary>The shared record every <c>Gdata</c> field points at.</summary>
    public GameData Record { get; }

    /// <summary>The record as the content file gives it; never changed.</summary>
    public GameData InitialRecord { get; }

    public string ContentDir { get; }

    public string DataDir { get; }

    public GameOptions Options { get; }

    public string ContentPath(string relative) => Path.Combine(ContentDir, relative);

    /// <summary>The folder of shipped content beside the executable.</summary>
    public static string DefaultContentDir() => Path.Combine(AppContext.BaseDirectory, "content");
}
