using System.IO.Hashing;

namespace Revurar;

/// <summary>
/// The binding surface of the package library: zip reading, deciphering and binary patches behind
/// plain functions with pointer-sized handles (zero meaning failure) and int results (0 success,
/// negative failure, see <see cref="ResultCodes"/>). Memory the library hands out is native memory,
/// ending in a NUL byte, freed with <see cref="qn_decrypt_freemem"/>. Every function catches its
/// failures and keeps their text as the calling thread's last error.
/// </summary>
public static class ZEDuzovOZI
{
    /// <summary>Progress of an extraction: whole zip and current entry in units of 1/10,000, and the entry name.</summary>
    public delegate void EVENT_PROGRESS_FUNC(int p1, int p2, string FileName);

    // ---- zip handles ----

    /// <summary>Zip, file and decipher handles open now (a leak check counts them).</summary>
    public static int OpenHandleCount => HandleTable.Count;

    /// <summary>Memory blocks the library handed out (deciphered files) that were not freed yet.</summary>
    public static int HeldBlockCount => LibraryMemory.Count;

    public static IntPtr qn_unzip_init(string FileName, string DestDir, string PassWord, int BufferSize, int IsPreLoadMap)
    {
        try
        {
            if (!string.IsNullOrEmpty(PassWord))
                throw new RevurarException(ResultCodes.Unsupported, "zip passwords are not supported");
            return HandleTable.Add(new ZipHandle(FileName, DestDir ?? "", BufferSize, IsPreLoadMap != 0));
        }
        catch (Exception e)
        {
            ZipFailure(e);
            return IntPtr.Zero;
        }
    }

    public static int qn_unzip_init_next(IntPtr P, int count)
    {
        try
        {
            return Zip(P).MapNext(count);
        }
        catch (Exception e)
        {
            return ZipFailure(e);
        }
    }

    public static int qn_unzip_find(IntPtr P, string FileName, int isCaseSensitivity)
    {
        try
        {
            if (Zip(P).Select(FileName, isCaseSensitivity != 0)) return ResultCodes.Ok;
            LastError.SetZip($"entry not found: {FileName}");
            return ResultCodes.NotFound;
        }
        catch (Exception e)
        {
            return ZipFailure(e);
        }
    }

    public static int qn_unzip_next(IntPtr P, EVENT_PROGRESS_FUNC? function)
    {
        try
        {
            return Zip(P).Next(function);
        }
        catch (Exception e)
        {
            return ZipFailure(e);
        }
    }

    /// <summary>The same as <see cref="qn_unzip_next"/>; the callback object lives for the whole call.</summary>
    public static int qn_unzip_next_wrap(IntPtr P, EVENT_PROGRESS_FUNC? function)
    {
        var result = qn_unzip_next(P, function);
        GC.KeepAlive(function);
        return result;
    }

    /// <summary>Closes the handle; zero and already closed handles are ignored.</summary>
    public static void qn_unzip_cleanup(IntPtr P) => HandleTable.Remove<ZipHandle>(P)?.Dispose();

    public static int qn_unzip2mem(IntPtr P, string FileName, out IntPtr Mem, out int Len)
    {
        Mem = IntPtr.Zero;
        Len = 0;
        try
        {
            var bytes = ReadEntry(Zip(P), FileName);
            Mem = LibraryMemory.Allocate(bytes);
            Len = bytes.Length;
            return ResultCodes.Ok;
        }
        catch (Exception e)
        {
            return ZipFailure(e);
        }
    }

    public static IntPtr qn_unzipfile_init(IntPtr P, string FileName, int isCaseSensitivity, out int FileSize)
    {
        FileSize = 0;
        try
        {
            var zip = Zip(P);
            var entry = zip.Directory.Find(FileName, isCaseSensitivity != 0)
                ?? throw new RevurarException(ResultCodes.NotFound, $"entry not found: {FileName}");
            if (entry.IsFolder) throw new RevurarException(ResultCodes.NotFound, $"entry {FileName} is a folder");
            if (entry.Size > int.MaxValue) throw new RevurarException(ResultCodes.Unsupported, $"entry {FileName} is too large");
            var reader = new ZipEntryReader(zip, entry);
            FileSize = (int)entry.Size;
            return HandleTable.Add(reader);
        }
        catch (Exception e)
        {
            ZipFailure(e);
            return IntPtr.Zero;
        }
    }

