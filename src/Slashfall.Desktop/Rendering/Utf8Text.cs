using System.Text;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Turns text into the zero-terminated UTF-8 the graphics library reads, in one buffer reused from
/// call to call, so drawing text every frame allocates nothing.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] _buffer = new byte[256];

    /// <summary>The encoded text, valid until the next call; pin it with <c>fixed</c>.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _buffer.Length)
        {
            _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[written] = 0;
        return _buffer;
    }
}
