/*
 * Decodes a PNG without an imaging library, so tests can examine screenshots pixel by pixel. Load
 * walks the chunks, takes size and format from IHDR, gathers the IDAT bodies, inflates them and
 * then restores the rows from top to bottom through Unfilter. That order matters, because a row's
 * filter may refer to the finished row above it. Formats outside the supported ones raise
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CraneHaul.Game.Tests.Window;

/// <summary>Reads an 8-bit RGB or RGBA PNG into packed RGB pixels, enough to look at a screenshot.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, int[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the top, each 0xRRGGBB.</summary>
    public int[] Pixels { get; }

    public int this[int x, int y] => Pixels[y * Width + x];

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[1] != (byte)'P' || file[2] != (byte)'N' || file[3] != (byte)'G')
        {
            throw new InvalidDataException(path + " is not a PNG file");
        }

        int width = 0;
        int height = 0;
        int channels = 0;
        using var data = new MemoryStream();
        // The chunks start after the 8-byte signature.
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> body = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of IHDR is the bit depth and byte 12 the interlace method, where 0 means
                // none.
                if (body[8] != 8 || body[12] != 0)
                {
                    throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read");
                }

                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException("Only RGB and RGBA PNG files are read"),
                };
            }
            else if (type == "IDAT")
            {
                // The IDAT bodies are pieces of one zlib stream that may be cut anywhere, so they
                // are joined before inflating.
                data.Write(body);
            }

            // The length counts the body only; 12 more bytes hold length, type and checksum. An
            // IHDR of 13 bytes at 8 puts the next chunk at 33.
            pos += 12 + length;
        }

        data.Position = 0;
        using var inflate = new ZLibStream(data, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte: an RGB image 2 pixels wide has a stride of 6
        // and takes 7 bytes per row.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);

        var pixels = new int[width * height];
        // Starts zeroed, as the format requires for the row above the first.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                // Alpha, if present, is dropped: 255, 128, 0 becomes 0xFF8000.
                pixels[y * width + x] = (line[i] << 16) | (line[i + 1] << 8) | line[i + 2];
            }

            (previous, line) = (line, previous);
        }

        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Works in place from left to right, so the byte one pixel back is already restored when it is
    /// used.
    /// </summary>
    private static void Unfilter(int filter, byte[] line, byte[] previous, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = previous[i];
            int c = i >= bpp ? previous[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("Unknown PNG row filter " + filter),
            };
            // The sum wraps modulo 256: 200 + 100 gives 44.
            line[i] = (byte)(line[i] + add);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, so b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
