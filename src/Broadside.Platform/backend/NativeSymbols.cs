/*
 * Turns function names into callable addresses in a library that is already mapped into this
 * process. TryResolve runs the steps in order: TryFindMapping goes from one known address to the
 * library's path and load base, TryReadSymbols reads that file for the symbol values, and the sums
 * of base and value are handed back only once two known functions come out right. Expected
 * failures come back as false with a reason in the out text. Nothing is kept between calls, so
 * each one reads the memory map and the whole library file again.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Broadside.Platform.Backend;

/// <summary>
/// Finds functions of the loaded window library that it does not export, from the library file's own symbol
/// table (Linux, ELF64, unstripped): the address is the library's load base plus the symbol's value. The base is
/// read from the process's memory map and checked against two exported functions, so a symbol table that does not
/// belong to the mapped library is refused.
/// </summary>
internal static class NativeSymbols
{
    private const uint SymbolTable = 2;
    /// <summary>
    /// Bytes in one ELF64 symbol entry: name offset at 0, info byte at 4, value at 8.
    /// </summary>
    private const int SymbolSize = 24;
    /// <summary>
    /// Compared with the low four bits of a symbol's info byte; the high four hold its binding.
    /// </summary>
    private const byte FunctionType = 2;

    /// <summary>
    /// Resolves <paramref name="names"/> in the library that exports <paramref name="anchorA"/> and
    /// <paramref name="anchorB"/> (at <paramref name="addressA"/> and <paramref name="addressB"/>); false with the
    /// reason when any cannot be found for certain.
    /// </summary>
    public static bool TryResolve(nint addressA, string anchorA, nint addressB, string anchorB, string[] names, nint[] addresses, out string why)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/maps"))
        {
            why = "not a Linux process";
            return false;
        }

        if (!TryFindMapping(addressA, out var path, out var loadBase))
        {
            why = "the library is not in the process's memory map";
            return false;
        }

        // The anchors go after the wanted names, so values[i] still belongs to names[i] and the
        // last two values are the anchors'.
        var all = new string[names.Length + 2];
        names.CopyTo(all, 0);
        all[^2] = anchorA;
        all[^1] = anchorB;
        var values = new ulong[all.Length];
        if (!TryReadSymbols(path, all, values, out why))
        {
            return false;
        }

        // Both sums must hit: with a base of 0x7f0000000000 and a value of 0x1200, the anchor has
        // to be at 0x7f0000001200.
        if (loadBase + (nint)values[^2] != addressA || loadBase + (nint)values[^1] != addressB)
        {
            why = $"the symbol table of {path} does not match the loaded library";
            return false;
        }

        // Written only after every check has passed, so a refused call leaves the caller's array
        // untouched. It needs at least as many slots as there are names.
        for (var i = 0; i < names.Length; i++)
        {
            addresses[i] = loadBase + (nint)values[i];
        }

        return true;
    }

    // The mapping that holds the address names the file; the file's first mapping (offset 0) is its load base.
    private static bool TryFindMapping(nint address, out string path, out nint loadBase)
    {
        path = string.Empty;
        loadBase = 0;
        var lines = File.ReadAllLines("/proc/self/maps");
        foreach (var line in lines)
        {
            // A line reads range, permissions, offset, device, inode, path. Stopping at six pieces
            // keeps a path with spaces whole; anonymous mappings have only five and are skipped.
            // The range's end is exclusive.
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6 || !TryRange(f[0], out var start, out var end) || (ulong)address < start || (ulong)address >= end)
            {
                continue;
            }

            path = f[5].Trim();
            break;
        }

        // Names such as [heap] or [vdso] have no file behind them to read.
        if (path.Length == 0 || !path.StartsWith('/'))
        {
            return false;
        }

        // A second pass is needed because a function usually lies in a later mapping of the file:
        // an address in the one at offset 4000 still needs the start of the one at offset 0.
        foreach (var line in lines)
        {
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 6 && f[5].Trim() == path && TryRange(f[0], out var start, out _)
                && ulong.TryParse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var offset) && offset == 0)
            {
                loadBase = (nint)start;
                return true;
            }
        }

        return false;
    }

    private static bool TryRange(string text, out ulong start, out ulong end)
    {
        end = 0;
        var dash = text.IndexOf('-');
        // Without a dash the first span is empty and fails to parse, so the second is not
        // evaluated.
        return ulong.TryParse(text.AsSpan(0, Math.Max(0, dash)), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out start)
            && ulong.TryParse(text.AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out end);
    }

    // Reads the static symbol table; each wanted name must be one function (a name defined twice is refused).
    private static bool TryReadSymbols(string path, string[] names, ulong[] values, out string why)
    {
        byte[] elf;
        try
        {
            elf = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"{path} cannot be read: {e.Message}";
            return false;
        }

        var s = elf.AsSpan();
        if (s.Length < 64 || s[0] != 0x7f || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1)
        {
            why = $"{path} is not a 64-bit little-endian ELF file";
            return false;
        }

        var shOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shEntSize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shNum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        // Entries must reach past the link field at 0x28, and the whole table must lie inside the
        // file, since the header slices below rely on it.
        if (shEntSize < 64 || shOff <= 0 || shOff + ((long)shNum * shEntSize) > s.Length)
        {
            why = $"{path}: bad section table";
            return false;
        }

        var wanted = new byte[names.Length][];
        for (var i = 0; i < names.Length; i++)
        {
            wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        }

        var found = new int[names.Length];
        for (var sec = 0; sec < shNum; sec++)
        {
            var h = s.Slice((int)(shOff + ((long)sec * shEntSize)), shEntSize);
            // The dynamic symbol table has another type and is passed over, as it lists just what
            // the library exports or imports.
            if (BinaryPrimitives.ReadUInt32LittleEndian(h[4..]) != SymbolTable)
            {
                continue;
            }

            var symOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x18..]);
            var symSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(h[0x28..]);
            if (link >= shNum || symOff + symSize > s.Length)
            {
                break;
            }

            // The link field is the index of the section holding this table's names.
            var strHeader = s.Slice((int)(shOff + ((long)link * shEntSize)), shEntSize);
            var strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]);
            if (strOff + strSize > s.Length)
            {
                break;
            }

            var strings = s.Slice((int)strOff, (int)strSize);
            // A trailing partial entry is ignored: 50 bytes give two symbols.
            for (var at = symOff; at + SymbolSize <= symOff + symSize; at += SymbolSize)
            {
                var sym = s.Slice((int)at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // Imported functions usually appear with value zero, as they are defined
                // elsewhere.
                if ((sym[4] & 0xf) != FunctionType || value == 0)
                {
                    continue;
                }

                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                // A name with no terminator becomes empty.
                var name = rest[..Math.Max(0, rest.IndexOf((byte)0))];
                for (var i = 0; i < wanted.Length; i++)
                {
                    if (name.SequenceEqual(wanted[i]))
                    {
                        // A repeat with the same value is accepted; 0x1000 followed by 0x2000 is
                        // refused, since either could be the one meant.
                        if (found[i] > 0 && values[i] != value)
                        {
                            why = $"{path}: {names[i]} is defined more than once";
                            return false;
                        }

                        values[i] = value;
                        found[i]++;
                    }
                }
            }
        }

        for (var i = 0; i < names.Length; i++)
        {
            if (found[i] == 0)
            {
                why = $"{path} has no symbol {names[i]} (a stripped library?)";
                return false;
            }
        }

        why = string.Empty;
        return true;
    }
}
