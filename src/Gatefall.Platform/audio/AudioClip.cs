using System.Buffers.Binary;

namespace Gatefall.Platform.Audio;

/// <summary>
/// A sound: its name, length, format, and the encoded file bytes the audio backend decodes.
/// Built from .wav (PCM or float) or .ogg (Vorbis) bytes; the length is read from the headers.
/// </summary>
/// <remarks>Immutable; safe to share between threads.</remarks>
public sealed class AudioClip
{
    private readonly byte[] _data;

    private AudioClip(string name, string fileType, byte[] data, int channels, int sampleRate, long samples)
    {
        Name = name;
        FileType = fileType;
        _data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    /// <summary>".wav" or ".ogg": how the backend decodes <see cref="Data"/>.</summary>
    public string FileType { get; }
    public ReadOnlyMemory<byte> Data => _data;
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Sample frames (one per channel group).</summary>
    public long Samples { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    /// <summary>Length in seconds at full precision; the audio clock compares against this.</summary>
    public double LengthSeconds => SampleRate > 0 ? (double)Samples / SampleRate : 0;

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    /// <summary>A clip from the bytes of a RIFF/WAVE file.</summary>
    /// <exception cref="FormatException">The bytes are not a WAVE file this game can play; the message says what is wrong.</exception>
    public static AudioClip FromWavBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        var b = bytes.AsSpan();
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new FormatException($"Sound '{name}': not a RIFF/WAVE file.");

        int channels = 0, rate = 0, blockAlign = 0, format = 0;
        long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > b.Length) throw new FormatException($"Sound '{name}': the format chunk is truncated.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 12, 2));
                if (format == 0xFFFE && size >= 40 && body + 26 <= b.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Writers that stream sometimes leave the size unset or too large; the bytes present are what plays.
                dataBytes = Math.Min(size, b.Length - body);
                if (channels > 0) break;
            }
            pos = (int)Math.Min(b.Length, body + size + (size & 1));
        }
        if (channels == 0) throw new FormatException($"Sound '{name}': no format chunk.");
        if (format != 1 && format != 3) throw new FormatException($"Sound '{name}': sample format {format} is not PCM or float.");
        if (rate <= 0 || blockAlign <= 0) throw new FormatException($"Sound '{name}': sample rate {rate} or block size {blockAlign} is invalid.");
        if (dataBytes < 0) throw new FormatException($"Sound '{name}': no data chunk.");
        return new AudioClip(name, ".wav", bytes, channels, rate, dataBytes / blockAlign);
    }

    /// <summary>A clip from the bytes of an Ogg Vorbis file; the length comes from the last page's granule position.</summary>
    /// <exception cref="FormatException">The bytes are not an Ogg Vorbis stream.</exception>
    public static AudioClip FromOggBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        var b = bytes.AsSpan();
        if (b.Length < 27 || !b[..4].SequenceEqual("OggS"u8)) throw new FormatException($"Sound '{name}': not an Ogg stream.");
        int segments = b[26];
        int packet = 27 + segments;
        // Vorbis identification header: type 1, "vorbis", version (4), channels (1), rate (4).
        if (packet + 16 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new FormatException($"Sound '{name}': the Ogg stream is not Vorbis.");
        int channels = b[packet + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(packet + 12, 4));
        if (channels == 0 || rate <= 0) throw new FormatException($"Sound '{name}': {channels} channels at {rate} Hz is invalid.");

        long granule = -1;
        for (int i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] != (byte)'O' || !b.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i + 6, 8));
            if (granule >= 0) break;
        }
        if (granule < 0) throw new FormatException($"Sound '{name}': no page gives the stream length.");
        return new AudioClip(name, ".ogg", bytes, channels, rate, granule);
    }

    /// <summary>A clip of silence (16-bit mono PCM) of the given length: for tests and as a placeholder sound.</summary>
    public static AudioClip CreateSilent(string name, float seconds, int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int frames = (int)Math.Round(seconds * sampleRate);
        return FromWavBytes(name, WavWriter.Pcm16Mono(new short[frames], sampleRate));
    }
}
