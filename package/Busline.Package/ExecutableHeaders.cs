using System.Buffers.Binary;

namespace Busline.Package;

/// <summary>What a Windows executable's headers say: its machine, its subsystem (a windowed program or a console
/// one) and its resources.</summary>
public sealed class PeImage
{
    /// <summary>The subsystem of a windowed program: Windows opens no console window for it.</summary>
    public const int WindowsGui = 2;

    /// <summary>The subsystem of a console program.</summary>
    public const int WindowsConsole = 3;

    /// <summary>The machine type of x86-64 code.</summary>
    public const int Amd64 = 0x8664;

    /// <summary>The resource type of one picture of an icon.</summary>
    public const int IconResource = 3;

    /// <summary>The resource type of an icon's directory of pictures (the icon Explorer shows).</summary>
    public const int IconGroupResource = 14;

    public int Machine { get; private init; }

    public int Subsystem { get; private init; }

    /// <summary>Every resource: its type, its numeric name (or -1 for a named one) and its bytes.</summary>
    public IReadOnlyList<(int Type, int Id, byte[] Data)> Resources { get; private init; } = [];

    /// <summary>The picture sizes of each icon group, as its directory lists them.</summary>
    public IEnumerable<IReadOnlyList<int>> IconGroups =>
        Resources.Where(r => r.Type == IconGroupResource).Select(r => (IReadOnlyList<int>)GroupSizes(r.Data));

    /// <summary>Reads the headers; throws <see cref="InvalidDataException"/> when the bytes are not a PE image.</summary>
    public static PeImage Read(byte[] file)
    {
        try
        {
            return Parse(file);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("a truncated PE image");
        }
    }

    private static PeImage Parse(byte[] d)
    {
        if (d.Length < 64 || d[0] != 'M' || d[1] != 'Z') throw new InvalidDataException("not a PE image (no MZ header)");
        int pe = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(0x3C));
        if (!d.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8)) throw new InvalidDataException("not a PE image (no PE signature)");
        int machine = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pe + 4));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pe + 6));
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pe + 20));
        int opt = pe + 24;
        int magic = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(opt));
        if (magic is not (0x10B or 0x20B)) throw new InvalidDataException($"unknown optional header 0x{magic:X}");
        int subsystem = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(opt + 68));
        int directories = opt + (magic == 0x20B ? 112 : 96);
        int resourceRva = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(directories + 2 * 8));
        var table = new List<(int Va, int Size, int Raw)>();
        for (int i = 0; i < sections; i++)
        {
            int s = opt + optionalSize + 40 * i;
            table.Add((BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(s + 12)),
                Math.Max(BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(s + 8)), BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(s + 16))),
                BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(s + 20))));
        }
        int Offset(int rva)
        {
            foreach (var (va, size, raw) in table)
                if (rva >= va && rva < va + size) return rva - va + raw;
            throw new InvalidDataException($"address 0x{rva:X} is in no section");
        }
        var resources = new List<(int, int, byte[])>();
        if (resourceRva != 0)
        {
            int root = Offset(resourceRva);
            // Three levels: type, name, language; each entry's high bit marks a directory below it.
            foreach (var (type, typeDir) in Entries(d, root, root))
                foreach (var (id, idDir) in Entries(d, root, typeDir))
                    foreach (var (_, leaf) in Entries(d, root, idDir))
                    {
                        int rva = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(leaf)), size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(leaf + 4));
                        resources.Add((type, id, d.AsSpan(Offset(rva), size).ToArray()));
                    }
        }
        return new PeImage { Machine = machine, Subsystem = subsystem, Resources = resources };
    }

    private static List<(int Id, int At)> Entries(byte[] d, int root, int dir)
    {
        int named = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(dir + 12)), ids = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(dir + 14));
        var list = new List<(int, int)>();
        for (int i = 0; i < named + ids; i++)
        {
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(dir + 16 + 8 * i));
            uint target = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(dir + 20 + 8 * i));
            list.Add(((name & 0x80000000) != 0 ? -1 : (int)name, root + (int)(target & 0x7FFFFFFF)));
        }
        return list;
    }

    // An icon group: a reserved word, the type, the count, then 14 bytes an entry starting with width and height
    // (0 for 256).
    private static List<int> GroupSizes(byte[] group)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count && 6 + 14 * i + 14 <= group.Length; i++)
            sizes.Add(group[6 + 14 * i] == 0 ? 256 : group[6 + 14 * i]);
        return sizes;
    }
}

/// <summary>What a macOS executable or library's headers say: its processor, the oldest macOS it is built for
/// and whether it carries a code signature (every program on Apple silicon must).</summary>
public sealed class MachOImage
{
    public const int X86_64 = 0x01000007;
    public const int Arm64 = 0x0100000C;

    public int CpuType { get; private init; }

    /// <summary>The oldest macOS the file is built for, as "major.minor".</summary>
    public Version? MinimumSystem { get; private init; }

    /// <summary>True when the file carries a code signature.</summary>
    public bool IsSigned { get; private init; }

    /// <summary>True when the bytes start as a 64-bit Mach-O file.</summary>
    public static bool Is(ReadOnlySpan<byte> file) => file.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(file) == 0xFEEDFACF;

    /// <summary>Reads the headers of a 64-bit little-endian Mach-O file; throws <see cref="InvalidDataException"/>
    /// for anything else.</summary>
    public static MachOImage Read(byte[] d)
    {
        if (!Is(d)) throw new InvalidDataException("not a 64-bit Mach-O file");
        try
        {
            int cpu = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(4));
            int commands = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(16));
            Version? minimum = null;
            bool signed = false;
            for (int i = 0, at = 32; i < commands; i++)
            {
                uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at));
                int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(at + 4));
                if (size < 8) throw new InvalidDataException("a load command of no length");
                switch (cmd)
                {
                    case 0x32: // the build version: platform, then the minimum system as xxxx.yy.zz
                        minimum = Nibbles(BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 12)));
                        break;
                    case 0x24: // the older form of the minimum macOS version
                        minimum ??= Nibbles(BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 8)));
                        break;
                    case 0x1D:
                        signed = true;
                        break;
                }
                at += size;
            }
            return new MachOImage { CpuType = cpu, MinimumSystem = minimum, IsSigned = signed };
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("a truncated Mach-O file");
        }
    }

    private static Version Nibbles(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF));
}

/// <summary>What a Linux executable or library's header says.</summary>
public static class ElfHeader
{
    public const int X86_64 = 62;

    /// <summary>The machine of a 64-bit ELF file, or null when the bytes are not one.</summary>
    public static int? Machine(ReadOnlySpan<byte> file) =>
        file.Length >= 20 && file[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) && file[4] == 2
            ? BinaryPrimitives.ReadUInt16LittleEndian(file[18..])
            : null;
}
