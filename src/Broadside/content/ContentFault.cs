namespace Broadside.Content;

/// <summary>A data file's fault: the field it lies in (a dotted path such as <c>links.rate</c>) and what is wrong.</summary>
public sealed class ContentFault : Exception
{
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
}
