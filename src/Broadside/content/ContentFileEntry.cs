using Broadside.Platform.Log;

namespace Broadside.Content;

/// <summary>
/// One data file of the game: its path under <c>content/</c>, what it holds, the names it mentions (read through
/// <see cref="ContentFiles"/>), every fault of the file at a given path (for the content check) and its fields
/// (for the content reference; none for a file read by a reader of its own).
/// </summary>
public sealed record ContentFileEntry(string RelativePath, Func<ContentFiles, IEnumerable<ContentName>> Names)
{
    /// <summary>What the file holds, in a sentence.</summary>
    public string About { get; init; } = string.Empty;

    /// <summary>The file's fields, in file order; empty when the file has a reader of its own.</summary>
    public IReadOnlyList<ContentField> Fields { get; init; } = Array.Empty<ContentField>();

    /// <summary>Every fault of the file at a path, each a whole line naming the file and the field; empty when it loads cleanly.</summary>
    public Func<string, IReadOnlyList<string>> Faults { get; init; } = static _ => Array.Empty<string>();

    /// <summary>A file bound by <paramref name="shape"/>: its faults and fields both come from the shape.</summary>
    public static ContentFileEntry Bound<T>(string relative, ContentShape<T> shape, string about, Func<ContentFiles, IEnumerable<ContentName>>? names = null)
        where T : class =>
        Read(relative, shape.Read, about, names) with { Fields = shape.Fields().ToArray() };

    /// <summary>A file read by <paramref name="read"/>, which throws a <see cref="ContentFault"/> for a bad field.</summary>
    public static ContentFileEntry Read<T>(string relative, Func<System.Text.Json.JsonElement, T> read, string about, Func<ContentFiles, IEnumerable<ContentName>>? names = null)
        where T : class =>
        new(relative, names ?? (static _ => Array.Empty<ContentName>()))
        {
            About = about,
            Faults = path => ContentFiles.Faults(path, read),
        };

    /// <summary>A file with a reader of its own that logs its faults: they are what it logs as WARN or ERROR.</summary>
    public static ContentFileEntry Logged(string relative, Action<string, EngineLog> read, string about, Func<ContentFiles, IEnumerable<ContentName>>? names = null) =>
        new(relative, names ?? (static _ => Array.Empty<ContentName>()))
        {
            About = about,
            Faults = path =>
            {
                var log = new EngineLog();
                var lines = new MemoryLogSink();
                log.AddSink(lines);
                read(path, log);
                return lines.Lines.Zip(lines.Messages)
                    .Where(l => l.First.Contains(" ERROR ", StringComparison.Ordinal) || l.First.Contains(" WARN ", StringComparison.Ordinal))
                    .Select(l => l.Second)
                    .ToArray();
            },
        };
}
