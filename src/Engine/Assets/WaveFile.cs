/*
 * Reads RIFF/WAVE files in two stages. ReadInfo walks the chunks to the sample data and returns
 * its format and position without reading the samples; LoadSamples runs the same walk again, reads
 * that range and has ToPcm16 convert it to 16-bit. ToPcm16 has no checks of its own and depends on
 * ReadInfo having refused every encoding and bit depth it does not handle.
 */
using System.Buffers.Binary;

namespace NitroLane.Engine;

/// <summary>RIFF/WAVE reading: the header at load, the samples only when a device asks for them.</summary>
public static class WaveFile
{
    /// <summary>
    /// DataOffset counts from the start of the file. DataLength is in bytes and covers whole frames
    /// only, a frame being one sample for each channel.
    /// </summary>
    public readonly record struct Info(int Frequency, int Channels, int BitsPerSample, bool IsFloat, int Frames, long DataOffset, int DataLength);

    /// <summary>Format and length from the header; <see cref="InvalidDataException"/> when the file is not a usable wave.</summary>
    public static Info ReadInfo(string file)
    {
        using var fs = File.OpenRead(file);
        return ReadInfo(fs);
    }

    static Info ReadInfo(Stream s)
    {
        Span<byte> b = stackalloc byte[16];
        Span<byte> ext = stackalloc byte[24];
        // With false, a short read returns a smaller count instead of throwing, so a truncated
        // file gets the same error as a wrong one. Bytes 4 to 7, the RIFF size, are not used.
        if (s.ReadAtLeast(b[..12], 12, false) < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE sound");
        // A format of -1 means no format chunk has been seen yet.
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        while (true)
        {
            if (s.ReadAtLeast(b[..8], 8, false) < 8) throw new InvalidDataException("wave has no data chunk");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b[4..8]);
            bool isFmt = b[..4].SequenceEqual("fmt "u8), isData = b[..4].SequenceEqual("data"u8);
            // Chunks are padded to an even length: a 5-byte chunk whose body starts at 20 is
            // followed by the next at 26. Computed before the body is read, so it holds however
            // much of the chunk is consumed.
            long next = s.Position + size + (size & 1);
            if (isFmt)
            {
                if (size < 16 || s.ReadAtLeast(b, 16, false) < 16) throw new InvalidDataException("wave format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b[14..]);
                // The 16 bytes already read and the 24 read here make up the 40 of the extended
                // chunk.
                if (format == 0xFFFE && size >= 40)
                {
                    // Extensible format: the real kind is the first two bytes of the sub-format id.
                    if (s.ReadAtLeast(ext, 24, false) < 24) throw new InvalidDataException("wave format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(ext[8..]);
                }
            }
            else if (isData)
            {
                if (format < 0) throw new InvalidDataException("wave data comes before its format");
                bool isFloat = format == 3;
                if (format != 1 && !isFloat) throw new InvalidDataException($"wave encoding {format} is not PCM");
                // Passing this also guarantees a blockAlign of at least 1, which the divisions
                // below need. For 2 channels of 16 bits it must be 4.
                if (channels < 1 || rate < 1 || blockAlign != channels * (bits / 8) || (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)))
                    throw new InvalidDataException($"wave format ({channels} channels, {rate} Hz, {bits} bits) is not usable");
                long avail = s.Length - s.Position;
                // A data chunk that claims more than the file holds is cut to what is there.
                int len = (int)Math.Min(size, avail);
                // A partial last frame is dropped: 10 bytes with a blockAlign of 4 give 2 frames
                // and a DataLength of 8.
                return new Info(rate, channels, bits, isFloat, len / blockAlign, s.Position, len - len % blockAlign);
            }
            if (next > s.Length) throw new InvalidDataException("wave has no data chunk");
            // Skips unknown chunks, and whatever is left of the format chunk.
            s.Position = next;
        }
    }

    /// <summary>Fills <see cref="AudioClip.Data"/> with 16-bit interleaved samples from the clip's file, once. False when it cannot be read.</summary>
    public static bool LoadSamples(AudioClip clip)
    {
        // Samples already present are kept, so repeated calls do not read the file again.
        if (clip.Data != null) return true;
        if (clip.SourcePath == null) return false;
        try
        {
            using var fs = File.OpenRead(clip.SourcePath);
            var info = ReadInfo(fs);
            var raw = new byte[info.DataLength];
            fs.Position = info.DataOffset;
            fs.ReadExactly(raw);
            clip.Data = ToPcm16(raw, info);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"{clip.SourcePath}: {e.Message}");
            return false;
        }
    }

    static short[] ToPcm16(byte[] raw, Info info)
    {
        int bytes = info.BitsPerSample / 8;
        var data = new short[raw.Length / bytes];
        // i moves through the bytes and o through the samples. Channels stay interleaved as in the
        // file.
        for (int i = 0, o = 0; o < data.Length; i += bytes, o++)
        {
            // 8-bit samples are unsigned around 128, so 128 becomes 0 and 255 becomes 32512. For
            // 24 and 32 bits the top two bytes are kept, which carry the sign. Floats are scaled
            // so that 1.0 gives 32767, and louder values are clamped instead of wrapping round.
            data[o] = info.BitsPerSample switch
            {
                8 => (short)((raw[i] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(raw.AsSpan(i)),
                24 => (short)(raw[i + 1] | (raw[i + 2] << 8)),
                _ when info.IsFloat => (short)Math.Clamp(BitConverter.ToSingle(raw, i) * 32767f, -32768f, 32767f),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(i)) >> 16),
            };
        }
        return data;
    }
}
