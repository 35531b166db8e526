using System.Buffers.Binary;
using Gatefall.Platform.Audio;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class AudioClipTests
{
    /// <summary>A WAVE file with the given format fields and <paramref name="dataBytes"/> of zeros, optionally
    /// with an extra chunk before "fmt " and a data size field that lies.</summary>
    private static byte[] Wav(int format, int channels, int rate, int bitsPerSample, int dataBytes,
        bool extraChunkFirst = false, uint? claimedDataSize = null, bool extensible = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0u); w.Write("WAVE"u8);
        if (extraChunkFirst) { w.Write("LIST"u8); w.Write(3u); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        int block = channels * bitsPerSample / 8;
        w.Write("fmt "u8); w.Write(extensible ? 40u : 16u);
        w.Write((ushort)(extensible ? 0xFFFE : format)); w.Write((ushort)channels); w.Write((uint)rate);
        w.Write((uint)(rate * block)); w.Write((ushort)block); w.Write((ushort)bitsPerSample);
        if (extensible) { w.Write((ushort)22); w.Write((ushort)bitsPerSample); w.Write(0u); w.Write((ushort)format); w.Write(new byte[14]); }
        w.Write("data"u8); w.Write(claimedDataSize ?? (uint)dataBytes); w.Write(new byte[dataBytes]);
        var b = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(b.Length - 8));
        return b;
    }

    public static TheoryData<string, byte[], int, int, long> GoodWavs => new()
    {
        { "16-bit mono", Wav(1, 1, 22050, 16, 44100), 1, 22050, 22050 },
        { "16-bit stereo", Wav(1, 2, 44100, 16, 44100 * 4 / 2), 2, 44100, 22050 },
        { "32-bit float stereo", Wav(3, 2, 48000, 32, 48000 * 8), 2, 48000, 48000 },
        { "8-bit with a chunk before fmt", Wav(1, 1, 8000, 8, 4000, extraChunkFirst: true), 1, 8000, 4000 },
        { "extensible PCM", Wav(1, 2, 44100, 16, 44100 * 4), 2, 44100, 44100 },
        { "extensible header", Wav(1, 1, 16000, 16, 16000 * 2, extensible: true), 1, 16000, 16000 },
        { "data size larger than the file", Wav(1, 1, 1000, 16, 1000, claimedDataSize: 0xFFFFFFFF), 1, 1000, 500 },
    };

    [Theory]
    [MemberData(nameof(GoodWavs))]
    public void Wav_headers_give_format_and_length(string name, byte[] bytes, int channels, int rate, long frames)
    {
        var clip = AudioClip.FromWavBytes(name, bytes);
        Assert.Equal((channels, rate, frames, ".wav"), (clip.Channels, clip.SampleRate, clip.Samples, clip.FileType));
        Assert.Equal((float)frames / rate, clip.Length, 6);
        Assert.Equal(bytes, clip.Data.ToArray());
    }

    public static TheoryData<string, byte[], string> BadWavs => new()
    {
        { "empty", [], "not a RIFF/WAVE" },
        { "ogg bytes", "OggS\0\0\0\0\0\0\0\0\0\0"u8.ToArray(), "not a RIFF/WAVE" },
        { "no data chunk", Wav(1, 1, 8000, 16, 0)[..36], "no data chunk" },
        { "compressed format", Wav(2, 1, 8000, 4, 100), "sample format 2" },
        { "zero sample rate", Wav(1, 1, 0, 16, 100), "sample rate 0" },
        { "no format chunk", [.. "RIFF"u8, 4, 0, 0, 0, .. "WAVE"u8, .. "data"u8, 0, 0, 0, 0], "no format chunk" },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void Bad_wav_bytes_fail_with_a_named_reason(string name, byte[] bytes, string reason)
    {
        var e = Assert.Throws<FormatException>(() => AudioClip.FromWavBytes("boom", bytes));
        Assert.Contains("'boom'", e.Message);
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    private static byte[] OggPage(long granule, byte[] packet)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0); page.Add(0);
        var g = new byte[8]; BinaryPrimitives.WriteInt64LittleEndian(g, granule); page.AddRange(g);
        page.AddRange(new byte[12]); // serial, sequence, checksum
        page.Add(1); page.Add((byte)packet.Length);
        page.AddRange(packet);
        return page.ToArray();
    }

    private static byte[] Ogg(int channels, int rate, long lastGranule)
    {
        var id = new List<byte> { 1 };
        id.AddRange("vorbis"u8.ToArray());
        id.AddRange(new byte[4]);
        id.Add((byte)channels);
        var r = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(r, rate); id.AddRange(r);
        id.AddRange(new byte[14]);
        return [.. OggPage(0, id.ToArray()), .. OggPage(1000, new byte[40]), .. OggPage(lastGranule, new byte[10])];
    }

    [Fact]
    public void Ogg_length_comes_from_the_last_page()
    {
        var clip = AudioClip.FromOggBytes("music", Ogg(2, 44100, 44100 * 3 + 22050));
        Assert.Equal((2, 44100, ".ogg"), (clip.Channels, clip.SampleRate, clip.FileType));
        Assert.Equal(3.5f, clip.Length, 5);
    }

    [Fact]
    public void Ogg_that_is_not_vorbis_is_refused()
    {
        var bytes = OggPage(0, "\u0080theora0000000000000000"u8.ToArray());
        var e = Assert.Throws<FormatException>(() => AudioClip.FromOggBytes("video", bytes));
        Assert.Contains("not Vorbis", e.Message);
    }

    [Fact]
    public void The_loader_names_clips_after_the_file_and_survives_bad_files()
    {
        var dir = Directory.CreateTempSubdirectory("gf-audio-").FullName;
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "coin_reward_open.wav"), Wav(1, 1, 8000, 16, 8000));
            File.WriteAllBytes(Path.Combine(dir, "loop.ogg"), Ogg(1, 8000, 16000));
            File.WriteAllText(Path.Combine(dir, "broken.wav"), "nope");
            File.WriteAllText(Path.Combine(dir, "notes.mp3"), "nope");

            var clip = AudioClipLoader.Load(Path.Combine(dir, "coin_reward_open.wav"));
            Assert.Equal(("coin_reward_open", 0.5f), (clip!.Name, clip.Length));
            Assert.Equal(2f, AudioClipLoader.Load(Path.Combine(dir, "loop.ogg"))!.Length);
            foreach (var bad in new[] { "broken.wav", "notes.mp3", "missing.wav" })
                Assert.Null(AudioClipLoader.Load(Path.Combine(dir, bad)));
            Assert.True(sink.Contains("broken.wav not loaded"));
            Assert.True(sink.Contains("'.mp3' are not supported"));
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_silent_clip_has_the_asked_length()
    {
        var clip = AudioClip.CreateSilent("gap", 0.25f, 8000);
        Assert.Equal((2000L, 0.25f), (clip.Samples, clip.Length));
    }
}
