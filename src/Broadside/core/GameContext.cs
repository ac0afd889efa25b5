using Broadside.Content;
using Broadside.Platform.Analytics;
using Broadside.Platform.Log;

namespace Broadside.Core;

/// <summary>What every scene builder shares: the one progress record, the content folder and the run's options.</summary>
public sealed class GameContext
{
    public GameContext(GameData record, GameData initialRecord, string contentDir, string dataDir, IRunOptions? options, ContentFiles? content = null)
    {
        Record = record;
        InitialRecord = initialRecord;
        ContentDir = contentDir;
        DataDir = dataDir;
        Options = options ?? new NoOptions();
        Content = content ?? new ContentFiles(contentDir, Options.ContentOverlay, new EngineLog());
        Difficulty = FixedDifficulty.Normal;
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

    /// <summary>The run's command-line choices; none given when built without them.</summary>
    public IRunOptions Options { get; }

    /// <summary>The file a content path reads: the overlay's when it has one, else the built-in one.</summary>
    public string ContentPath(string relative) => Content.Resolve(relative);

    /// <summary>The folder of shipped content beside the executable.</summary>
    public static string DefaultContentDir() => Path.Combine(AppContext.BaseDirectory, "content");

    private sealed class NoOptions : IRunOptions
    {
        public bool Headless => false;

        public int Seed => 0;

        public string? Scene => null;

        public int? Ship => null;

        public string? ContentOverlay => null;

        public double? AdFill => null;

        public double? AdLatency => null;

        public DependencyStatus? AnalyticsFail => null;

        public bool DebugOverlay => false;

        public bool PlaysAsHeadless => false;

        public IReadOnlyList<string> Arguments => Array.Empty<string>();

        public bool Autoplay => false;

        public bool AutoplayFree => false;

        public string? AutoplaySkill => null;

        public string? AutoplayBattle => null;
    }
}
