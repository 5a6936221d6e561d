using System.Globalization;
using System.Text.Json;

namespace Duskport.Platform.Services;

/// <summary>
/// Loads and saves a small JSON file so that a crash or a damaged file never costs more than the
/// last change: saves go through a flushed temporary file, one backup is kept, a file that does
/// not parse is moved aside and replaced by the backup or by nothing, and a folder standing where
/// one of the files belongs is moved aside too.
/// </summary>
internal static class SafeJsonFile
{
    internal enum Source
    {
        Defaults,
        Main,
        Backup,
    }

    internal static string BackupPath(string path) => path + ".bak";

    internal static string TempPath(string path) => path + ".tmp";

    /// <summary>
    /// Reads the file (or its backup) into <paramref name="apply"/>, which answers false when the
    /// document's shape is wrong. <paramref name="reset"/> drops whatever a failed attempt applied.
    /// </summary>
    internal static Source Load(string path, JsonDocumentOptions options, Func<JsonElement, bool> apply, Action reset)
    {
        // A temporary file is only ever a save that did not finish; the real file is still whole.
        ClearWay(TempPath(path));
        DeleteQuietly(TempPath(path));
        ClearWay(path);
        ClearWay(BackupPath(path));

        if (File.Exists(path))
        {
            if (TryRead(path, options, apply, out string reason))
            {
                return Source.Main;
            }

            reset();
            MoveAside(path, reason);
        }

        string backup = BackupPath(path);
        if (File.Exists(backup))
        {
            if (TryRead(backup, options, apply, out string reason))
            {
                Log.Info("Loaded " + backup + " in place of " + path + ".");
                return Source.Backup;
            }

            reset();
            MoveAside(backup, reason);
        }

        return Source.Defaults;
    }

    /// <summary>
    /// Writes the document to a temporary file in the same folder, flushes it to disk and swaps it
    /// in. With <paramref name="keepBackup"/> the file it replaces becomes the backup.
    /// <paramref name="continueAfterTempWrite"/> lets tests stop right after the temporary write,
    /// as a crash would. Answers whether the new file is in place; never throws.
    /// </summary>
    internal static bool Save(string path, bool keepBackup, Action<Utf8JsonWriter> write, Func<bool>? continueAfterTempWrite) =>
        Save(path, keepBackup, write, continueAfterTempWrite, out _);

    /// <summary>As <see cref="Save(string, bool, Action{Utf8JsonWriter}, Func{bool}?)"/>, with what went wrong when it fails.</summary>
    internal static bool Save(string path, bool keepBackup, Action<Utf8JsonWriter> write, Func<bool>? continueAfterTempWrite, out string error)
    {
        string temp = TempPath(path);
        error = string.Empty;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);

            // Something else in the way of the file, its backup or the temporary file (a folder of
            // that name) would fail every save from now on: it goes aside like a damaged file.
            ClearWay(temp);
            ClearWay(path);
            ClearWay(BackupPath(path));
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    write(writer);
                }

                stream.Flush(true);
            }

            if (continueAfterTempWrite != null && !continueAfterTempWrite())
            {
                return false;
            }

            if (keepBackup && File.Exists(path))
            {
                File.Replace(temp, path, BackupPath(path), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }

            return true;
        }
        catch (Exception e)
        {
            Log.Error("Could not save " + path + ": " + e.Message);
            error = e.Message;
            DeleteQuietly(temp);
            return false;
        }
    }

    /// <summary>Keeps a copy of a file that loaded only in part, so what was dropped can still be found.</summary>
    internal static void KeepCopyAside(string path, string reason)
    {
        string target = AsideName(path, ".original-");
        try
        {
            File.Copy(path, target);
            Log.Error("Kept a copy of " + path + " as " + target + " because " + reason + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not keep a copy of " + path + " (" + reason + "): " + e.Message);
        }
    }

    // A folder where a file belongs is moved aside; a plain file there is left alone.
    private static void ClearWay(string path)
    {
        if (!Directory.Exists(path))
        {
            return;
        }

        string target = AsideName(path);
        try
        {
            Directory.Move(path, target);
            Log.Error("A folder stood where " + path + " belongs; moved it to " + target + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("A folder stands where " + path + " belongs and could not be moved aside: " + e.Message);
        }
    }

    private static string AsideName(string path, string tag = ".damaged-")
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + tag + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = path + tag + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return target;
    }

    private static bool TryRead(string path, JsonDocumentOptions options, Func<JsonElement, bool> apply, out string reason)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            var content = new ReadOnlyMemory<byte>(bytes);

            // Editors on some systems put a byte order mark in front; the parser does not want it.
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            {
                content = content[3..];
            }

            using JsonDocument document = JsonDocument.Parse(content, options);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !apply(document.RootElement))
            {
                reason = "its content has the wrong shape";
                return false;
            }

            reason = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            reason = "it is not valid JSON (" + e.Message + ")";
            return false;
        }
        catch (Exception e)
        {
            // Unreadable, or text the parser accepts but cannot turn into strings (lone surrogates).
            reason = "it cannot be read (" + e.Message + ")";
            return false;
        }
    }

    private static void MoveAside(string path, string reason)
    {
        string target = AsideName(path);
        try
        {
            File.Move(path, target);
            Log.Error("Ignored " + path + " because " + reason + "; moved it to " + target + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Ignored " + path + " because " + reason + "; could not move it aside: " + e.Message);
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to overwrite; nothing ever reads it.
        }
    }
}
