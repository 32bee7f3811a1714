/*
 * Turns the bytes of a PNG into plain rows of pixels and answers simple questions about their
 * colours. Decode walks the chunks for the image's size, channel count and compressed data, then
 * inflates that data and undoes the row filters, with Paeth as one of the predictors. The
 * constructor is private, so an instance comes from Decode, and CountNear and DistinctColours read
 * the pixels it stored. Chunk checksums are not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rondo.Tests.Desktop;

/// <summary>Just enough of a PNG reader to look at a screenshot: 8-bit, non-interlaced, grey/RGB/RGBA.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>Rows top to bottom, <see cref="Channels"/> bytes per pixel.</summary>
    public byte[] Pixels { get; }

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk has 12 bytes besides its data: length, type and checksum, 4 each. A 13-byte IHDR
        // at 8 thus puts the next chunk at 33.
        while (pos + 12 <= file.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // A length of 2^31 or more turns negative in the cast, hence the first test.
            if (length < 0 || pos + 12 + length > file.Length)
            {
                throw new InvalidDataException("Truncated chunk " + type + ".");
            }

            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                byte depth = data[8], colorType = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0)
                {
                    throw new InvalidDataException("Only 8-bit, non-interlaced images are read.");
                }

                channels = colorType switch
                {
                    0 => 1,
                    2 => 3,
                    4 => 2,
                    6 => 4,
                    _ => throw new InvalidDataException($"Colour type {colorType} is not read."),
                };
            }
            else if (type == "IDAT")
            {
                // A PNG may split its one zlib stream over several IDAT chunks at any byte, so the
                // pieces are joined before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            pos += 12 + length;
        }

        // Width and height start at 0, so a file without IHDR ends here, as does a size that
        // turned negative in the cast.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("No image header.");
        }

        int stride = width * channels;
        // One filter byte precedes each row: a 10 by 2 RGB image has a stride of 30, 62 raw bytes
        // and 60 pixel bytes.
        var raw = new byte[height * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = pixels.AsSpan(y * stride, stride);
            // The row above the first counts as zeros.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left are taken from bytes already decoded, one whole pixel
                // back so that channels match. Rows and bytes must therefore be handled in
                // ascending order.
                int a = i >= channels ? outLine[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Filter {filter} is not a PNG filter."),
                };
                // The sum wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                outLine[i] = (byte)(line[i] + predictor);
            }
        }

        return new PngImage(width, height, channels, pixels);
    }

    /// <summary>Pixels of rows <paramref name="fromRow"/> to <paramref name="toRow"/> (exclusive) whose red, green and
    /// blue each lie within <paramref name="tolerance"/> of the colour given.</summary>
    public int CountNear(int r, int g, int b, int fromRow, int toRow, int tolerance)
    {
        int count = 0;
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Three bytes are read from here, so the image needs at least three channels, and
                // the rows asked for must lie within 0 to Height.
                int i = (y * Width + x) * Channels;
                if (Math.Abs(Pixels[i] - r) <= tolerance && Math.Abs(Pixels[i + 1] - g) <= tolerance && Math.Abs(Pixels[i + 2] - b) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Distinct colours, counted up to <paramref name="cap"/>.</summary>
    public int DistinctColours(int cap = 4096)
    {
        var seen = new HashSet<int>();
        // Stops once the cap is reached, so a result equal to the cap means "at least that many".
        for (int i = 0; i + Channels <= Pixels.Length && seen.Count < cap; i += Channels)
        {
            int key = 0;
            // Packs up to three channels into one number, 18, 52, 86 becoming 0x123456; the alpha
            // of an RGBA image is left out.
            for (int k = 0; k < Math.Min(Channels, 3); k++)
            {
                key = (key << 8) | Pixels[i + k];
            }

            seen.Add(key);
        }

        return seen.Count;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, an order the format
    /// fixes. For 10, 20, 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
