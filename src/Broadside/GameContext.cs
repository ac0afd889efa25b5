using Broadside.Content;
using Broadside.Core;
using Broadside.Platform.Log;

namespace Broadside;

/// <summary>What every scene builder shares: the one progress record, the content folder and the run's options.</summary>
public sealed class GameContext
{
    public GameContext(GameData record, GameData initialRecord, string contentDir, string dataDir, GameOptions options, ContentFiles? content = null)
    {
        Record = record;
        InitialRecord = initialRecord;
        ContentDir = contentDir;
        DataDir = dataDir;
        Options = options;
        Content = content ?? new ContentFiles(contentDir, options.ContentOverlay, new EngineLog());
        Difficulty = new FixedDifficulty(options.Difficulty);
    }

    /// <summary>The difficulty battles are fought at: the command line's, Normal when none; the settings may replace it.</summary>
    public IDifficultyChoice Difficulty { get; set; }

    /// <summary>The shared record every <c>Gdata</c> field points at.</summary>
    public GameData Record { get; }

    /// <summary>The record as the content file gives it; never changed.</summary>
    public GameData InitialRecord { get; }

    /// <summary>The built-in content folder.</summary>
    public string ContentDir { get; }

    /// <summary>The data files: built-in, with the <c>--content</c> folder laid over them. Load every data file here.</summary>
    public ContentFiles Content { get; }

    public string DataDir { get; }

    public GameOptions Options { get; }

    /// <summary>The file a content path reads: the overlay's when it has one, else the built-in one.</summary>
    public string ContentPath(string relative) => Content.Resolve(relative);

    /// <summary>The folder of shipped content beside the executable.</summary>
    public static string DefaultContentDir() => Path.Combine(AppContext.BaseDirectory, "content");
}
