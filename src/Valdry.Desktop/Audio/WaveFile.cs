/*
 * Builds a canonical 44-byte RIFF header followed by the samples, all little-endian, in one array;
 * AudioOutput's workers call it once per music loop and later copy the result into native memory.
 */
using System.Buffers.Binary;

namespace Valdry.Desktop.Audio;

/// <summary>Mono 16-bit samples as the bytes of a WAV file, which is how Raylib takes a looping music stream from
/// memory.</summary>
internal static class WaveFile
{
    private const int HeaderBytes = 44;

    public static byte[] Write(short[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * sizeof(short);
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, so 36 +
        // 200 = 236 in an array of 244.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderBytes - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, then bytes per sample frame; both hold only for one 16-bit channel, so
        // they must change along with the channel count and bit depth.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], samples[i]);
        }

        return bytes;
    }
}
