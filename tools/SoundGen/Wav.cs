/*
 * Builds the whole sound file in memory, header fields at fixed offsets and then the samples, all
 * numbers little-endian as RIFF requires.
 */
using System.Buffers.Binary;

namespace NitroLane.Tools.SoundGen;

/// <summary>Writes canonical 44-byte-header RIFF/WAVE files: PCM, 16-bit, mono.</summary>
public static class Wav
{
    /// <summary>
    /// SoundSynth.DurationSeconds subtracts this from the file length, so it must match the offsets
    /// written in Encode.
    /// </summary>
    public const int HeaderSize = 44;

    public static byte[] Encode(short[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        Span<byte> s = bytes;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8 leading bytes, hence 44 - 8 = 36; 3 samples give 42
        // in a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        // Length of the format fields at offsets 20 to 35, which puts the data chunk at 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);              // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);              // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);              // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);             // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], samples[i]);
        return bytes;
    }
}
