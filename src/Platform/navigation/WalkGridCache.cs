using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Duskport.Platform.Services;

namespace Duskport.Platform.Navigation;

/// <summary>
/// Keeps built walk grids on disk with their connected regions, keyed by a hash of what they are built
/// from (every solid's shape and the build settings), so a district rasterised once loads in a moment
/// on later starts. A file
/// that is missing, damaged or of another format is simply built again; nothing here ever fails the
/// game. With no <see cref="Directory"/> (the tests' default) grids are only built.
/// </summary>
public static class WalkGridCache
{
    private const uint Magic = 0x44475744; // "DWGD"
    // 2: the connected regions are kept with the cells, so a loaded grid needs no labelling pass.
    private const int FormatVersion = 2;

    /// <summary>The folder the grids are kept in; null keeps nothing on disk.</summary>
    public static string? Directory { get; set; }

    /// <summary>The grid for these shapes and settings: read from the cache when it is there, else built (and kept).</summary>
    public static WalkGrid BuildOrLoad(ReadOnlySpan<WalkShape> shapes, WalkGridSettings settings)
    {
        string? folder = Directory;
        if (folder is null)
        {
            return WalkGrid.Build(shapes, settings);
        }

        string path = Path.Combine(folder, "walkgrid-" + Key(shapes, settings) + ".bin");
        if (TryRead(path) is { } cached)
        {
            return cached;
        }

        WalkGrid grid = WalkGrid.Build(shapes, settings);
        TryWrite(path, grid);
        return grid;
    }

    /// <summary>
    /// Loads what the cache keys are hashed with (the system's crypto library, a few milliseconds the
    /// first time) on the caller's thread, so a start-up worker can have it ready before the first grid.
    /// </summary>
    public static void PrepareHashing() => Key([], new WalkGridSettings());

    /// <summary>The content hash of a build: the shapes as they are laid out in memory and the settings.</summary>
    internal static string Key(ReadOnlySpan<WalkShape> shapes, WalkGridSettings settings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<float> head = [FormatVersion, settings.CellSize, settings.AgentRadius, settings.StepHeight, settings.AgentHeight, settings.BoundsMargin, settings.MaxCells];
        hash.AppendData(MemoryMarshal.AsBytes(head));
        hash.AppendData(MemoryMarshal.AsBytes(shapes));
        return Convert.ToHexString(hash.GetHashAndReset(), 0, 16);
    }

    private static WalkGrid? TryRead(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var reader = new BinaryReader(File.OpenRead(path));
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != FormatVersion)
            {
                return null;
            }

            var origin = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            float cell = reader.ReadSingle();
            int width = reader.ReadInt32();
            int height = reader.ReadInt32();
            if (width <= 0 || height <= 0 || (long)width * height > 1 << 26)
            {
                return null;
            }

            // Read straight into the grid's own cells: a walkable flag (0 or 1), a floor height and a region each.
            Stream stream = reader.BaseStream;
            int cells = width * height;
            if (stream.Length - stream.Position != (long)cells * (1 + sizeof(float) + sizeof(int)))
            {
                return null;
            }

            WalkGrid grid = WalkGrid.Blank(origin, cell, width, height);

            bool[] walkable = grid.WalkableCells;
            Span<byte> flags = MemoryMarshal.AsBytes(walkable.AsSpan());
            stream.ReadExactly(flags);
            stream.ReadExactly(MemoryMarshal.AsBytes(grid.FloorCells.AsSpan()));
            var regions = new int[cells];
            stream.ReadExactly(MemoryMarshal.AsBytes(regions.AsSpan()));
            for (int i = 0; i < cells; i++)
            {
                // A flag past 1 or a region that disagrees with its cell means the file is not ours.
                if (flags[i] > 1 || (regions[i] < 0) == walkable[i] || regions[i] < -1)
                {
                    return null;
                }
            }

            grid.AdoptRegions(regions);
            return grid;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.Warning("The cached walk grid " + path + " could not be read (" + e.Message + "); building it again.");
            return null;
        }
    }

    private static void TryWrite(string path, WalkGrid grid)
    {
        string temp = path + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var writer = new BinaryWriter(File.Create(temp)))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(grid.Origin.X);
                writer.Write(grid.Origin.Y);
                writer.Write(grid.Origin.Z);
                writer.Write(grid.CellSize);
                writer.Write(grid.Width);
                writer.Write(grid.Height);
                bool[] cells = grid.WalkableCells;
                for (int i = 0; i < cells.Length; i++)
                {
                    writer.Write(cells[i] ? (byte)1 : (byte)0);
                }

                writer.Write(MemoryMarshal.AsBytes(grid.FloorCells.AsSpan()));
                writer.Write(MemoryMarshal.AsBytes(grid.Regions().AsSpan()));
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The walk grid could not be kept in " + path + " (" + e.Message + ").");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next start builds the grid again.
            }
        }
    }
}
