using Garnish.Formats.Files;

namespace Garnish.Formats.Nrbf;

/// <summary>
/// Writes and reads one value per file in the MS-NRBF format, interchangeable with the framework's binary
/// serializer for the types of its <see cref="NrbfTypeRegistry"/>. Everything it refuses raises
/// <see cref="NrbfFormatException"/>.
/// </summary>
public sealed class NrbfSerializer(NrbfTypeRegistry registry)
{
    /// <summary>Save files are small; anything larger than this is refused before it is read.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The bytes of one value.</summary>
    public byte[] Serialize<T>(T value) => Write(value).ToArray();

    /// <summary>Reads one value of type <typeparamref name="T"/>.</summary>
    public T Deserialize<T>(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxFileBytes)
            throw new NrbfFormatException($"the data is {data.Length} bytes, more than the {MaxFileBytes} a save file may have");
        var contract = registry.ContractFor(typeof(T));
        var document = NrbfRecordReader.Read(data);
        return (T)new NrbfGraphReader(registry, document).ReadRoot(contract)!;
    }

    /// <summary>
    /// Writes one value to <paramref name="path"/> through <see cref="AtomicFile"/>, so a crash leaves either
    /// the old file or the new one, never a torn one.
    /// </summary>
    public void WriteFile<T>(string path, T value) => AtomicFile.Write(path, Write(value));

    /// <summary>Reads one value from a file written by <see cref="WriteFile{T}"/> or by the reference serializer.</summary>
    public T ReadFile<T>(string path)
    {
        using var file = File.OpenHandle(path);
        long length = RandomAccess.GetLength(file);
        if (length > MaxFileBytes)
            throw new NrbfFormatException($"{path} is {length} bytes, more than the {MaxFileBytes} a save file may have");
        var bytes = new byte[length];
        int filled = 0;
        while (filled < bytes.Length)
        {
            int read = RandomAccess.Read(file, bytes.AsSpan(filled), filled);
            if (read == 0)
                throw new NrbfFormatException($"{path} became shorter while it was read");
            filled += read;
        }
        return Deserialize<T>(bytes);
    }

    private ReadOnlySpan<byte> Write<T>(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var contract = registry.ContractFor(typeof(T) == typeof(object) ? value.GetType() : typeof(T));
        var writer = new NrbfGraphWriter(registry);
        writer.WriteRoot(contract, value);
        return writer.Records.Written;
    }
}
