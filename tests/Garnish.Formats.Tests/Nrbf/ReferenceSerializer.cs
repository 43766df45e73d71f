using System.Runtime.Serialization.Formatters.Binary;

namespace Garnish.Formats.Tests.Nrbf;

/// <summary>The framework's binary serializer, used only here as the judge of what the format is.</summary>
public static class ReferenceSerializer
{
#pragma warning disable SYSLIB0011 // obsolete for products; the tests need it as the reference
    public static byte[] Serialize(object value)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, value);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] data)
    {
        using var stream = new MemoryStream(data);
        return new BinaryFormatter().Deserialize(stream);
    }
#pragma warning restore SYSLIB0011
}
