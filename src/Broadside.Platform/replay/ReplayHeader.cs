namespace Broadside.Platform.Replay;

/// <summary>
/// What a recording says about the run it holds: the build that made it (<see cref="Build"/> must match to replay;
/// <see cref="Assembly"/> names the exact compile, for the drift report), the hash of the content in effect, the
/// seed, whether the run was headless, its command line, and the preference store and the settings that change play
/// (<c>Settings</c>, as the settings store's played text; empty for the defaults) as they stood before the first frame.
/// </summary>
public sealed record ReplayHeader(string Build, string Assembly, string Content, int Seed, bool Headless, IReadOnlyList<string> Args, string Prefs, string Settings = "")
{
    /// <summary>The first line of every recording.</summary>
    public const string Magic = "broadside-replay";

    /// <summary>The format this build writes and reads.</summary>
    public const int Format = 1;

    /// <summary>
    /// The most bytes one recording holds (8 MB: about two hours of window play, far more headless); past it the
    /// recording is cut, ending at the last frame that fit, and replays play up to there.
    /// </summary>
    public const long MaxBytes = 8L * 1024 * 1024;
}
