/*
 * Converts between an AudioClip's float samples and a 16-bit PCM WAV image held whole in memory.
 * Writing sends a fixed 44-byte header and then the samples to a stream; the path overload only
 * opens the file and hands over. Reading loads the file, checks the RIFF and WAVE marks, then
 * walks the chunks until it meets the sound data, which is decoded with the format fields gathered
 * on the way.
 */
using System.Buffers.Binary;

namespace Velmorra.Engine.Audio;

/// <summary>16-bit PCM WAV files: writing a clip out (to listen to a sound) and reading one back.</summary>
public static class WavFile
{
    public static void Write(string path, AudioClip clip)
    {
        // Checked before File.Create, which empties an existing file, so a null clip leaves that
        // file as it was.
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = File.Create(path);
        Write(stream, clip);
    }

    /// <summary>
    /// The stream is left open for the caller, and writing starts at its current position.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(header.AsSpan(8));
        "fmt "u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);

        var data = new byte[dataBytes];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping keeps the cast from wrapping: 1.5 gives 49150 and is stored as 32767, while
            // -1 gives -32767.
            var v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), v);
        }

        stream.Write(data);
    }

    /// <summary>Reads a 16-bit PCM WAV file; anything else is refused with a clear message.</summary>
    public static AudioClip Read(string path, string? name = null)
    {
        var bytes = Persistence.BoundedFile.ReadAllBytes(path, Persistence.BoundedFile.ContentLimit);
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path}: not a WAV file.");
        }

        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > span.Length)
            {
                throw new InvalidDataException($"{path}: a chunk runs past the end of the file.");
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Relies on the fmt chunk coming before data; without it format is still 0 and the
                // file is refused.
                if (format != 1 || bits != 16 || channels < 1 || rate < 1)
                {
                    throw new InvalidDataException($"{path}: only 16-bit PCM is read (format {format}, {bits} bits).");
                }

                var count = size / 2;
                // Drops an incomplete last frame: 5 samples in stereo become 4.
                count -= count % channels;
                var samples = new float[count];
                for (var i = 0; i < count; i++)
                {
                    // Dividing by 32768 maps -32768 to exactly -1; the top value 32767 reads back
                    // as just under 1.
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + (i * 2), 2)) / 32768f;
                }

                return new AudioClip(name ?? Path.GetFileNameWithoutExtension(path), samples, channels, rate);
            }

            // Chunks are padded to an even length, so a size of 5 moves on by 6 bytes.
            pos = body + size + (size & 1);
        }

        throw new InvalidDataException($"{path}: no sound data.");
    }
}
