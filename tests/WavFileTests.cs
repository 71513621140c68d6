/*
 * Checks that WavFile turns 8 and 16-bit PCM waves into clips and refuses other input. The Wav
 * helper assembles the bytes of a file in memory, so each test can vary one header value. Good
 * files are compared by samples, rate, channels and length; bad ones must give null and a logged
 * error.
 */
using System.Text;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class WavFileTests
{
    static byte[] Wav(int channels, int rate, int bits, byte[] samples, int format = 1, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(0); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        // The chunk declares 3 bytes but takes up 4, so a reader that does not skip the padding
        // byte misses the fmt chunk after it.
        if (extraChunk) { w.Write(Encoding.ASCII.GetBytes("LIST")); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)format); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(samples.Length); w.Write(samples);
        return ms.ToArray();
    }

    [Fact]
    public void PcmWavesLoadWithTheirRateChannelsAndLength()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var s16 = new byte[] { 0x00, 0x80, 0xFF, 0x7F, 0x00, 0x00, 0x01, 0x00 }; // -32768, 32767, 0, 1
        var mono = WavFile.Read("shot", Wav(1, 8000, 16, s16, extraChunk: true))!;
        Assert.Equal(new short[] { -32768, 32767, 0, 1 }, mono.Samples);
        Assert.Equal(8000, mono.SampleRate);
        Assert.Equal(4f / 8000f, mono.Length, 6);

        var stereo8 = WavFile.Read("wind", Wav(2, 22050, 8, new byte[] { 0, 255, 128, 128 }))!;
        Assert.Equal(2, stereo8.Channels);
        // 8-bit samples are unsigned with 128 as silence: subtract 128 and shift left by 8, so 0
        // gives -32768 and 255 gives 32512.
        Assert.Equal(new short[] { -32768, 127 << 8, 0, 0 }, stereo8.Samples);
        // Length counts frames, not samples: four samples in two channels make 2 frames.
        Assert.Equal(2f / 22050f, stereo8.Length, 6);
    }

    [Theory]
    [InlineData("not a RIFF/WAVE file")]
    [InlineData("format 3 is not plain PCM")]
    [InlineData("24-bit samples (8 or 16 only)")]
    [InlineData("6 channels (mono or stereo only)")]
    public void AnythingElseIsLoggedAndGivesNoClip(string error)
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        // The expected message also picks the data, and an unknown text falls through to the
        // six-channel case, so keep these strings equal to the InlineData ones.
        byte[] data = error switch
        {
            "not a RIFF/WAVE file" => Encoding.ASCII.GetBytes("OggS and more bytes"),
            "format 3 is not plain PCM" => Wav(1, 8000, 16, new byte[4], format: 3),
            "24-bit samples (8 or 16 only)" => Wav(1, 8000, 24, new byte[6]),
            _ => Wav(6, 8000, 16, new byte[12]),
        };
        Assert.Null(WavFile.Read("bad", data));
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text == $"sound 'bad': {error}");
        Assert.Null(WavFile.Load("/nonexistent/dir/x.wav"));
        Assert.Contains(rt.Log.Entries, e => e.Text.StartsWith("sound /nonexistent/dir/x.wav: cannot read it"));
    }
}