    /// <summary>Reads a byte range of an opened entry into new library memory; returns the byte count.</summary>
    public static int qn_unzipfile_mem(IntPtr P, IntPtr pFile, int StartIndex, int DataSize, out IntPtr Mem, out int Len)
    {
        Mem = IntPtr.Zero;
        Len = 0;
        try
        {
            if (DataSize < 0) throw new RevurarException(ResultCodes.BadArgument, "negative read length");
            var reader = EntryOf(P, pFile);
            var buffer = new byte[(int)Math.Min(DataSize, Math.Max(0, reader.Size - StartIndex))];
            var count = reader.Read(StartIndex, buffer);
            Mem = LibraryMemory.Allocate(buffer.AsSpan(0, count));
            Len = count;
            return count;
        }
        catch (Exception e)
        {
            return ZipFailure(e);
        }
    }

    // ---- patches ----

    public static int patch_file(string OldFile, string NewFile, string PatchFile)
    {
        try
        {
            PatchFiles.Patch(OldFile, NewFile, PatchFile, userKey: null);
            return ResultCodes.Ok;
        }
        catch (Exception e)
        {
            return Failure(e, $"patch {PatchFile}: ");
        }
    }

    /// <summary>Patches a file stored enciphered with the user key: decipher, patch, encipher anew.</summary>
    public static int patch_encfile(string OldFile, string NewFile, string PatchFile, string UserKey)
    {
        try
        {
            PatchFiles.Patch(OldFile, NewFile, PatchFile, UserKey ?? "");
            return ResultCodes.Ok;
        }
        catch (Exception e)
        {
            return Failure(e, $"patch {PatchFile}: ");
        }
    }

    // ---- deciphering ----

    public static IntPtr qn_decrypt_file2mem(string UserKey, string FileName, out int Retval)
    {
        try
        {
            if (!File.Exists(FileName)) throw new RevurarException(ResultCodes.NotFound, $"file not found: {FileName}");
            var plain = FileCipher.Decipher(File.ReadAllBytes(FileName), UserKey ?? "");
            Retval = ResultCodes.Ok;
            return LibraryMemory.Allocate(plain);
        }
        catch (Exception e)
        {
            Retval = Failure(e, $"{FileName}: ");
            return IntPtr.Zero;
        }
    }

    public static IntPtr qn_decrypt_file2memEx(string UserKey, IntPtr ZipPtr, string FileName, out int Retval)
    {
        try
        {
            var plain = FileCipher.Decipher(ReadEntry(Zip(ZipPtr), FileName), UserKey ?? "");
            Retval = ResultCodes.Ok;
            return LibraryMemory.Allocate(plain);
        }
        catch (Exception e)
        {
            Retval = Failure(e, $"{FileName}: ");
            LastError.SetZip(LastError.General);
            return IntPtr.Zero;
        }
    }

    /// <summary>Frees a memory block or an entry handle; zero, unknown and already freed pointers are ignored.</summary>
    public static void qn_decrypt_freemem(IntPtr Mem)
    {
        if (Mem == IntPtr.Zero) return;
        if (HandleTable.Remove<ZipEntryReader>(Mem) is { } reader)
        {
            reader.Dispose();
            return;
        }
        LibraryMemory.Free(Mem);
    }

    // ---- last errors ----

    public static string geterror_msg() => LastError.General;
    public static string qn_unzip_get_errmsg() => LastError.Zip;
    public static string geterror_msg_wrap() => geterror_msg();
    public static string qn_unzip_get_errmsg_wrap() => qn_unzip_get_errmsg();

    // ---- wrappers that turn library memory into strings and arrays ----

    public static string qn_decrypt_file(string UserKey, string FileName, out int Retval)
    {
        var block = qn_decrypt_file2mem(UserKey, FileName, out Retval);
        return TakeText(block, Retval);
    }

