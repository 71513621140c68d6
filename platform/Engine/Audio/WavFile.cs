/*
 * Turns WAVE bytes into an AudioClip by walking the file's chunks. Load reads the file and passes
 * its bytes to Read, which logs any problem TryRead reports. TryRead gathers the format and sample
 * chunks first and validates them only after the walk, so their order doesn't matter. Failures
 * reach the caller as a logged error and a null clip.
 */
using System.Buffers.Binary;

namespace Paradrop.Engine;

/// <summary>
/// Reads a sound from a RIFF/WAVE file (uncompressed PCM, 8 or 16 bits, mono or stereo) into an
/// <see cref="AudioClip"/>; the game's own sounds are generated, this is for any recorded ones.
/// A file that is not such a WAVE is logged and gives null.
/// </summary>
public static class WavFile
{
    public static AudioClip? Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"sound {path}: cannot read it ({e.Message})");
            return null;
        }
        return Read(Path.GetFileNameWithoutExtension(path), data);
    }

    public static AudioClip? Read(string name, ReadOnlySpan<byte> data)
    {
        var error = TryRead(name, data, out var clip);
        if (error != null) Log.Error($"sound '{name}': {error}");
        return clip;
    }

    /// <summary>
    /// Returns null on success, otherwise the reason for the log; clip is non-null only on success.
    /// </summary>
    static string? TryRead(string name, ReadOnlySpan<byte> d, out AudioClip? clip)
    {
        clip = null;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return "not a RIFF/WAVE file";
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveFmt = false, haveData = false;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            // Held as a long so that a size above int.MaxValue stays positive and the sum with
            // body cannot overflow before it is clamped.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            if (body + size > d.Length) size = d.Length - body; // a truncated last chunk: take what is there
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) return "the format chunk is too short";
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                // 0xFFFE marks the extensible format, whose actual format code is the first two
                // bytes of the sub-format field at offset 24, hence the 26-byte minimum.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = d.Slice(body, (int)size);
                haveData = true;
            }
            // Chunks are padded to even length: a size of 5 advances 6 bytes past body.
            pos = body + (int)size + (int)(size & 1);
        }
        if (!haveFmt) return "no format chunk";
        if (!haveData) return "no data chunk";
        if (format != 1) return $"format {format} is not plain PCM";
        if (channels is < 1 or > 2) return $"{channels} channels (mono or stereo only)";
        if (rate is < 1000 or > 192000) return $"sample rate {rate} is out of range";
        short[] pcm;
        if (bits == 16)
        {
            // Integer division drops an incomplete last frame: 7 bytes of stereo give 3 samples,
            // then 1 frame, so 2 samples are kept.
            pcm = new short[samples.Length / 2 / channels * channels];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 2, 2));
        }
        else if (bits == 8)
        {
            pcm = new short[samples.Length / channels * channels];
            // 8-bit WAVE samples are unsigned around 128, so 0 becomes -32768, 128 becomes 0 and
            // 255 becomes 32512.
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)((samples[i] - 128) << 8);
        }
        else return $"{bits}-bit samples (8 or 16 only)";
        clip = new AudioClip(name, pcm, rate, channels);
        return null;
    }
}
