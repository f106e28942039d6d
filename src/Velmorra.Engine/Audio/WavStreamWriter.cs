/*
 * Turns float samples into a 16-bit PCM WAV on a stream as they arrive, without knowing the final
 * length. The constructor writes a header with zero sizes, each Write appends samples and adds to
 * the byte count, and WriteHeader later goes back to the start to put in the sizes reached. That
 * needs a seekable stream; on any other, the first header stands with its zero sizes. Dispose also
 * closes the stream it was given.
 */
using System.Buffers.Binary;

namespace Velmorra.Engine.Audio;

/// <summary>
/// Writes 16-bit PCM WAV as it comes. The header's sizes are brought up to date every second of
/// sound and on dispose, so a run that dies midway still leaves a file that plays to that point.
/// </summary>
public sealed class WavStreamWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly int _channels;
    private readonly int _sampleRate;
    private byte[] _bytes = new byte[8192];
    private long _dataBytes;
    /// <summary>
    /// Counts samples over all channels since the last header, so one second is _sampleRate *
    /// _channels.
    /// </summary>
    private long _sinceHeader;

    public WavStreamWriter(Stream stream, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        _stream = stream;
        _channels = channels;
        _sampleRate = sampleRate;
        WriteHeader();
    }

    /// <summary>Samples that reached ±1 or beyond and were cut to fit.</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>
    /// Goes from bytes to samples to frames to seconds: 192000 bytes in stereo at 48000 Hz are 1
    /// second.
    /// </summary>
    public double Seconds => _dataBytes / 2.0 / _channels / _sampleRate;

    /// <summary>Appends interleaved samples in -1..1 (cut to fit beyond).</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        if (_bytes.Length < samples.Length * 2)
        {
            _bytes = new byte[samples.Length * 2];
        }

        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // Exactly 1 or -1 counts too, though it still fits in 16 bits.
            if (s >= 1f || s <= -1f)
            {
                ClippedSamples++;
            }

            var v = (short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), v);
        }

        _stream.Write(_bytes, 0, samples.Length * 2);
        _dataBytes += samples.Length * 2;
        _sinceHeader += samples.Length;
        if (_sinceHeader >= _sampleRate * _channels && _stream.CanSeek)
        {
            _sinceHeader = 0;
            WriteHeader();
        }
    }

    public void Dispose()
    {
        if (_stream.CanSeek)
        {
            WriteHeader();
        }

        _stream.Dispose();
    }

    private void WriteHeader()
    {
        // The size fields are written as 32-bit ints, so the count stops where adding 36 still
        // fits.
        var data = (int)Math.Min(_dataBytes, int.MaxValue - 36);
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + data);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)_channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], _sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], _sampleRate * _channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(_channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], data);
        // CanSeek is tested first because Position throws on a stream that cannot seek.
        if (_stream.CanSeek && _stream.Position != 0)
        {
            // Going back to the end makes the next Write append instead of overwriting the samples
            // after the header.
            var end = _stream.Position;
            _stream.Position = 0;
            _stream.Write(header);
            _stream.Position = end;
        }
        else
        {
            _stream.Write(header);
        }
    }
}
