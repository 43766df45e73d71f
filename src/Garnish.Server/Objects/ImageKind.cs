/*
 * Detect goes by content alone, so a file's name or claimed type plays no part; it answers one of
 * the two shared instances, or null.
 */
namespace Garnish.Server.Objects;

/// <summary>The picture formats storage accepts, told apart by their first bytes.</summary>
internal sealed record ImageKind(string ContentType, string Extension)
{
    public static readonly ImageKind Jpeg = new("image/jpeg", ".jpg");
    public static readonly ImageKind Png = new("image/png", ".png");

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static ImageKind? Detect(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
            return Jpeg;
        // A bare signature with nothing after it isn't accepted.
        if (bytes.StartsWith(PngSignature) && bytes.Length > PngSignature.Length)
            return Png;
        return null;
    }
}
