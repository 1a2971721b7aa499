using System.Buffers.Binary;

namespace Lanternfish.Engine;

/// <summary>
/// Reads the few facts the engine needs from picture, sound and font headers, without decoding anything.
/// Each reader throws <see cref="InvalidDataException"/> with the reason when the file is not what it claims to be.
/// </summary>
internal static class MediaHeaders
{
    public static (int Width, int Height) PictureSize(string file)
    {
        using var s = File.OpenRead(file);
        Span<byte> head = stackalloc byte[8];
        if (s.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8) throw new InvalidDataException("file too short for a picture");
        s.Position = 0;
        if (head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G') return PngSize(s);
        if (head[0] == 0xFF && head[1] == 0xD8) return JpegSize(s);
        throw new InvalidDataException("neither a PNG nor a JPEG file");
    }

    private static (int, int) PngSize(Stream s)
    {
        // Signature, then the first chunk must be IHDR: length, type, width, height (big-endian).
        Span<byte> b = stackalloc byte[24];
        if (s.ReadAtLeast(b, 24, throwOnEndOfStream: false) < 24) throw new InvalidDataException("PNG header cut short");
        if (b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') throw new InvalidDataException("PNG without an IHDR chunk first");
        var w = BinaryPrimitives.ReadInt32BigEndian(b[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(b[20..]);
        if (w <= 0 || h <= 0) throw new InvalidDataException($"PNG size {w}x{h} is not valid");
        return (w, h);
    }

    private static (int, int) JpegSize(Stream s)
    {
        s.Position = 2;
        Span<byte> seg = stackalloc byte[7];
        while (true)
        {
            var m = s.ReadByte();
            if (m < 0) break;
            if (m != 0xFF) throw new InvalidDataException($"JPEG marker expected at byte {s.Position - 1}");
            int marker;
            do marker = s.ReadByte(); while (marker == 0xFF); // fill bytes
            if (marker < 0) break;
            // Markers without a length.
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue;
            if (marker == 0xD9 || marker == 0xDA) break; // end of image or start of scan: no frame header came
            var hi = s.ReadByte();
            var lo = s.ReadByte();
            if (lo < 0) break;
            var len = (hi << 8) | lo;
            if (len < 2) throw new InvalidDataException("JPEG segment length below 2");
            var isFrame = marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (isFrame)
            {
                if (len < 7 || s.ReadAtLeast(seg[..5], 5, throwOnEndOfStream: false) < 5) throw new InvalidDataException("JPEG frame header cut short");
                var h = (seg[1] << 8) | seg[2];
                var w = (seg[3] << 8) | seg[4];
                if (w <= 0 || h <= 0) throw new InvalidDataException($"JPEG size {w}x{h} is not valid");
                return (w, h);
            }
            s.Seek(len - 2, SeekOrigin.Current);
        }
        throw new InvalidDataException("JPEG without a frame header");
    }

    /// <summary>The play length in seconds of a WAV or OGG (Vorbis or Opus) file.</summary>
    public static float AudioLength(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length >= 12 && Tag(bytes, 0, "RIFF") && Tag(bytes, 8, "WAVE")) return WavLength(bytes);
        if (bytes.Length >= 4 && Tag(bytes, 0, "OggS")) return OggLength(bytes);
        throw new InvalidDataException("neither a WAV nor an OGG file");
    }

    private static bool Tag(byte[] b, int at, string tag)
    {
        if (at + tag.Length > b.Length) return false;
        for (int i = 0; i < tag.Length; i++) if (b[at + i] != tag[i]) return false;
        return true;
    }

    private static float WavLength(byte[] b)
    {
        int byteRate = 0;
        long dataSize = -1;
        var p = 12;
        while (p + 8 <= b.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4));
            var body = p + 8;
            if (Tag(b, p, "fmt "))
            {
                if (size < 16 || body + 16 > b.Length) throw new InvalidDataException("WAV format chunk cut short");
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 8));
            }
            else if (Tag(b, p, "data"))
            {
                // A writer that streamed the file may leave the size unset; what is there is what plays.
                dataSize = Math.Min(size, (long)b.Length - body);
                break;
            }
            p = (int)Math.Min(b.Length, body + (long)size + (size & 1)); // chunks are padded to even sizes
        }
        if (byteRate <= 0) throw new InvalidDataException("WAV without a usable format chunk");
        if (dataSize < 0) throw new InvalidDataException("WAV without a data chunk");
        return (float)((double)dataSize / byteRate);
    }

    private static float OggLength(byte[] b)
    {
        // The first page carries the stream's identification header; the last page's granule position is the
        // number of samples (at 48 kHz for Opus, less its pre-skip).
        const int headerLen = 27;
        if (b.Length < headerLen) throw new InvalidDataException("OGG page cut short");
        var segments = b[26];
        var packet = headerLen + segments;
        double rate;
        long preSkip = 0;
        if (packet + 16 <= b.Length && b[packet] == 1 && Tag(b, packet + 1, "vorbis"))
            rate = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(packet + 12));
        else if (packet + 12 <= b.Length && Tag(b, packet, "OpusHead"))
        {
            rate = 48000;
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(packet + 10));
        }
        else throw new InvalidDataException("OGG stream is neither Vorbis nor Opus");
        if (rate <= 0) throw new InvalidDataException("OGG sample rate is 0");

        for (int i = b.Length - headerLen; i >= 0; i--)
        {
            if (b[i] != 'O' || !Tag(b, i, "OggS")) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
            if (granule < 0) continue; // a page on which no packet ends
            return (float)(Math.Max(0, granule - preSkip) / rate);
        }
        throw new InvalidDataException("OGG without a page that gives its length");
    }

    public static void CheckFont(string file)
    {
        using var s = File.OpenRead(file);
        Span<byte> b = stackalloc byte[4];
        if (s.ReadAtLeast(b, 4, throwOnEndOfStream: false) < 4) throw new InvalidDataException("file too short for a font");
        var ok = (b[0] == 0 && b[1] == 1 && b[2] == 0 && b[3] == 0) || Is(b, "OTTO") || Is(b, "true") || Is(b, "ttcf");
        if (!ok) throw new InvalidDataException("not a TrueType or OpenType font");

        static bool Is(ReadOnlySpan<byte> b, string t) => b[0] == t[0] && b[1] == t[1] && b[2] == t[2] && b[3] == t[3];
    }
}
