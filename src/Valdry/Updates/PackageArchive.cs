using System.Formats.Tar;

namespace Valdry.Updates;

/// <summary>
/// Unpacks an update package (a tar stream) into an empty folder, taking only what a build is made of: regular
/// files, folders, and symbolic links that stay inside the folder. Anything else (a device node, a FIFO, a hard
/// link, a path or a link leading out) refuses the whole package, even a signed one: run as root, the game
/// would otherwise make device nodes where it keeps its builds.
/// </summary>
public static class PackageArchive
{
    public static void Extract(Stream tar, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var links = new List<(string Path, string Target)>();
        using var reader = new TarReader(tar);
        while (reader.GetNextEntry() is { } entry)
        {
            var path = Inside(root, Path.Combine(root, entry.Name), entry.Name);
            switch (entry.EntryType)
            {
                case TarEntryType.Directory:
                    Directory.CreateDirectory(path);
                    break;
                case TarEntryType.RegularFile or TarEntryType.V7RegularFile or TarEntryType.ContiguousFile:
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    entry.ExtractToFile(path, overwrite: false);
                    break;
                case TarEntryType.SymbolicLink:
                    Inside(root, Path.Combine(Path.GetDirectoryName(path)!, entry.LinkName), entry.Name, rootItself: true);
                    links.Add((path, entry.LinkName));
                    break;
                case TarEntryType.GlobalExtendedAttributes:
                    break;
                default:
                    throw new InvalidDataException($"the package holds {entry.Name}, a {entry.EntryType} entry, which no build is made of");
            }
        }

        // Links come last, so no file can be written through one; and a link under another link is refused, as
        // its target, read as written, could stay inside while the path it really takes leads out.
        foreach (var (path, target) in links)
        {
            for (var parent = Path.GetDirectoryName(path); parent is not null && parent.Length > root.Length; parent = Path.GetDirectoryName(parent))
            {
                if (new DirectoryInfo(parent).LinkTarget is not null)
                {
                    throw new InvalidDataException($"the package holds a link inside the link {parent[(root.Length + 1)..]}");
                }
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.CreateSymbolicLink(path, target);
        }
    }

    private static string Inside(string root, string path, string name, bool rootItself = false)
    {
        var full = Path.GetFullPath(path);
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || (rootItself && full == root)
            ? full
            : throw new InvalidDataException($"the package's entry {name} leads out of its folder");
    }
}
