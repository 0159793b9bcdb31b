using System.IO.Compression;
using Microsoft.Net.Http.Headers;

namespace Quillbrook.PublisherServer;

/// <summary>Writes a body gzip- or deflate-encoded when the request accepts it, plain otherwise.</summary>
public static class ContentEncoding
{
    public static async Task WriteAsync(HttpContext context, byte[] body, string contentType)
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

    /// <summary>gzip before deflate, either only when offered with a quality above zero.</summary>
    public static string? Choose(IEnumerable<string?> acceptEncoding)
    {
        if (!StringWithQualityHeaderValue.TryParseList(acceptEncoding.Where(v => v is not null).ToList()!, out var offers))
            return null;
        bool Accepts(string name) => offers.Any(o =>
            (o.Value.Equals(name, StringComparison.OrdinalIgnoreCase) || o.Value == "*") && (o.Quality ?? 1) > 0)
            && !offers.Any(o => o.Value.Equals(name, StringComparison.OrdinalIgnoreCase) && o.Quality == 0);
        return Accepts("gzip") ? "gzip" : Accepts("deflate") ? "deflate" : null;
    }
}
