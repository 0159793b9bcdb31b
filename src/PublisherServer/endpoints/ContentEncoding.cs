using System.IO.Compression;
using Microsoft.Net.Http.Headers;

namespace Quillbrook.PublisherServer;

/// <summary>
/// Writes a body gzip- or deflate-encoded when the request accepts it, plain otherwise. Which of
/// the two wins when both are accepted is the server's preference, from its settings.
/// </summary>
public sealed class ContentEncoding
{
    public static readonly IReadOnlyList<string> Known = ["gzip", "deflate"];

    private readonly IReadOnlyList<string> _preference;

    public ContentEncoding(IReadOnlyList<string> preference)
    {
        _preference = preference;
    }

    /// <summary>The preference of a setting such as "deflate,gzip"; empty sends every body plain.</summary>
    /// <exception cref="PublisherSetupException">a name other than gzip or deflate, or one named twice.</exception>
    public static ContentEncoding FromSetting(string? setting)
    {
        var names = (setting ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => n.ToLowerInvariant()).ToList();
        if (names.FirstOrDefault(n => !Known.Contains(n)) is { } unknown)
            throw new PublisherSetupException($"ConsentEncodings: \"{unknown}\" is not one of {string.Join(", ", Known)}");
        if (names.Distinct().Count() != names.Count)
            throw new PublisherSetupException("ConsentEncodings names an encoding twice");
        return new ContentEncoding(names);
    }

    public async Task WriteAsync(HttpContext context, byte[] body, string contentType)
    {
        var response = context.Response;
        response.ContentType = contentType;
        response.Headers.Vary = HeaderNames.AcceptEncoding;
        var encoding = Choose(context.Request.Headers.AcceptEncoding);
        if (encoding is null)
        {
            response.ContentLength = body.Length;
            await response.Body.WriteAsync(body, context.RequestAborted);
            return;
        }

        using var packed = new MemoryStream();
        // "deflate" on the web is the zlib format, not a bare deflate stream
        using (Stream packer = encoding == "gzip"
                   ? new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)
                   : new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            packer.Write(body);
        }
        response.Headers.ContentEncoding = encoding;
        response.ContentLength = packed.Length;
        await response.Body.WriteAsync(packed.GetBuffer().AsMemory(0, (int)packed.Length), context.RequestAborted);
    }

    /// <summary>The first encoding of the preference the request offers with a quality above zero.</summary>
    public string? Choose(IEnumerable<string?> acceptEncoding)
    {
        if (!StringWithQualityHeaderValue.TryParseList(acceptEncoding.Where(v => v is not null).ToList()!, out var offers))
            return null;
        bool Accepts(string name) => offers.Any(o =>
            (o.Value.Equals(name, StringComparison.OrdinalIgnoreCase) || o.Value == "*") && (o.Quality ?? 1) > 0)
            && !offers.Any(o => o.Value.Equals(name, StringComparison.OrdinalIgnoreCase) && o.Quality == 0);
        return _preference.FirstOrDefault(Accepts);
    }
}
