using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Garnish.Content.Build;

/// <summary>
/// Remembers what a build was made from (a hash of every content file and of the builder itself) and what
/// it wrote, so that a build with nothing changed only hashes the inputs and stops.
/// </summary>
public sealed record BuildStamp(string InputHash, Dictionary<string, long> Outputs)
{
    public const string FileName = ".content-stamp";

    /// <summary>Hash of every file below the content folder (path and bytes) and of the builder's own code.</summary>
    public static string HashInputs(string contentFolder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in new[] { typeof(BuildStamp).Assembly, typeof(Engine.Bundles.ContentBundle).Assembly })
            hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        var files = Directory.GetFiles(contentFolder, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(contentFolder, path).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var relative in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(contentFolder, relative)));
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>The stamp of the last build in that folder, or null when there is none or it is unreadable.</summary>
    public static BuildStamp? Read(string outputFolder)
    {
        var path = Path.Combine(outputFolder, FileName);
        if (!File.Exists(path))
            return null;
        try
        {
            return JsonSerializer.Deserialize<BuildStamp>(File.ReadAllText(path));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>True when the inputs are unchanged and every output is still there at the size written.</summary>
    public bool IsCurrent(string inputHash, string outputFolder) =>
        InputHash == inputHash && Outputs.Count > 0 && Outputs.All(output =>
        {
            var file = new FileInfo(Path.Combine(outputFolder, output.Key));
            return file.Exists && file.Length == output.Value;
        });

    public void Write(string outputFolder)
    {
        var path = Path.Combine(outputFolder, FileName);
        Garnish.Formats.Files.AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, new JsonSerializerOptions { WriteIndented = true }));
    }
}
