/*
 * Turns float samples into checkable files, building each one whole in memory before writing it to
 * disk. The WAV path fills a 44-byte header and appends the samples as 16-bit integers. The
 * spectrogram path mixes the channels to mono, runs one windowed Fourier.Transform per pixel
 * column, colours the result through Heat and Set, and draws the waveform strip from the unmixed
 * samples. Its pixels then go through WritePng to EncodePng, which frames the header and
 * compressed rows as checksummed chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorvel.Platform;

/// <summary>Sound written to files for checking by ear and by eye: 16-bit WAV and spectrogram PNG.</summary>
public static class SoundFiles
{
    /// <summary>Writes interleaved samples as a 16-bit PCM WAV file at 44 100 Hz.</summary>
    public static void WriteWav(string path, ReadOnlySpan<float> samples, int channels)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes (the tag and this field), hence 36 rather
        // than 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SoundClip.SampleRate);
        // Bytes per second, then bytes per frame: stereo gives 44100 * 2 * 2 = 176400 and 4. Both
        // must agree with the channel count and the 16-bit depth written beside them.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SoundClip.SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping comes before the cast because a louder sample would not fit a short.
            // Scaling by 32767 maps −1 to −32767, so both signs are symmetric.
            short value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], value);
        }

        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Writes a spectrogram of interleaved samples (channels mixed down): time left to right,
    /// frequency bottom to top on a logarithmic scale from 40 Hz to 16 kHz, loudness from dark blue
    /// (−90 dB) to yellow-white (0 dB); a strip under it shows the waveform's peaks, red where they
    /// reach full scale.
    /// </summary>
    public static void WriteSpectrogram(string path, ReadOnlySpan<float> samples, int channels, int width = 0, int height = 256)
    {
        const int fftSize = 2048;
        const int waveHeight = 48;
        // The channel count must be at least 1; samples left over after the last whole frame are
        // dropped.
        int frames = samples.Length / channels;
        // By default a column covers about 256 frames: one second gives 44100 / 256 = 172 columns,
        // and longer sounds are squeezed into 1600.
        width = width > 0 ? width : Math.Clamp(frames / 256, 64, 1600);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                sum += samples[f * channels + c];
            }

            mono[f] = sum / channels;
        }

        int totalHeight = height + waveHeight;
        var rgba = new byte[width * totalHeight * 4];
        var re = new float[fftSize];
        var im = new float[fftSize];
        var window = new float[fftSize];
        for (int i = 0; i < fftSize; i++)
        {
            // The Hann window fades the block to zero at both ends, so its cut edges don't smear
            // energy across the spectrum.
            window[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / (fftSize - 1));
        }

        const float lowHz = 40f, highHz = 16000f;
        float binHz = (float)SoundClip.SampleRate / fftSize;
        for (int x = 0; x < width; x++)
        {
            // The product is taken in long because 1600 columns times about 30 seconds of frames
            // would already overflow an int.
            int centre = (int)((long)x * frames / width);
            for (int i = 0; i < fftSize; i++)
            {
                int index = centre - fftSize / 2 + i;
                // The block is centred on the column's frame, so near the start and end it reaches
                // outside the sound and is padded with zeros.
                re[i] = index >= 0 && index < frames ? mono[index] * window[i] : 0f;
                // Transform overwrites both arrays, so the last column's imaginary output has to
                // be cleared.
                im[i] = 0f;
            }

            Fourier.Transform(re, im);
            for (int y = 0; y < height; y++)
            {
                float hz0 = lowHz * MathF.Pow(highHz / lowHz, (float)y / height);
                float hz1 = lowHz * MathF.Pow(highHz / lowHz, (float)(y + 1) / height);
                // Bins are about 21.5 Hz wide. Low rows are narrower than that, so b1 is held to
                // at least b0 and neighbouring rows repeat a bin; starting at 1 leaves out the
                // constant offset.
                int b0 = Math.Max(1, (int)(hz0 / binHz));
                int b1 = Math.Max(b0, (int)(hz1 / binHz));
                float power = 0f;
                for (int b = b0; b <= b1; b++)
                {
                    // Taking the strongest bin rather than an average keeps a thin tone visible in
                    // the high rows, which span several bins.
                    power = MathF.Max(power, re[b] * re[b] + im[b] * im[b]);
                }

                // Full-scale sine through the Hann window peaks at about (N/4)².
                float db = 10f * MathF.Log10(power / (fftSize * fftSize / 16f) + 1e-12f);
                // Maps −90 dB to 0, −45 dB to 0.5 and 0 dB to 1. The 1e-12 added above keeps
                // silence at −120 dB instead of minus infinity.
                float t = Math.Clamp((db + 90f) / 90f, 0f, 1f);
                Heat(t, out byte r, out byte g, out byte bl);
                Set(rgba, width, x, height - 1 - y, r, g, bl);
            }

            // Waveform strip: the block's peak as a bar from the middle.
            int from = (int)((long)x * frames / width);
            // When there are more columns than frames, a column still reads one frame.
            int to = Math.Max(from + 1, (int)((long)(x + 1) * frames / width));
            float peak = 0f;
            for (int i = from; i < to && i < frames; i++)
            {
                for (int c = 0; c < channels; c++)
                {
                    peak = MathF.Max(peak, MathF.Abs(samples[i * channels + c]));
                }
            }

            // The bar reaches at most 23 rows each way at full scale; a peak of 0.5 gives 11, and
            // silence still lights the middle row.
            int bar = (int)(peak * (waveHeight / 2 - 1));
            bool full = peak >= 0.999f;
            for (int y = 0; y < waveHeight; y++)
            {
                bool lit = Math.Abs(y - waveHeight / 2) <= bar;
                Set(rgba, width, x, height + y, lit ? (byte)(full ? 255 : 120) : (byte)18, lit ? (byte)(full ? 40 : 220) : (byte)18,
                    lit ? (byte)(full ? 40 : 140) : (byte)24);
            }
        }

        WritePng(path, width, totalHeight, rgba);
    }

    private static void Set(byte[] rgba, int width, int x, int y, byte r, byte g, byte b)
    {
        int i = (y * width + x) * 4;
        rgba[i] = r;
        rgba[i + 1] = g;
        rgba[i + 2] = b;
        rgba[i + 3] = 255;
    }

    private static void Heat(float t, out byte r, out byte g, out byte b)
    {
        // dark blue → purple → orange → yellow-white
        float rr = Math.Clamp(t * 2.2f - 0.3f, 0f, 1f);
        float gg = Math.Clamp(t * 1.8f - 0.8f, 0f, 1f);
        // Blue climbs with loudness, then is cut from 0.6 upwards down to 0.15 at t = 1, where red
        // and green are both full.
        float bb = Math.Clamp(0.25f + t * 1.2f, 0f, 1f) * (t < 0.6f ? 1f : Math.Clamp(1.6f - t * 1.5f, 0.15f, 1f));
        r = (byte)(rr * 255);
        g = (byte)(gg * 255);
        b = (byte)(bb * 255);
    }


    /// <summary>A minimal RGBA PNG writer (one IDAT, no filtering).</summary>
    public static void WritePng(string path, int width, int height, byte[] rgba) =>
        File.WriteAllBytes(path, EncodePng(width, height, rgba));

    /// <summary>RGBA pixels, row by row from the top, as the bytes of a PNG file.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6 (RGBA); the last three header bytes stay zero
        // for standard compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read, which flushes its final data
        // and checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each PNG row starts with a filter byte; 0 means the pixels follow unchanged.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        // The length counts the data alone, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        file.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers type and data but not the length. Its running value passes through
        // both calls, so the starting and final inversions are done here, once per chunk, and not
        // inside Crc.
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        file.Write(four);
    }

    private static uint Crc(byte[] bytes, uint crc)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // Bitwise CRC-32 in reflected form: the lowest bit leaves first, and the
                // polynomial is mixed in when that bit was set.
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }
}
