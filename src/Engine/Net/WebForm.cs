using System.Net.Http.Headers;

namespace Tenpin.Engine;

/// <summary>
/// The fields of a form post, kept in the order they are added. A form without a file is sent URL-encoded;
/// one with a file is sent as multipart form data.
/// </summary>
public sealed class WebForm
{
    private readonly List<(string name, string? value, byte[]? bytes, string? fileName, string? contentType)> fields = new();

    public WebForm AddField(string name, string value)
    {
        fields.Add((name, value ?? "", null, null, null));
        return this;
    }

    public WebForm AddFile(string name, byte[] bytes, string fileName, string contentType)
    {
        fields.Add((name, null, bytes ?? Array.Empty<byte>(), fileName, contentType));
        return this;
    }

    /// <summary>The field names in order (files included).</summary>
    public IEnumerable<string> Names => fields.Select(f => f.name);

    public bool HasFile => fields.Any(f => f.bytes is not null);

    internal HttpContent BuildContent()
    {
        if (!HasFile) return new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.name, f.value!)));
        var multipart = new MultipartFormDataContent();
        foreach (var f in fields)
        {
            HttpContent part;
            if (f.bytes is null)
            {
                part = new StringContent(f.value!);
                part.Headers.ContentType = null;
                part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = Quoted(f.name) };
            }
            else
            {
                part = new ByteArrayContent(f.bytes);
                part.Headers.ContentType = new MediaTypeHeaderValue(f.contentType!);
                part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = Quoted(f.name), FileName = Quoted(f.fileName!) };
            }
            multipart.Add(part);
        }
        return multipart;
    }

    private static string Quoted(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
