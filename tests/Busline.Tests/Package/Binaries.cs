using System.Buffers.Binary;
using Busline.Package;

namespace Busline.Tests.Package;

/// <summary>The smallest files of each kind the downloads' check reads: PNG headers, ELF, PE and Mach-O images.</summary>
internal static class Binaries
{
    /// <summary>A PNG picture's signature and header chunk (all the readers look at; its checksum is left 0).</summary>
    public static byte[] Png(int width, int height)
    {
        var png = new byte[8 + 25];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        png[24] = 8;
        png[25] = 6;
        return png;
    }

    public static byte[] Elf(int machine = ElfHeader.X86_64)
    {
        var elf = new byte[64];
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1 }.CopyTo(elf, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(18), (ushort)machine);
        return elf;
    }

    /// <summary>A PE32+ image with one resource section; <paramref name="iconSizes"/> (when given) become one icon
    /// group resource listing them.</summary>
    public static byte[] Pe(int subsystem, int[]? iconSizes, int machine = PeImage.Amd64)
    {
        const int peAt = 0x40, optionalSize = 240, rawAt = 0x200, rva = 0x1000;
        var rsrc = new List<byte>();
        if (iconSizes != null)
        {
            // Type 14, name 1, language 0x409: three directories of one entry each, then the data entry and the
            // group: reserved, type 1, count, then 14 bytes a picture.
            var group = new byte[6 + 14 * iconSizes.Length];
            BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(2), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(4), (ushort)iconSizes.Length);
            for (int i = 0; i < iconSizes.Length; i++)
            {
                group[6 + 14 * i] = (byte)(iconSizes[i] >= 256 ? 0 : iconSizes[i]);
                group[7 + 14 * i] = group[6 + 14 * i];
                BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(12 + 14 * i), (ushort)(i + 1));
            }
            rsrc.AddRange(Directory(PeImage.IconGroupResource, 24, subdirectory: true));
            rsrc.AddRange(Directory(1, 48, subdirectory: true));
            rsrc.AddRange(Directory(0x409, 72, subdirectory: false));
            var data = new byte[16];
            BinaryPrimitives.WriteInt32LittleEndian(data, rva + 88);
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), group.Length);
            rsrc.AddRange(data);
            rsrc.AddRange(group);
        }
        var pe = new byte[rawAt + Math.Max(rsrc.Count, 16)];
        pe[0] = (byte)'M';
        pe[1] = (byte)'Z';
        BinaryPrimitives.WriteInt32LittleEndian(pe.AsSpan(0x3C), peAt);
        "PE\0\0"u8.CopyTo(pe.AsSpan(peAt));
        BinaryPrimitives.WriteUInt16LittleEndian(pe.AsSpan(peAt + 4), (ushort)machine);
        BinaryPrimitives.WriteUInt16LittleEndian(pe.AsSpan(peAt + 6), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(pe.AsSpan(peAt + 20), optionalSize);
        int opt = peAt + 24;
        BinaryPrimitives.WriteUInt16LittleEndian(pe.AsSpan(opt), 0x20B);
        BinaryPrimitives.WriteUInt16LittleEndian(pe.AsSpan(opt + 68), (ushort)subsystem);
        BinaryPrimitives.WriteInt32LittleEndian(pe.AsSpan(opt + 108), 16);
        if (iconSizes != null)
        {
            BinaryPrimitives.WriteInt32LittleEndian(pe.AsSpan(opt + 112 + 16), rva);
            BinaryPrimitives.WriteInt32LittleEndian(pe.AsSpan(opt + 112 + 20), rsrc.Count);
        }
        int section = opt + optionalSize;
        ".rsrc"u8.CopyTo(pe.AsSpan(section));
        BinaryPrimitives.WriteInt32LittleEndian(pe.AsSpan(section + 8), pe.Length - rawAt);
        BinaryPrimitives.WriteInt32LittleEndian(pe.AsSpan(section + 12), rva);
        BinaryPrimitives.WriteInt32LittleEndian(pe.AsSpan(section + 16), pe.Length - rawAt);
        BinaryPrimitives.WriteInt32LittleEndian(pe.AsSpan(section + 20), rawAt);
        rsrc.CopyTo(pe, rawAt);
        return pe;
    }

    // A resource directory of one entry pointing at the directory or data entry at offset `next` of the section.
    private static byte[] Directory(int id, int next, bool subdirectory)
    {
        var dir = new byte[24];
        BinaryPrimitives.WriteUInt16LittleEndian(dir.AsSpan(14), 1);
        BinaryPrimitives.WriteInt32LittleEndian(dir.AsSpan(16), id);
        BinaryPrimitives.WriteUInt32LittleEndian(dir.AsSpan(20), (uint)next | (subdirectory ? 0x80000000u : 0));
        return dir;
    }

    /// <summary>A 64-bit Mach-O header with a build version naming the oldest macOS and, when asked, a code
    /// signature command.</summary>
    public static byte[] MachO(int cpu, int minimumMajor, bool signed)
    {
        int commands = signed ? 2 : 1;
        var m = new byte[32 + 24 + (signed ? 16 : 0)];
        BinaryPrimitives.WriteUInt32LittleEndian(m, 0xFEEDFACF);
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(4), cpu);
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(12), 2);
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(16), commands);
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(20), m.Length - 32);
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(32), 0x32);
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(36), 24);
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(40), 1);
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(44), minimumMajor << 16);
        if (signed)
        {
            BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(56), 0x1D);
            BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(60), 16);
        }
        return m;
    }
}
