namespace Broadside.Content;

/// <summary>A data file's fault: the field it lies in (a dotted path such as <c>links.rate</c>) and what is wrong.</summary>
public sealed class ContentFault : Exception
{
    private IReadOnlyList<ContentFault>? _all;

    public ContentFault(string field, string problem)
        : base($"{field}: {problem}")
    {
        Field = field;
        Problem = problem;
    }

    /// <summary>The field's path inside the file.</summary>
    public string Field { get; }

    /// <summary>What is wrong with it.</summary>
    public string Problem { get; }

    /// <summary>
    /// The fault of a list entry that was left out while the rest of the file loads (<see cref="Field"/> names the
    /// entry by its label and the field within it); a file read whole counts it as a fault like any other.
    /// </summary>
    public bool Skipped { get; init; }

    /// <summary>Every fault found in the same file, this one first (a binder reads on past a bad field).</summary>
    public IReadOnlyList<ContentFault> All => _all ?? new[] { this };

    /// <summary>Every fault of <paramref name="faults"/> (one or more), as the first one carrying the rest.</summary>
    public static ContentFault Of(IReadOnlyList<ContentFault> faults)
    {
        var first = faults[0];
        return faults.Count == 1 ? first : new ContentFault(first.Field, first.Problem) { _all = faults };
    }

    /// <summary>The faults as one line: <c>field: problem; field: problem</c>.</summary>
    public string Summary() => string.Join("; ", All.Select(f => f.Message));
}
