namespace Engine.Content;

/// <summary>One problem in a content file, naming the file, the entry and the field.</summary>
public sealed record ContentError(string File, string Entry, string Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (Entry.Length > 0) where += $", entry {Entry}";
        if (Field.Length > 0) where += $", field '{Field}'";
        return $"{where}: {Message}";
    }
}

/// <summary>Thrown when content cannot be used; carries every problem found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content problems:\n" + string.Join("\n", errors))
    {
        Errors = errors;
    }

    public ContentException(ContentError error) : this(new[] { error }) { }

    public IReadOnlyList<ContentError> Errors { get; }
}
