/*
 * Turns clips into WAV bytes and back, in memory or on disk, keeping no state between calls. Write
 * encodes a whole clip and hands the bytes to AtomicFile; TryRead loads a file and passes its
 * bytes to Decode, and ClipCache uses this pair to store and reload clips. Encode emits one fixed
 * header layout, while Decode walks the chunks, so it also accepts files with extra chunks around
 * the format. Bad content comes back as null with a short reason in problem.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Broadside.Platform.Storage;

namespace Broadside.Platform.Audio;

/// <summary>RIFF/WAV encoding of clips: 16-bit PCM, mono, 44.1 kHz.</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    /// <summary>The clip as a complete WAV file in memory (samples clamped to [-1, 1]).</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte prefix, hence 36 rather than 44. Three samples
        // give 6 data bytes, a RIFF size of 42 and a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], AudioClip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], AudioClip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var data = s[HeaderBytes..];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping keeps the scaled value within ±32767, so the cast to short cannot overflow.
            // A sample of 0.5 scales to 16383.5, is stored as 16384 and reads back as about
            // 0.500015.
            var v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)float.Round(v * 32767f));
        }

        return bytes;
    }

    /// <summary>
    /// Reads a WAV written by <see cref="Encode"/> (16-bit PCM, mono, 44.1 kHz); anything else gives null and
    /// a reason, never an exception.
    /// </summary>
    public static AudioClip? Decode(string name, ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        // The length test comes first because the slices after it would throw on shorter input.
        // The RIFF size field is not compared with the real length.
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF/WAVE file";
            return null;
        }

        var pos = 12;
        var format = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                problem = "a chunk runs past the end of the file";
                return null;
            }

            if (id.SequenceEqual("fmt "u8))
            {
                // The size test guards the field reads, the last of which ends 16 bytes into the
                // chunk. Byte rate and block align are not checked.
                if (size < 16
                    || BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]) != 1
                    || BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]) != 1
                    || BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]) != AudioClip.SampleRate
                    || BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]) != 16)
                {
                    problem = "not 16-bit PCM mono at 44.1 kHz";
                    return null;
                }

                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!format)
                {
                    problem = "data before the format chunk";
                    return null;
                }

                // Integer division drops a trailing odd byte: a size of 7 gives 3 samples.
                var samples = new float[size / 2];
                var data = bytes.Slice(body, samples.Length * 2);
                if (BitConverter.IsLittleEndian)
                {
                    // The cast reinterprets bytes in the machine's own order, so it matches the
                    // file only on little-endian hardware.
                    var pcm = MemoryMarshal.Cast<byte, short>(data);
                    for (var i = 0; i < samples.Length; i++)
                    {
                        samples[i] = pcm[i] / 32767f;
                    }
                }
                else
                {
                    for (var i = 0; i < samples.Length; i++)
                    {
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32767f;
                    }
                }

                // The first data chunk ends the walk; whatever follows it is ignored.
                return new AudioClip(name, samples);
            }

            // RIFF pads odd-sized chunks to an even length without counting the pad, so a body of
            // 5 bytes advances by 6.
            pos = body + size + (size & 1);
        }

        problem = "no data chunk";
        return null;
    }

    /// <summary>Writes the clip as a WAV file, atomically. Throws IOException or UnauthorizedAccessException.</summary>
    public static void Write(string path, AudioClip clip) => AtomicFile.Write(path, Encode(clip));

    /// <summary>Reads a WAV file; null with a reason when it is missing, unreadable or of another format.</summary>
    public static AudioClip? TryRead(string path, string name, out string? problem)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                // ClipCache.TryGet compares against this exact text to keep an ordinary cache miss
                // out of the log; change both together.
                problem = "missing";
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        return Decode(name, bytes, out problem);
    }
}
