/*
 * Decodes a PNG into Width, Height and Rgba, which holds four bytes a pixel from the top row down.
 * Read walks the chunks, gathers the compressed image data, refuses formats it cannot decode,
 * inflates the data and hands it to Unfilter. Unfilter restores each row from the one above it and
 * widens RGB to RGBA.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillbrook.Tests;

/// Just enough of PNG to check a screenshot: 8-bit RGB or RGBA, not interlaced.
sealed class PngFile
{
    public int Width, Height;
    public byte[] Rgba = [];

    public static PngFile Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        var png = new PngFile();
        int depth = 0, colourType = 0, interlace = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= data.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                png.Width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                png.Height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                depth = body[8]; colourType = body[9]; interlace = body[12];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, which is
            // not verified. A 13-byte IHDR at 8 puts the next chunk at 33.
            at += 12 + length;
        }
        if (depth != 8 || (colourType != 2 && colourType != 6) || interlace != 0)
            throw new InvalidDataException($"unsupported PNG (depth {depth}, colour type {colourType}, interlace {interlace})");
        var channels = colourType == 6 ? 4 : 3;
        // The IDAT bodies form one zlib stream, so they are joined before inflating; writing left
        // the position at the end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        png.Rgba = Unfilter(raw.ToArray(), png.Width, png.Height, channels);
        return png;
    }

    static byte[] Unfilter(byte[] raw, int w, int h, int channels)
    {
        var stride = w * channels;
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Each row is one filter byte plus stride bytes: at 540 RGB pixels the stride is 1620
            // and row 1 starts at 1621.
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // These are the restored bytes to the left, above and above left, with zero
                // outside the picture.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                rgba[o] = line[x * channels]; rgba[o + 1] = line[x * channels + 1]; rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, so b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Alpha is left out, so pixels differing only in opacity count as one colour.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4) set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return set.Count;
    }
}
