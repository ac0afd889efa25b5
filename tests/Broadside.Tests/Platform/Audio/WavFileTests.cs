/*
 * Pins the wave format that the encoder writes and the decoder accepts. Header fields are read
 * straight from the bytes at their fixed offsets, so a mistake shared by encoder and decoder
 * cannot hide in the round trip.
 */
using System.Buffers.Binary;
using Broadside.Platform.Audio;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Audio;

public sealed class WavFileTests
{
    [Fact]
    public void A_clip_survives_encoding_as_16_bit_mono_pcm_at_44_1_khz()
    {
        var clip = new AudioClip("Ramp", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f });

        var bytes = WavFile.Encode(clip);
        var back = WavFile.Decode("Ramp", bytes, out var problem);

        Assert.Null(problem);
        // A 44-byte header, then six samples of two bytes each. Offsets 22, 24 and 34 hold the
        // channel count, sample rate and bits per sample.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.NotNull(back);
        for (var i = 0; i < clip.FrameCount; i++)
        {
            // One 16-bit step is about 0.00003, so the tolerance admits rounding but not a wrong
            // scale.
            Assert.Equal(clip.Samples[i], back.Samples[i], 0.0001f);
        }
    }

    [Fact]
    public void Samples_beyond_full_scale_are_clamped_rather_than_wrapped()
    {
        var bytes = WavFile.Encode(new AudioClip("Loud", new[] { 1.7f, -3f }));

        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
        // Clamping -3 to -1 and scaling by 32767 gives -32767, so -32768 is not produced.
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("stereo")]
    [InlineData("truncated")]
    public void Anything_but_our_own_format_is_refused_with_a_reason(string kind)
    {
        // The truncated case keeps the header and 16 bytes of samples, fewer than the header
        // announces.
        var good = WavFile.Encode(AudioTestKit.Clip("Tone", 0.01f));
        byte[] bytes = kind switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => "RIFF....WAVE but not really a wave file at all"u8.ToArray(),
            "stereo" => Stereo(good),
            _ => good[..60],
        };

        var clip = WavFile.Decode("Bad", bytes, out var problem);

        Assert.Null(clip);
        Assert.False(string.IsNullOrEmpty(problem));
    }

    private static byte[] Stereo(byte[] good)
    {
        var copy = (byte[])good.Clone();
        // Only the channel count changes, so a refusal must come from that field.
        BinaryPrimitives.WriteInt16LittleEndian(copy.AsSpan(22), 2);
        return copy;
    }
}
