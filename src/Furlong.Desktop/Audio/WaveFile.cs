/*
 * Builds the whole WAV in one array, a fixed header followed by the samples, writing each field at
 * a hard-coded offset, so changing one field's size moves all that follow.
 */
using System.Buffers.Binary;

namespace Furlong.Desktop.Audio;

/// <summary>16-bit mono PCM samples as the bytes of a WAV file, for the native stream loader.</summary>
public static class WaveFile
{
    /// <summary>
    /// 12 bytes of RIFF/WAVE, 24 of the "fmt " chunk and 8 of the "data" chunk's header.
    /// </summary>
    private const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // RIFF's size leaves out its own first 8 bytes: 100 samples give 36 + 200 = 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], HeaderSize - 8 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);          // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);         // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // Written explicitly little-endian, as WAV requires, whatever the machine's byte order.
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], samples[i]);
        return bytes;
    }
}
