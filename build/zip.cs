// Packs a .zip for the Windows build with the SDK alone, where no zip program is installed:
//   dotnet run --file build/zip.cs -- OUTPUT.zip NAME=PATH...
// Each NAME=PATH puts the file or folder PATH into the archive as NAME (a folder with everything beneath it).
using System.IO.Compression;

if (args.Length < 2)
{
    Console.Error.WriteLine("zip.cs: expected OUTPUT.zip NAME=PATH...");
    return 2;
}

string output = Path.GetFullPath(args[0]);
string partial = output + ".partial";
File.Delete(partial);
using (var archive = ZipFile.Open(partial, ZipArchiveMode.Create))
{
    foreach (var entry in args.Skip(1))
    {
        int split = entry.IndexOf('=');
        if (split <= 0)
        {
            Console.Error.WriteLine("zip.cs: expected NAME=PATH, found '" + entry + "'");
            return 2;
        }

        string name = entry[..split];
        string path = entry[(split + 1)..];
        if (File.Exists(path))
        {
            archive.CreateEntryFromFile(path, name, CompressionLevel.Optimal);
        }
        else if (Directory.Exists(path))
        {
            foreach (var file in Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string inside = Path.GetRelativePath(path, file).Replace(Path.DirectorySeparatorChar, '/');
                archive.CreateEntryFromFile(file, name + "/" + inside, CompressionLevel.Optimal);
            }
        }
        else
        {
            Console.Error.WriteLine("zip.cs: no file or folder " + path);
            return 1;
        }
    }
}

// Only a whole archive takes the output's name.
File.Move(partial, output, overwrite: true);
return 0;
