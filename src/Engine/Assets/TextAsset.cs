using System.Text;

namespace Quillbrook.Engine;

/// A piece of text content (a JSON table, a word list): its name, its raw bytes and the text they spell.
public sealed class TextAsset
{
    public string Name { get; }
    public byte[] Bytes { get; }
    /// The bytes read as UTF-8, without a leading byte-order mark.
    public string Text { get; }

    public TextAsset(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        Name = name;
        Text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        Text = Encoding.UTF8.GetString(span);
    }

    public override string ToString() => $"TextAsset {Name} ({Bytes.Length} bytes)";
}
