namespace Busline.Package;

/// <summary>The systems a download is made for.</summary>
public enum SystemKind
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>One download: the runtime identifier it is published for, its system and its archive's form.</summary>
public sealed record Target(string Rid, SystemKind System, string Extension)
{
    /// <summary>Every download the game offers.</summary>
    public static readonly Target[] All =
    [
        new("linux-x64", SystemKind.Linux, ".tar.gz"),
        new("win-x64", SystemKind.Windows, ".zip"),
        new("osx-arm64", SystemKind.MacOS, ".zip"),
        new("osx-x64", SystemKind.MacOS, ".zip"),
    ];

    /// <summary>The download of a runtime identifier; throws naming the ones there are.</summary>
    public static Target Of(string rid) =>
        All.FirstOrDefault(t => t.Rid == rid)
        ?? throw new ArgumentException($"no download for '{rid}': the platforms are {string.Join(", ", All.Select(t => t.Rid))}");

    /// <summary>The archive's file name, "busline-1.0-linux-x64.tar.gz" (a variant, such as "untrimmed", is added
    /// after the platform).</summary>
    public string ArchiveName(string version, string? variant = null) =>
        $"busline-{version}-{Rid}{(string.IsNullOrEmpty(variant) ? "" : "-" + variant)}{Extension}";

    /// <summary>The one folder everything in the archive lies in.</summary>
    public string RootFolder(string version) => $"busline-{version}-{Rid}";

    /// <summary>The processor a macOS download's code is built for.</summary>
    public int MachOCpu => Rid == "osx-arm64" ? MachOImage.Arm64 : MachOImage.X86_64;

    /// <summary>The processor's name as players know it.</summary>
    public string CpuName => Rid switch
    {
        "osx-arm64" => "a Mac with Apple silicon (M1 or later)",
        "osx-x64" => "a Mac with an Intel processor",
        _ => "x86-64",
    };

    /// <summary>The name of the game's executable in the published folder.</summary>
    public string Executable => System == SystemKind.Windows ? "Busline.exe" : "Busline";

    /// <summary>The name of raylib's native library in the published folder.</summary>
    public string Raylib => System switch
    {
        SystemKind.Windows => "raylib.dll",
        SystemKind.MacOS => "libraylib.dylib",
        _ => "libraylib.so",
    };
}
