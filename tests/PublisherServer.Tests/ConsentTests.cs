/*
 * Checks the consent document: its texts, its compression and its temporary replacement through
 * the admin route. Two paths serve the same document, and several tests write or compare through
 * one path and read through the other. The tests fix the eleven privacy links by settings where
 * the exact text matters, then parse the JSON into a name-to-text map or compare raw bytes. Decode
 * undoes the compression, so encoded answers can be compared with the plain one.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Quillbrook.PublisherServer.Tests;

public class ConsentTests
{
    private const string ORW = "/gdpr_consent_games_2/gdpr_game_data_orw.json";
    private const string BREVIK = "/public-holloway/docs/gdpr_consent.json";

    // all eleven places of the list: configuration merges a shorter list into the shipped one
    private static readonly string[] Links =
        Enumerable.Range(0, 11).Select(i => i == 0 ? "https://publisher.test/privacy" : "https://partner.test/p" + i).ToArray();

    /// <summary>
    /// Yields keys such as PrivacyLinks:0 up to PrivacyLinks:10, the form in which configuration
    /// addresses list items; RunningServer adds the "Publisher:" prefix.
    /// </summary>
    private static (string, string?)[] WithLinks() =>
        Links.Select((link, i) => ($"PrivacyLinks:{i}", (string?)link)).ToArray();

    /// <summary>
    /// Maps each entry's name to its text. ToDictionary throws on a repeated name, so a document
    /// that lists a text twice fails here.
    /// </summary>
    private static Dictionary<string, string> Texts(string json) =>
        JsonDocument.Parse(json).RootElement.GetProperty("data").EnumerateArray()
            .ToDictionary(i => i.GetProperty("name").GetString()!, i => i.GetProperty("text").GetString()!);

    [Theory]
    [InlineData(ORW)]
    [InlineData(BREVIK)]
    public async Task The_document_carries_the_four_texts_with_the_contact_and_links_of_the_settings(string path)
    {
        await using var server = await RunningServer.StartAsync(WithLinks());

        var texts = Texts(await server.Http.GetStringAsync(path));

        // Compares the order too: the map is filled in document order and nothing is removed from
        // it.
        Assert.Equal(["main_text", "analytics_text", "ads_text", "links_to_partners"], texts.Keys.ToArray());
        Assert.EndsWith("feel free to go contact us at " + RunningServer.CONTACT + ".", texts["main_text"]);
        Assert.Equal("Facebook, Google, Orrimel Works GmbH", texts["analytics_text"]);
        // Lines end in CRLF whatever the platform, and each link, the last included, is followed
        // by an empty line.
        var expectedLinks = "Here are links to our partners' privacy policies:\r\n"
            + string.Concat(Links.Select(l => l + "\r\n\r\n"))
            + "How your data makes this game better!\r\nThanks for coming in here!\r\n";
        Assert.Equal(expectedLinks, texts["links_to_partners"]);
    }

    [Fact]
    public async Task The_shipped_settings_list_eleven_privacy_links()
    {
        // no override of the links: the ones from appsettings.json beside the server
        await using var server = await RunningServer.StartAsync();

        // Keeps just the lines that are links; the heading, the empty lines and the closing
        // sentences fall away.
        var links = Texts(await server.Http.GetStringAsync(ORW))["links_to_partners"]
            .Split("\r\n").Where(l => l.StartsWith("https://", StringComparison.Ordinal)).ToList();

        Assert.Equal(11, links.Count);
        // Also proves that the links appear in the order of the settings.
        Assert.Equal(server.Host.Settings.PrivacyLinks, links);
    }

    // the server's preference decides between two accepted encodings, never against the request
    [Theory]
    [InlineData("gzip,deflate", "gzip, deflate", "gzip")]
    [InlineData("gzip,deflate", "deflate", "deflate")]
    [InlineData("gzip,deflate", "gzip;q=0, deflate", "deflate")]
    [InlineData("gzip,deflate", "br", null)]
    [InlineData("gzip,deflate", null, null)]
    [InlineData("deflate,gzip", "gzip, deflate", "deflate")]
    [InlineData(" Deflate ", "gzip, deflate", "deflate")]
    [InlineData("deflate", "gzip", null)]
    [InlineData("", "gzip, deflate", null)]
    public async Task The_document_is_encoded_as_the_request_accepts(string preference, string? acceptEncoding, string? expected)
    {
        // The preference is a setting, the accepted encodings come from the request. With
        // "gzip,deflate" and "gzip;q=0, deflate", gzip is preferred but q=0 forbids it, so deflate
        // wins. The row " Deflate " shows that spaces and case in the setting do not matter.
        await using var server = await RunningServer.StartAsync([.. WithLinks(), ("ConsentEncodings", preference)]);
        // This client sends no Accept-Encoding and does not decompress, so these are the
        // uncompressed bytes to compare with.
        var plain = await server.Http.GetByteArrayAsync(ORW);
        using var request = new HttpRequestMessage(HttpMethod.Get, ORW);
        if (acceptEncoding is not null)
            request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);

        using var response = await server.Http.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Without a Content-Encoding header this is null, which is what the rows without a match
        // expect; two encodings at once would throw.
        Assert.Equal(expected, response.Content.Headers.ContentEncoding.SingleOrDefault());
        Assert.Equal(plain, Decode(body, expected));
    }

    [Fact]
    public async Task A_client_that_decompresses_by_itself_reads_the_same_document()
    {
        await using var server = await RunningServer.StartAsync(WithLinks());
        // This handler adds Accept-Encoding and unpacks the answer itself, which the client of
        // RunningServer does not do, hence a separate client.
        using var handler = new HttpClientHandler { AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate };
        using var client = new HttpClient(handler) { BaseAddress = server.Host.BaseAddress };

        var viaDecompression = await client.GetStringAsync(BREVIK);

        Assert.Equal(await server.Http.GetStringAsync(BREVIK), viaDecompression);
    }

    [Fact]
    public async Task A_stand_in_document_is_served_byte_for_byte_until_it_is_taken_back()
    {
        await using var server = await RunningServer.StartAsync(WithLinks());
        var built = await server.Http.GetStringAsync(ORW);
        // The last string and both brackets are never closed, so it can only come back intact if
        // the server stores it without parsing.
        const string BROKEN = """{"data": [{"name": "main_text", "text": "unterminated""";

        using var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/admin/consent", BROKEN));
        var whileSet = await server.Http.GetStringAsync(BREVIK);
        using var delete = await server.Http.SendAsync(server.Admin(HttpMethod.Delete, "/admin/consent"));

        Assert.Equal(HttpStatusCode.NoContent, put.StatusCode);
        Assert.Equal(BROKEN, whileSet);
        Assert.Equal(built, await server.Http.GetStringAsync(ORW));
    }

    private static byte[] Decode(byte[] body, string? encoding)
    {
        if (encoding is null)
            return body;
        using var input = new MemoryStream(body);
        using Stream unpack = encoding == "gzip" ? new GZipStream(input, CompressionMode.Decompress) : new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        unpack.CopyTo(output);
        return output.ToArray();
    }
}
