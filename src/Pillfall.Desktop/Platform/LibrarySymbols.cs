using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Pillfall.Desktop.Platform;

/// <summary>
/// The functions of a loaded shared library found by name in its file's ELF symbol tables, those it does not export
/// included: Raylib links the window library in whole but exports only its own functions, while the file keeps the
/// names of all of them. A name not in the file is an error that says which, never a guess.
/// </summary>
public sealed partial class LibrarySymbols
{
    private const uint SymbolTable = 2, DynamicSymbols = 11;
    private const int Function = 2;

    private readonly Dictionary<string, ulong> _values;
    private readonly nint _bias;

    private LibrarySymbols(string file, Dictionary<string, ulong> values, nint bias)
    {
        File = file;
        _values = values;
        _bias = bias;
    }

    /// <summary>The library's file, as the loader opened it.</summary>
    public string File { get; }

    /// <summary>
    /// The symbols of the library behind this handle. <paramref name="exported"/> is a function it exports: where the
    /// loader put it, less its value in the file, is where the whole file was put.
    /// </summary>
    public static LibrarySymbols Of(nint library, string exported)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("library symbols are read from ELF files");
        var address = NativeLibrary.GetExport(library, exported);
        if (dladdr(address, out var info) == 0 || info.FileName == 0) throw new DllNotFoundException($"the loader does not say which file holds {exported}");
        var file = Marshal.PtrToStringUTF8(info.FileName)!;
        var values = Read(file);
        if (!values.TryGetValue(exported, out var value)) throw new EntryPointNotFoundException($"{exported} is exported by {file} but not in its symbol tables");
        return new LibrarySymbols(file, values, address - (nint)value);
    }

    /// <summary>Where the function of that name is in this process.</summary>
    public nint Find(string name) =>
        _values.TryGetValue(name, out var value) ? _bias + (nint)value
            : throw new EntryPointNotFoundException($"{name} is not among the functions of {File}");

    // Every defined function of the file's symbol table and its dynamic one, by name (a 64-bit little-endian ELF file).
    private static Dictionary<string, ulong> Read(string file)
    {
        var elf = System.IO.File.ReadAllBytes(file);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
            throw new BadImageFormatException($"{file} is not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int size = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3a..]), count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3c..]);
        var values = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var s = 0; s < count; s++)
        {
            var header = span[(int)(sections + s * size)..];
            var type = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            if (type != SymbolTable && type != DynamicSymbols) continue;
            var (offset, length) = ((long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entry = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var names = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[(int)(sections + link * size + 0x18)..]);
            for (var e = offset; e + entry <= offset + length; e += entry)
            {
                var symbol = span[(int)e..];
                var defined = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) != 0;
                if ((symbol[4] & 0xf) != Function || !defined) continue;
                var at = (int)(names + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                var name = System.Text.Encoding.UTF8.GetString(span[at..][..span[at..].IndexOf((byte)0)]);
                values.TryAdd(name, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
            }
        }
        return values;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    [LibraryImport("libc")]
    private static partial int dladdr(nint address, out DlInfo info);
}
