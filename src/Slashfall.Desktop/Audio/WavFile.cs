using System.Buffers.Binary;

namespace Slashfall.Desktop.Audio;

/// <summary>Mono WAV files of our own samples: 16-bit for the sound library, 32-bit float for mix recordings (which keep peaks above full scale).</summary>
internal static class WavFile
{
    private const int HeaderBytes = 44;

    /// <summary>A mono 16-bit WAV file of the samples, in memory.</summary>
    public static byte[] Pcm16(short[] pcm, int sampleRate)
    {
        var bytes = new byte[HeaderBytes + (pcm.Length * 2)];
        WriteHeader(bytes, pcm.Length, sampleRate, bitsPerSample: 16, format: 1);
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(HeaderBytes + (i * 2)), pcm[i]);
        }

        return bytes;
    }

    /// <summary>The header of a mono 32-bit float WAV file of <paramref name="samples"/> samples.</summary>
    public static byte[] Float32Header(int samples, int sampleRate)
    {
        var header = new byte[HeaderBytes];
        WriteHeader(header, samples, sampleRate, bitsPerSample: 32, format: 3);
        return header;
    }

    /// <summary>Reads back a mono 32-bit float WAV file written by a mix recording: its samples and their rate.</summary>
    public static (float[] Samples, int SampleRate) ReadFloat32(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (bytes.Length < HeaderBytes || !span[..4].SequenceEqual("RIFF"u8) || !span[36..40].SequenceEqual("data"u8)
            || BinaryPrimitives.ReadInt16LittleEndian(span[20..]) != 3 || BinaryPrimitives.ReadInt16LittleEndian(span[22..]) != 1)
        {
            throw new InvalidDataException("not a mono 32-bit float WAV file of a mix recording");
        }

        var rate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        var count = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(span[40..]), bytes.Length - HeaderBytes) / 4;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = BinaryPrimitives.ReadSingleLittleEndian(span[(HeaderBytes + (i * 4))..]);
        }

        return (samples, rate);
    }

    private static void WriteHeader(Span<byte> span, int samples, int sampleRate, short bitsPerSample, short format)
    {
        var bytesPerSample = bitsPerSample / 8;
        var data = samples * bytesPerSample;
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], format);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
    }
}
