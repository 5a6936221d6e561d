/*
 * Decodes a PNG into a flat byte array so that tests can check a screenshot's size and variety of
 * colours. Read walks the chunks, joins the compressed data, inflates it and hands the result to
 * Unfilter, which undoes the per-row prediction with help from Paeth. The constructor is private,
 * so an instance exists only once a whole file has been decoded.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Duskport.Tests.Desktop;

/// <summary>A minimal PNG reader for 8-bit RGB and RGBA screenshots: size and pixels.</summary>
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

    /// <summary>
    /// Rows run from the top without padding or filter bytes, so pixel (x, y) starts at (y * Width
    /// + x) * Channels.
    /// </summary>
    public byte[] Pixels { get; }

    /// <summary>Distinct colours seen (stops counting at <paramref name="enough"/>).</summary>
    public int CountColours(int enough)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < Pixels.Length && seen.Count < enough; i += Channels)
        {
            // Packs red, green and blue into one int; alpha is left out, so pixels that differ
            // only in alpha count as one colour.
            seen.Add((Pixels[i] << 16) | (Pixels[i + 1] << 8) | Pixels[i + 2]);
        }

        return seen.Count;
    }

    public static PngImage Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[0] != 0x89 || file[1] != (byte)'P')
        {
            throw new InvalidDataException("not a PNG file");
        }

        // The first chunk follows the 8-byte signature.
        int pos = 8;
        int width = 0;
        int height = 0;
        int channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8)
                {
                    throw new InvalidDataException("only 8-bit PNGs are read");
                }

                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("only RGB and RGBA PNGs are read") };
            }
            else if (type == "IDAT")
            {
                // An encoder may cut the compressed stream at any byte, so the pieces are joined
                // before inflating.
                idat.Write(data);
            }

            // The length covers the data alone; 12 adds the length, type and checksum fields. A
            // 13-byte IHDR moves pos from 8 to 33.
            pos += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each raw row is one filter byte followed by stride data bytes.
            int filter = raw[y * (stride + 1)];
            int src = (y * (stride + 1)) + 1;
            int dst = y * stride;
            for (int x = 0; x < stride; x++)
            {
                // The neighbours left, above and above-left come from output because the filters
                // predict from restored bytes; outside the image they count as 0.
                int a = x >= bpp ? output[dst + x - bpp] : 0;
                int b = y > 0 ? output[dst + x - stride] : 0;
                int c = x >= bpp && y > 0 ? output[dst + x - stride - bpp] : 0;
                int v = raw[src + x];
                v += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low 8 bits, as PNG filters work modulo 256: 200 + 100 is
                // stored as 44.
                output[dst + x] = (byte)v;
            }
        }

        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        // Picks the neighbour nearest to p, with ties going to a, then b. For a = 10, b = 20, c =
        // 10, p is 20 and the distances are 10, 0 and 10, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