    public static string qn_decrypt_fileEx(string UserKey, IntPtr ZipPtr, string FileName, out int Retval)
    {
        var block = qn_decrypt_file2memEx(UserKey, ZipPtr, FileName, out Retval);
        if (Retval != ResultCodes.Ok) RevurarLog.Error($"qn_decrypt_fileEx err = {geterror_msg()}");
        return TakeText(block, Retval);
    }

    /// <summary>The entry's content as text, empty on failure. The password is not used.</summary>
    public static string qn_unzip_mem(IntPtr P, string PassWord, string FileName)
    {
        var result = qn_unzip2mem(P, FileName, out var block, out _);
        return TakeText(block, result);
    }

    /// <summary>Copies a byte range of an opened entry into <paramref name="OutBuf"/>; -1 on failure, else the count.</summary>
    public static int qn_unzipfile_membyte(IntPtr P, IntPtr pFile, int StartIndex, int DataSize, byte[] OutBuf, int Offset)
    {
        try
        {
            if (OutBuf == null || Offset < 0 || DataSize < 0 || Offset > OutBuf.Length - DataSize)
                throw new RevurarException(ResultCodes.BadArgument, "the output buffer cannot hold the range");
            // Read straight into the caller's array: the same bytes as through library memory, one copy less.
            return EntryOf(P, pFile).Read(StartIndex, OutBuf.AsSpan(Offset, DataSize));
        }
        catch (Exception e)
        {
            ZipFailure(e);
            return -1;
        }
    }

    // ---- helpers ----

    private static ZipHandle Zip(IntPtr handle) =>
        HandleTable.Get<ZipHandle>(handle) ?? throw new RevurarException(ResultCodes.BadArgument, "not an open zip handle");

    private static ZipEntryReader EntryOf(IntPtr zip, IntPtr entry)
    {
        var reader = HandleTable.Get<ZipEntryReader>(entry)
            ?? throw new RevurarException(ResultCodes.BadArgument, "not an open entry handle");
        if (reader.Owner != Zip(zip)) throw new RevurarException(ResultCodes.BadArgument, "the entry handle belongs to another zip handle");
        return reader;
    }

    private static byte[] ReadEntry(ZipHandle zip, string name)
    {
        var entry = zip.Directory.Find(name, caseSensitive: true)
            ?? throw new RevurarException(ResultCodes.NotFound, $"entry not found: {name}");
        if (entry.IsFolder) throw new RevurarException(ResultCodes.NotFound, $"entry {name} is a folder");
        if (entry.Size >= Array.MaxLength) throw new RevurarException(ResultCodes.Unsupported, $"entry {name} is too large");
        // The buffer grows as the bytes arrive: the size in the directory is only a claim.
        var bytes = new byte[Math.Min(entry.Size, Math.Max(entry.CompressedSize * 4, 64 * 1024))];
        var filled = 0;
        using (var data = zip.Directory.OpenData(entry))
        {
            while (filled < entry.Size)
            {
                if (filled == bytes.Length) Array.Resize(ref bytes, (int)Math.Min(entry.Size, bytes.Length * 2L));
                var read = data.Read(bytes, filled, bytes.Length - filled);
                if (read <= 0) throw new RevurarException(ResultCodes.Corrupt, $"entry {name} holds fewer bytes than its size");
                filled += read;
            }
        }
        if (Crc32.HashToUInt32(bytes) != entry.Crc32) throw new RevurarException(ResultCodes.Corrupt, $"entry {name} fails its CRC check");
        return bytes;
    }

    private static string TakeText(IntPtr block, int result)
    {
        if (result != ResultCodes.Ok || block == IntPtr.Zero) return "";
        var text = LibraryMemory.Text(block);
        LibraryMemory.Free(block);
        return text;
    }

    private static int Code(Exception e) => e switch
    {
        RevurarException r => r.Code,
        FileNotFoundException or DirectoryNotFoundException => ResultCodes.NotFound,
        IOException or UnauthorizedAccessException => ResultCodes.IoError,
        InvalidDataException => ResultCodes.Corrupt,
        _ => ResultCodes.BadArgument,
    };

    private static int ZipFailure(Exception e)
    {
        LastError.SetZip(e.Message);
        return Code(e);
    }

    private static int Failure(Exception e, string context)
    {
        LastError.Set(context + e.Message);
        return Code(e);
    }
}
