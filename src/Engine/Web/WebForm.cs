namespace Engine.Web;

/// <summary>
/// The fields of a multipart form: text fields and file fields, sent in the order added.
/// Built on the main thread before the post; the hub copies it, so later changes do not leak in.
/// </summary>
public sealed class WebForm
{
    /// <summary>The content type of a file field when the caller names none.</summary>
    public const string DefaultFileContentType = "application/octet-stream";

    private readonly List<WebFormPart> _parts = new();

    /// <summary>The parts in the order they were added.</summary>
    public IReadOnlyList<WebFormPart> Parts => _parts;

    /// <summary>Adds a text field (sent as UTF-8).</summary>
    public WebForm AddField(string name, string value)
    {
        _parts.Add(new WebFormPart(name, value, null, null, null));
        return this;
    }

    /// <summary>Adds a file field with its file name and content type.</summary>
    public WebForm AddFile(string name, byte[] data, string fileName, string contentType = DefaultFileContentType)
    {
        _parts.Add(new WebFormPart(name, null, data.ToArray(), fileName, contentType));
        return this;
    }
}

/// <summary>One form part: a text field when <see cref="Data"/> is null, else a file field.</summary>
public sealed record WebFormPart(string Name, string? Value, byte[]? Data, string? FileName, string? ContentType)
{
    /// <summary>True for a file field.</summary>
    public bool IsFile => Data is not null;
}
