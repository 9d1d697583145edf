namespace Lumora.Engine.Content;

/// <summary>
/// A content document (or one it refers to) could not be loaded. <see cref="Errors"/> holds every
/// problem found, not just the first; the message lists them one per line. Callers log it and go on
/// with a safe default.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string contentPath, IReadOnlyList<ContentError> errors)
        : base(Describe(contentPath, errors))
    {
        ContentPath = contentPath;
        Errors = errors;
    }

    /// <summary>The content path that was asked for.</summary>
    public string ContentPath { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>True when the document does not exist at all (rather than being broken).</summary>
    public bool IsMissing { get; internal init; }

    private static string Describe(string path, IReadOnlyList<ContentError> errors)
    {
        var head = errors.Count == 1 ? $"[Content] '{path}' could not be loaded: 1 error" : $"[Content] '{path}' could not be loaded: {errors.Count} errors";
        return head + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e));
    }
}
