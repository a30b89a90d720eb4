using System.Buffers.Binary;

namespace Busline.Package;

/// <summary>
/// The icon containers of the downloads, made from PNG pictures of the square icon at several sizes and holding
/// them as they are: a Windows .ico (Windows Vista and later read PNG entries) and a macOS .icns. Each container
/// can be read back, so a download's icon can be checked.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes a Windows icon holds: the title bar and lists up to the large tiles.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The icns entry types that hold PNG data, with the pixel size each holds (the "@2x" types hold twice their
    // point size).
    private static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>The sizes a macOS icon is made from.</summary>
    public static IEnumerable<int> IcnsSizes => IcnsTypes.Select(t => t.Size).Distinct().Order();

    /// <summary>The pixel size an icns entry type holds, or 0 for a type that holds no PNG picture.</summary>
    public static int IcnsSize(string type) => IcnsTypes.FirstOrDefault(t => t.Type == type).Size;

    /// <summary>A Windows icon of every <see cref="IcoSizes"/> size; throws naming a size that is missing or whose
    /// picture is not a PNG of that size.</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var images = IcoSizes.Select(s => Picture(pngs, s)).ToList();
        using var o = new MemoryStream();
        var w = new BinaryWriter(o);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            int size = IcoSizes[i];
            // A side of 256 is written as 0: the field is one byte.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits a pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        return o.ToArray();
    }

    /// <summary>A macOS icon with an entry of every PNG type; throws naming a size that is missing or wrong.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var entries = IcnsTypes.Select(t => (t.Type, Data: Picture(pngs, t.Size))).ToList();
        int total = 8 + entries.Sum(e => 8 + e.Data.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, data) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(bytes, at + 8);
            at += 8 + data.Length;
        }
        return bytes;
    }

    /// <summary>The entries of a Windows icon: the size its directory gives and the picture's bytes.</summary>
    public static List<(int Size, byte[] Data)> ReadIco(byte[] ico)
    {
        if (ico.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)) != 1) throw new InvalidDataException("not an icon file");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var entries = new List<(int, byte[])>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            int size = e[0] == 0 ? 256 : e[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            if (offset < 0 || length < 0 || offset + (long)length > ico.Length) throw new InvalidDataException($"icon entry {i} lies outside the file");
            entries.Add((size, ico.AsSpan(offset, length).ToArray()));
        }
        return entries;
    }

    /// <summary>The entries of a macOS icon, by type.</summary>
    public static List<(string Type, byte[] Data)> ReadIcns(byte[] icns)
    {
        if (icns.Length < 8 || !icns.AsSpan(0, 4).SequenceEqual("icns"u8)) throw new InvalidDataException("not an icns file");
        int total = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4));
        if (total != icns.Length) throw new InvalidDataException($"the icns header gives {total} bytes, the file has {icns.Length}");
        var entries = new List<(string, byte[])>();
        for (int at = 8; at < total;)
        {
            if (at + 8 > total) throw new InvalidDataException("a truncated icns entry");
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            if (length < 8 || at + (long)length > total) throw new InvalidDataException($"icns entry {type} lies outside the file");
            entries.Add((type, icns.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        return entries;
    }

    /// <summary>The width and height of a PNG picture; throws when the bytes are not one.</summary>
    public static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        if (png.Length < 24 || !png[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10])
            || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG picture");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    private static byte[] Picture(IReadOnlyDictionary<int, byte[]> pngs, int size)
    {
        if (!pngs.TryGetValue(size, out var png)) throw new InvalidDataException($"no {size} pixel picture of the icon");
        var (w, h) = PngSize(png);
        if (w != size || h != size) throw new InvalidDataException($"the {size} pixel picture of the icon is {w}x{h}");
        return png;
    }
}
